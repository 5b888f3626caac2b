/*
 * Runs a real SoundManager in a game world and checks what the recording audio device was asked to
 * play, along with the state of the audio sources. Most tests start from a Rig, which writes an
 * assets folder of generated clips, builds a host over it and adds the component, so the clips are
 * loaded and the music decision is taken before the test body begins. Tests then set integer
 * preferences, where 1 switches a channel off and 0 on, call the manager and count plays by clip
 * path. One test reads the repository's own assets folder instead, to prove that every sound in
 * the table is there.
 */
using System.Buffers.Binary;
using Lintora.Engine;
using Lintora.Game.Ads;
using Lintora.Game.Economy;
using Lintora.Game.Platform;
using Lintora.Game.Sound;

namespace Lintora.Game.Tests.Sound;

public sealed class SoundManagerTests
{
    /// <summary>An assets folder holding a short tone at every path of the sound table.</summary>
    static string SoundAssets()
    {
        // The GUID gives each rig its own folder, so tests that run at the same time do not write
        // over each other's clips.
        string root = Path.Combine(Path.GetTempPath(), "lintora-sounds-" + Guid.NewGuid().ToString("N"));
        foreach (var path in SoundManager.ClipPaths.Values)
        {
            string file = Path.Combine(root, path + ".wav");
            // Table paths such as Sounds/bgm contain a folder, which must exist before the write;
            // creating one that is already there does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, Wav(0.5f));
        }
        return root;
    }

    /// <summary>
    /// Builds a mono 16-bit PCM file: a 44-byte header, then samples left at zero. At 0.5 s that is
    /// 4000 samples, 8000 data bytes and 8044 bytes in all.
    /// </summary>
    static byte[] Wav(float seconds)
    {
        // The cast cuts to whole samples before doubling to bytes, so the data length is always
        // even and no sample is split.
        int rate = 8000, dataLength = (int)(rate * seconds) * 2;
        var b = new byte[44 + dataLength];
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out the first 8 bytes of the file: 44 - 8 = 36 header bytes plus
        // the data.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + dataLength);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), dataLength);
        return b;
    }

