using Lintora.Engine;
using Lintora.Game.Tests.platform;

namespace Lintora.Game.Tests.sound;

public sealed class SoundManagerTests
{
    static SoundManager Make(SdkWorld w) => new Node("Sound", w.World).AddComponent<SoundManager>();

    static AudioClip Clip(string name) => new(name, "wav", [], 0.1f);

    [Fact]
    public void Music_starts_at_creation_and_follows_its_switch_at_each_call()
    {
        using var w = new SdkWorld();
        var s = Make(w);
        Assert.True(s.audioMusicBGM!.Loop);
        Assert.Equal(1, s.audioMusicBGM.PlayCount);

        w.Prefs.SetInt("musicState", 1);
        s.PlayMusicBGM();
        Assert.False(s.audioMusicBGM.IsPlaying);
        Assert.Equal(1, s.audioMusicBGM.PlayCount);

        w.Prefs.SetInt("musicState", 0);
        s.PlayMusicBGM();
        Assert.Equal(2, s.audioMusicBGM.PlayCount);
    }

    [Fact]
    public void Music_off_at_creation_stays_silent()
    {
        using var w = new SdkWorld();
        w.Prefs.SetInt("musicState", 1);
        Assert.Equal(0, Make(w).audioMusicBGM!.PlayCount);
    }

    [Fact]
    public void Effects_obey_the_sound_switch_of_the_moment()
    {
        using var w = new SdkWorld();
        var s = Make(w);
        var plays = new Action[] { s.PlayMeshFinishSound, s.PlayWinSound, s.PlayPlaceRightSound, s.PlayButtonDownSound };
        var sources = new[] { s.audioSourceMeshFinish!, s.audioSourceWin!, s.audioSourcePlaceRight!, s.audioMusicButtonDown! };

        w.Prefs.SetInt("soundState", 1);
        foreach (var p in plays) p();
        Assert.All(sources, src => Assert.Equal(0, src.PlayCount));

        w.Prefs.SetInt("soundState", 0);
        foreach (var p in plays) p();
        Assert.All(sources, src => Assert.Equal(1, src.PlayCount));
    }

    [Fact]
    public void A_jab_plays_one_of_the_first_three_clips_only()
    {
        using var w = new SdkWorld();
        var s = Make(w);
        s.audioClips = [Clip("a"), Clip("b"), Clip("c"), Clip("never"), Clip("never2")];
        var used = new HashSet<string>();
        for (int i = 0; i < 200; i++)
        {
            s.PlayPrickSound();
            used.Add(s.audioSourcePrick!.Clip!.Name);
        }
        Assert.Equal(["a", "b", "c"], used.Order());
        Assert.Equal(200, s.audioSourcePrick!.PlayCount);

        w.Prefs.SetInt("soundState", 1);
        s.PlayPrickSound();
        Assert.Equal(200, s.audioSourcePrick.PlayCount);
        s.StopPrickSound();
        Assert.False(s.audioSourcePrick.IsPlaying);
    }

    [Fact]
    public void Vibration_obeys_its_switch()
    {
        using var w = new SdkWorld();
        var s = Make(w);
        var felt = new List<long>();
        DesktopTools.Vibrated += felt.Add;
        s.PlayShock();
        w.Prefs.SetInt("shockState", 1);
        s.PlayShock();
        Assert.Equal([20L], felt);
    }

    [Fact]
    public void An_ad_silences_everything_but_the_button()
    {
        using var w = new SdkWorld();
        var s = Make(w);
        var silenced = new[] { s.audioSourcePrick!, s.audioSourceMeshFinish!, s.audioSourceWin!, s.audioSourcePlaceRight!, s.audioMusicBGM! };

        s.PlayADSSound(false);
        Assert.All(silenced, src => Assert.Equal(0f, src.Volume));
        Assert.Equal(1f, s.audioMusicButtonDown!.Volume);
        s.PlayButtonDownSound();
        Assert.Equal(1, s.audioMusicButtonDown.PlayCount);

        s.PlayADSSound(true);
        Assert.All(silenced, src => Assert.Equal(1f, src.Volume));
    }

    [Fact]
    public void A_rewarded_video_silences_the_game_until_it_pays()
    {
        using var w = new SdkWorld();
        var s = Make(w);
        var (_, ads) = w.BootAds();
        ads.ShowRewarded(RewardType.Pn_Reward);
        w.Step(2);
        Assert.Equal(0f, s.audioMusicBGM!.Volume);
        w.RunSeconds(w.Ads.RewardVideoSeconds + 0.5);
        w.Ads.CloseRewardVideo();
        w.Step(2);
        Assert.Equal(1f, s.audioMusicBGM.Volume);
    }

    [Fact]
    public void The_sound_manager_survives_a_scene_load()
    {
        using var w = new SdkWorld();
        w.World.Scenes.Register(1, "RoomHall", _ => new Node("RoomHall"));
        var s = Make(w);
        w.World.Scenes.LoadScene(1);
        w.Step(2);
        Assert.False(s.IsDestroyed);
        Assert.Same(s, SoundManager.Instance);
    }
}
