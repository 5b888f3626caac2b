using Lintora.Engine;
using ZOSDK;
using Lintora.Game.Common;

namespace Lintora.Game.Sound;

/// <summary>
/// The single owner of the game's sounds and of vibration. Every play operation reads the player's switch from the store
/// at the moment of the call, and an advertisement silences everything but the button source.
/// </summary>
public sealed class SoundManager : YaSingleton<SoundManager>
{
    /// <summary>The sound resources by the source they play on; the jab clips are the first three of <see cref="audioClips"/>.</summary>
    public static readonly IReadOnlyDictionary<string, string> ClipPaths = new Dictionary<string, string>
    {
        ["audioMusicBGM"] = "Sounds/bgm",
        ["audioSourceMeshFinish"] = "Sounds/mesh_finish",
        ["audioSourceWin"] = "Sounds/win",
        ["audioSourcePlaceRight"] = "Sounds/place_right",
        ["audioMusicButtonDown"] = "Sounds/button_down",
        ["audioClips0"] = "Sounds/prick_0",
        ["audioClips1"] = "Sounds/prick_1",
        ["audioClips2"] = "Sounds/prick_2",
    };

    public AudioSource? audioMusicBGM;
    public AudioSource? audioSourcePrick;
    public AudioSource? audioSourceMeshFinish;
    public AudioSource? audioSourceWin;
    public AudioSource? audioSourcePlaceRight;
    public AudioSource? audioMusicButtonDown;

    /// <summary>The jab clips (at least three).</summary>
    public List<AudioClip> audioClips = new();

    readonly Random random = new();

    IPreferences Prefs => World.Preferences;

    bool MusicOn => Prefs.GetInt("musicState", 0) == 0;

    bool SoundOn => Prefs.GetInt("soundState", 0) == 0;

    bool ShockOn => Prefs.GetInt("shockState", 0) == 0;

    protected override void Awake()
    {
        base.Awake();
        World.DontDestroyOnLoad(Node);
        MakeMissingSources();
        PlayMusicBGM();
    }

    // A scene may hand over its own sources; whatever it leaves out is made here from the packaged sounds.
    void MakeMissingSources()
    {
        audioMusicBGM ??= MakeSource("audioMusicBGM", loop: true);
        audioSourcePrick ??= MakeSource("audioSourcePrick", loop: false);
        audioSourceMeshFinish ??= MakeSource("audioSourceMeshFinish", loop: false);
        audioSourceWin ??= MakeSource("audioSourceWin", loop: false);
        audioSourcePlaceRight ??= MakeSource("audioSourcePlaceRight", loop: false);
        audioMusicButtonDown ??= MakeSource("audioMusicButtonDown", loop: false);
        if (audioClips.Count == 0)
            for (int i = 0; i < 3; i++)
                if (LoadClip("audioClips" + i) is { } clip) audioClips.Add(clip);
    }

    AudioSource MakeSource(string field, bool loop)
    {
        var node = new Node(field, World);
        node.SetParent(Node, false);
        var source = node.AddComponent<AudioSource>();
        source.Loop = loop;
        source.PlayOnAwake = false;
        source.Clip = LoadClip(field);
        return source;
    }

    AudioClip? LoadClip(string field)
    {
        if (!ClipPaths.TryGetValue(field, out var path)) return null;
        // A missing sound is logged by the loader; its source stays silent.
        return World.Resources.LoadSound(path);
    }

    /// <summary>Starts the background music from the beginning when music is on; stops it otherwise.</summary>
    public void PlayMusicBGM()
    {
        if (audioMusicBGM == null) return;
        audioMusicBGM.Stop();
        if (MusicOn) audioMusicBGM.Play();
    }

    /// <summary>A jab: one of the first three jab clips at random.</summary>
    public void PlayPrickSound()
    {
        if (!SoundOn || audioSourcePrick == null || audioClips.Count == 0) return;
        audioSourcePrick.Clip = audioClips[random.Next(Math.Min(3, audioClips.Count))];
        audioSourcePrick.Play();
    }

    public void StopPrickSound() => audioSourcePrick?.Stop();

    public void PlayMeshFinishSound() => PlayEffect(audioSourceMeshFinish);

    public void PlayWinSound() => PlayEffect(audioSourceWin);

    public void PlayPlaceRightSound() => PlayEffect(audioSourcePlaceRight);

    public void PlayButtonDownSound() => PlayEffect(audioMusicButtonDown);

    void PlayEffect(AudioSource? source)
    {
        if (SoundOn) source?.Play();
    }

    /// <summary>A short vibration when vibration is on.</summary>
    public void PlayShock()
    {
        if (ShockOn) CommonUtils.Vibrator(20);
    }

    /// <summary>Silences (false) or restores (true) every source but the button's while an advertisement plays.</summary>
    public void PlayADSSound(bool isShow)
    {
        float v = isShow ? 1f : 0f;
        foreach (var s in new[] { audioSourcePrick, audioSourceMeshFinish, audioSourceWin, audioSourcePlaceRight, audioMusicBGM })
            if (s != null) s.Volume = v;
    }
}