    sealed class Rig : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the clips are on disk and the
        /// world exists when the preferences are edited.
        /// </summary>
        public readonly GameHost W = GameHost.WithSdk(assets: SoundAssets());
        public readonly SoundManager S;
        /// <summary>
        /// The callback must run before the component is added, because the manager decides at
        /// creation whether to start the music.
        /// </summary>
        public Rig(Action<IPreferences>? before = null)
        {
            before?.Invoke(W.Prefs);
            S = new Node("Sound", W.World).AddComponent<SoundManager>();
        }
        public RecordingAudioDevice Device => W.World.GetSystem<AudioSystem>().Recorder!;
        public int Plays(string path) => Device.Played.Count(p => p.Clip == path);
        public void Dispose() => W.Dispose();
    }

    [Fact]
    public void Every_sound_of_the_table_is_packaged_and_readable()
    {
        string assets = Path.Combine(GameHost.RepositoryRoot, "assets");
        using var w = GameHost.WithSdk(assets: assets);
        foreach (var path in SoundManager.ClipPaths.Values)
        {
            var clip = w.World.Resources.LoadSound(path);
            Assert.True(clip != null, $"{path} is not packaged");
            Assert.True(clip!.Length > 0.05f, $"{path} is empty");
        }
        var s = new Node("Sound", w.World).AddComponent<SoundManager>();
        // Only the jab sounds live in this list; the other clips are held by their own sources.
        Assert.Equal(3, s.audioClips.Count);
        Assert.True(s.audioMusicBGM!.IsPlaying);
    }

    [Fact]
    public void Every_source_gets_its_packaged_sound()
    {
        using var r = new Rig();
        Assert.Equal("Sounds/bgm", r.S.audioMusicBGM!.Clip!.Name);
        Assert.Equal("Sounds/win", r.S.audioSourceWin!.Clip!.Name);
        Assert.Equal(["Sounds/prick_0", "Sounds/prick_1", "Sounds/prick_2"], r.S.audioClips.Select(c => c.Name));
        Assert.True(r.S.audioMusicBGM.Loop);
        Assert.False(r.S.audioSourceWin.Loop);
    }

    [Fact]
    public void Music_starts_at_creation_and_follows_its_switch_at_each_call()
    {
        using var r = new Rig();
        Assert.Equal(1, r.Plays("Sounds/bgm"));
        Assert.True(r.S.audioMusicBGM!.IsPlaying);

        r.W.Prefs.SetInt("musicState", 1);
        // Changing the preference does nothing by itself: this call reads it and stops the music
        // that is already playing.
        r.S.PlayMusicBGM();
        Assert.False(r.S.audioMusicBGM.IsPlaying);

        r.W.Prefs.SetInt("musicState", 0);
        r.W.Step(3);
        r.S.PlayMusicBGM();
        // One play from creation and one from this call; the call made while the switch was off
        // added none. The time near zero shows that the music starts over rather than resuming.
        Assert.Equal(2, r.Plays("Sounds/bgm"));
        Assert.True(r.S.audioMusicBGM.Time < 0.01f);
    }

    [Fact]
    public void Music_off_at_creation_stays_silent()
    {
        using var r = new Rig(p => p.SetInt("musicState", 1));
        Assert.Equal(0, r.Plays("Sounds/bgm"));
    }

    [Fact]
    public void Effects_obey_the_sound_switch_of_the_moment()
    {
        using var r = new Rig();
        var s = r.S;
        var plays = new Action[] { s.PlayMeshFinishSound, s.PlayWinSound, s.PlayPlaceRightSound, s.PlayButtonDownSound };
        string[] paths = ["Sounds/mesh_finish", "Sounds/win", "Sounds/place_right", "Sounds/button_down"];

        r.W.Prefs.SetInt("soundState", 1);
        foreach (var p in plays) p();
        Assert.All(paths, path => Assert.Equal(0, r.Plays(path)));

        r.W.Prefs.SetInt("soundState", 0);
        foreach (var p in plays) p();
        // Four calls must yield one play of each path, so a method that played another's clip
        // would leave one count at 0 and another at 2.
        Assert.All(paths, path => Assert.Equal(1, r.Plays(path)));
        Assert.Equal(1, r.Plays("Sounds/bgm"));
    }

    [Fact]
    public void A_jab_plays_one_of_the_first_three_clips_only()
    {
        using var r = new Rig();
        var s = r.S;
        // Extra clips at indexes 3 and 4 would turn up among 200 jabs if the random pick ranged
        // over the whole list.
        s.audioClips.Add(new AudioClip("never", "wav", Wav(0.1f), 0.1f));
        s.audioClips.Add(new AudioClip("never2", "wav", Wav(0.1f), 0.1f));
        for (int i = 0; i < 200; i++) s.PlayPrickSound();
        var used = r.Device.Played.Select(p => p.Clip).Where(c => c != "Sounds/bgm").ToList();
        Assert.Equal(200, used.Count);
        Assert.Equal(["Sounds/prick_0", "Sounds/prick_1", "Sounds/prick_2"], used.Distinct().Order());

        r.W.Prefs.SetInt("soundState", 1);
        s.PlayPrickSound();
        // 200 jabs plus the music started at creation make 201, so the jab made with the switch
        // off reached no device.
        Assert.Equal(201, r.Device.Played.Count);
        s.StopPrickSound();
        Assert.False(s.audioSourcePrick!.IsPlaying);
    }

    [Fact]
    public void Vibration_obeys_its_switch()
    {
        using var r = new Rig();
        var felt = new List<long>();
        DesktopTools.Vibrated += felt.Add;
        r.S.PlayShock();
        r.W.Prefs.SetInt("shockState", 1);
        r.S.PlayShock();
        // One entry for two calls: the second was held back by the switch, and the first lasted
        // 20.
        Assert.Equal([20L], felt);
    }

    [Fact]
    public void An_ad_silences_everything_but_the_button()
    {
        using var r = new Rig();
        var s = r.S;
        // The button's source is left out on purpose, as it must stay audible during an ad.
        var silenced = new[] { s.audioSourcePrick!, s.audioSourceMeshFinish!, s.audioSourceWin!, s.audioSourcePlaceRight!, s.audioMusicBGM! };

        s.PlayADSSound(false);
        Assert.All(silenced, src => Assert.Equal(0f, src.Volume));
        s.PlayWinSound();
        s.PlayButtonDownSound();
        // Silencing works through the volume, not by refusing to play: the win sound is still
        // recorded, but at volume 0.
        Assert.Equal(0f, r.Device.Played.Last(p => p.Clip == "Sounds/win").Volume);
        Assert.Equal(1f, r.Device.Played.Last(p => p.Clip == "Sounds/button_down").Volume);

        s.PlayADSSound(true);
        Assert.All(silenced, src => Assert.Equal(1f, src.Volume));
    }

    [Fact]
    public void A_rewarded_video_silences_the_game_until_it_pays()
    {
        using var r = new Rig();
        var (_, ads) = r.W.BootAds();
        ads.ShowRewarded(RewardType.Pn_Reward);
        r.W.Step(2);
        Assert.Equal(0f, r.S.audioMusicBGM!.Volume);
        // The clock runs half a second past the video's length before it is closed, so the video
        // counts as watched to its end.
        r.W.StepSeconds(r.W.Ads.RewardVideoSeconds + 0.5);
        r.W.Ads.CloseRewardVideo();
        r.W.Step(2);
        Assert.Equal(1f, r.S.audioMusicBGM.Volume);
    }

    [Fact]
    public void The_sound_manager_survives_a_scene_load()
    {
        using var r = new Rig();
        // The new scene holds a single bare node and no sound manager, so the instance found after
        // the load can only be the one from the rig.
        r.W.World.Scenes.Register(1, "RoomHall", _ => new Node("RoomHall"));
        r.W.World.Scenes.LoadScene(1);
        r.W.Step(2);
        Assert.False(r.S.IsDestroyed);
        Assert.Same(r.S, SoundManager.Instance);
        Assert.True(r.S.audioMusicBGM!.IsPlaying);
    }
}
