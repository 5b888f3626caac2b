/*
 * Checks how an AudioSource starts, holds, layers, silences and ends its sounds, by reading what
 * the world's AudioSystem asked of a recording device. xUnit builds the class anew for each test,
 * so each one gets its own world and a headless host that moves game time on in steps of 0.1 s.
 * Tests make a source on a node, play it, step the host, and then judge from two sides: the
 * source's own IsPlaying and Time, and the device's Played history and Sounding list. The last two
 * tests replace the device itself.
 */
namespace Lintora.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    const float Frame = 0.1f;
    readonly World world = new();
    readonly HeadlessHost host;
    /// <summary>
    /// The clips carry no sound bytes; the tests rely on the last argument, the length in seconds.
    /// At 0.1 s a frame, music ends on the 10th step and click on the 3rd, as 0.3 s is past 0.25 s.
    /// </summary>
    readonly AudioClip music = new("Sound/bgm", "ogg", [], 1.0f);
    readonly AudioClip click = new("Sound/click", "wav", [], 0.25f);

    public AudioSourceTests() => host = new HeadlessHost(world, Frame);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Asks the system afresh on each use, so once a test has put in another device this no longer
    /// gives the one the earlier sounds started on.
    /// </summary>
    RecordingAudioDevice Device => world.GetSystem<AudioSystem>().Recorder!;

    /// <summary>
    /// The node is given no world, so this relies on the world field being the thread's current
    /// one. A null clip means music.
    /// </summary>
    AudioSource MakeSource(AudioClip? clip = null, bool loop = false)
    {
        var source = new Node("speaker").AddComponent<AudioSource>();
        source.Clip = clip ?? music;
        source.Loop = loop;
        return source;
    }

    [Fact]
    public void A_clip_plays_for_its_length_of_game_time_then_stops()
    {
        var source = MakeSource();
        source.Play();
        Assert.True(source.IsPlaying);
        var play = Assert.Single(Device.Played);
        Assert.Equal(("Sound/bgm", 1f, false), (play.Clip, play.Volume, play.Loop));

        // Nine frames make 0.9 s, still inside the 1.0 s clip; the tenth reaches its length and
        // must end it without a call to Stop.
        host.Step(9);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.9f, source.Time, 3);
        host.Step(1);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_keeps_playing_and_wraps_its_time()
    {
        var source = MakeSource(loop: true);
        source.Play();
        // 25 frames are 2.5 s: two full rounds of the 1.0 s clip and 0.5 s into the third, which
        // is the time expected below.
        host.Step(25);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 3);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Empty(Device.Sounding);
    }

    [Fact]
    public void Pause_holds_the_clip_and_UnPause_resumes_where_it_was()
    {
        var source = MakeSource();
        source.Play();
        host.Step(3);
        source.Pause();
        Assert.False(source.IsPlaying);
        // Two seconds pass, twice the clip's length, so a pause that let time run would have ended
        // the clip. Time stays at 0.3 s, and after UnPause six frames reach 0.9 s and a seventh
        // ends it.
        host.Step(20);
        Assert.Equal(0.3f, source.Time, 3);
        source.UnPause();
        Assert.True(source.IsPlaying);
        host.Step(6);
        Assert.True(source.IsPlaying);
        host.Step(1);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Playing_again_restarts_instead_of_layering()
    {
        var source = MakeSource(loop: true);
        source.Play();
        host.Step(4);
        source.Play();
        // Played keeps the history and Sounding only what is still heard: two starts but one voice
        // show that the second Play ended the first.
        Assert.Equal(0f, source.Time);
        Assert.Single(Device.Sounding);
        Assert.Equal(2, Device.Played.Count);
    }

    [Fact]
    public void One_shots_layer_over_the_clip_at_a_scaled_volume_and_stop_with_the_source()
    {
        var source = MakeSource(loop: true);
        source.Volume = 0.5f;
        source.Play();
        // A one-shot's volume is its own scale times the source's: 0.8 x 0.5 = 0.4, and with no
        // scale given 1 x 0.5 = 0.5.
        source.PlayOneShot(click, 0.8f);
        source.PlayOneShot(click);
        Assert.Equal(["Sound/bgm", "Sound/click", "Sound/click"], Device.Played.Select(p => p.Clip));
        Assert.Equal([0.5f, 0.4f, 0.5f], Device.Played.Select(p => p.Volume));
        Assert.All(Device.Played.Skip(1), p => Assert.False(p.Loop));
        Assert.Same(music, source.Clip); // a one-shot does not replace the clip

        host.Step(3); // the clicks end after 0.25 s, the music goes on
        Assert.Equal(["Sound/bgm"], Device.Sounding);

        // A fresh click is started because the earlier ones have run out; Stop has to end it along
        // with the looping clip.
        source.PlayOneShot(click);
        source.Stop();
        Assert.Empty(Device.Sounding);
        source.PlayOneShot(null); // nothing to play is no error
    }

    [Fact]
    public void Mute_silences_without_stopping_and_unmuting_restores_the_volume()
    {
        var source = MakeSource(loop: true);
        source.Volume = 0.7f;
        source.Play();
        int voice = Device.Played[0].Voice;
        source.Mute = true;
        Assert.Equal(0f, Device.VolumeOf(voice));
        Assert.True(source.IsPlaying);
        // A sound started under mute still goes to the device, at volume 0, rather than being
        // skipped.
        source.PlayOneShot(click);
        Assert.Equal(0f, Device.Played[^1].Volume);
        source.Mute = false;
        Assert.Equal(0.7f, Device.VolumeOf(voice));
    }

    [Fact]
    public void The_master_mute_and_volume_reach_every_source_and_keep_their_own_settings()
    {
        var a = MakeSource(loop: true);
        var b = MakeSource(click, loop: true);
        a.Volume = 0.8f;
        a.Play();
        b.Play();
        var audio = world.GetSystem<AudioSystem>();
        // Voices are taken in the order of the Play calls above, so a's comes first.
        int va = Device.Played[0].Voice, vb = Device.Played[1].Voice;

        audio.MasterMuted = true;
        Assert.Equal((0f, 0f), (Device.VolumeOf(va)!.Value, Device.VolumeOf(vb)!.Value));
        var c = MakeSource(click);
        c.Play(); // started while muted: silent too
        Assert.Equal(0f, Device.Played[^1].Volume);

        // The master volume multiplies each source's own: 0.8 x 0.5 = 0.4 for a, and 1 x 0.5 = 0.5
        // for b, which was left at full volume. The source's own Volume and Mute must read as they
        // were set.
        audio.MasterMuted = false;
        audio.MasterVolume = 0.5f;
        Assert.Equal(0.4f, Device.VolumeOf(va)!.Value, 4);
        Assert.Equal(0.5f, Device.VolumeOf(vb)!.Value, 4);
        Assert.Equal(0.8f, a.Volume);
        Assert.False(a.Mute);
    }

    /// <summary>
    /// The limit shows on the property itself, with nothing played: -1 reads back as 0 and 3 as 1.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(3f, 1f)]
    public void Volume_is_kept_between_zero_and_one(float set, float kept)
    {
        var source = MakeSource();
        source.Volume = set;
        Assert.Equal(kept, source.Volume);
    }

    [Fact]
    public void Disabling_or_destroying_the_source_stops_its_sound()
    {
        var a = MakeSource(loop: true);
        a.Play();
        // Disabling silences the source at once, with no step in between, while the check after
        // Destroy below comes one frame later.
        a.Enabled = false;
        Assert.Empty(Device.Sounding);

        var b = MakeSource(loop: true);
        b.Play();
        b.PlayOneShot(click);
        b.Node.Destroy();
        host.Step();
        Assert.Empty(Device.Sounding);
    }

    [Fact]
    public void PlayOnAwake_plays_at_start_when_the_clip_is_set_after_adding_and_again_on_each_enable()
    {
        var source = new Node("bgm").AddComponent<AudioSource>();
        source.PlayOnAwake = true;
        source.Loop = true;
        // Setting the clip after PlayOnAwake must not matter: nothing plays until the first step,
        // when all the settings are in place.
        source.Clip = music;
        Assert.Empty(Device.Played);
        host.Step();
        Assert.True(source.IsPlaying);
        Assert.Single(Device.Played);

        // Switching the node off and on acts without a step, and the return starts the clip anew,
        // hence the second entry in Played.
        source.Node.SetActive(false);
        Assert.False(source.IsPlaying);
        source.Node.SetActive(true);
        Assert.True(source.IsPlaying);
        Assert.Equal(2, Device.Played.Count);

        var quiet = MakeSource();
        host.Step();
        Assert.False(quiet.IsPlaying); // off by default
    }

    [Fact]
    public void A_copied_node_keeps_its_source_settings()
    {
        var original = MakeSource(loop: true);
        // The values differ from a fresh source's, so a copy that fell back on defaults would fail
        // the comparison.
        original.Volume = 0.3f;
        original.Mute = true;
        original.PlayOnAwake = true;
        var copy = world.Instantiate(original.Node).GetComponent<AudioSource>()!;
        Assert.NotSame(original, copy);
        Assert.Equal((music, true, 0.3f, true, true), (copy.Clip, copy.Loop, copy.Volume, copy.Mute, copy.PlayOnAwake));
    }

    [Fact]
    public void Game_time_standing_still_holds_every_clip()
    {
        var source = MakeSource();
        source.Play();
        host.Step(2);
        world.SetPaused(true);
        // Three seconds' worth of frames while paused add nothing: Time stays at the 0.2 s reached
        // before.
        host.Step(30);
        world.SetPaused(false);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.2f, source.Time, 3);
    }

    /// <summary>
    /// A device on which loading fails: Load answers 0 for each clip, and Play throws, so a system
    /// that tried to play an unloaded sound would fail the test.
    /// </summary>
    sealed class NoSoundCard : IAudioDevice
    {
        public int Load(AudioClip clip) => 0;
        public int Play(int sound, float volume, bool loop) => throw new InvalidOperationException("never called for an unloaded sound");
        public void Stop(int voice) { }
        public void SetPaused(int voice, bool paused) { }
        public void SetVolume(int voice, float volume) { }
        public bool IsPlaying(int voice) => false;
        public float GetTime(int voice) => 0;
        public void Update(float deltaSeconds) { }
    }

    [Fact]
    public void A_device_that_cannot_load_a_clip_leaves_the_source_silent_and_logs_once()
    {
        // Log is shared by the whole process, so the sink is removed in the finally block even
        // when an assertion fails.
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            world.GetSystem<AudioSystem>().Device = new NoSoundCard();
            var source = MakeSource();
            source.Play();
            source.Play();
            source.PlayOneShot(music);
            Assert.False(source.IsPlaying);
            // Two plays and a one-shot of the same clip make three attempts, yet the failure may
            // be logged once only.
            Assert.Single(log.Lines, l => l.Message.Contains("Sound \"Sound/bgm\" could not be loaded"));
        }
        finally { Log.RemoveSink(log); }
    }

    [Fact]
    public void A_sound_card_that_comes_later_takes_over_the_music_but_not_the_short_sounds()
    {
        var bgm = MakeSource(music, loop: true);
        var effect = MakeSource(click);
        var paused = MakeSource(music, loop: true);
        bgm.Play();
        effect.Play();
        paused.Play();
        paused.Pause();
        // One frame leaves the 0.25 s click still sounding, so below it stops because of the new
        // device and not because it ran out.
        host.Step(1);

        // Held in a variable before the swap, so the old device can still be checked for voices
        // left sounding.
        var first = Device;
        var card = new RecordingAudioDevice();
        world.GetSystem<AudioSystem>().Device = card;
        Assert.True(bgm.IsPlaying);
        Assert.False(effect.IsPlaying);
        Assert.False(paused.IsPlaying);
        // A single entry on the new card shows that neither the short effect nor the paused loop
        // was started there.
        var play = Assert.Single(card.Played);
        Assert.Equal(("Sound/bgm", true), (play.Clip, play.Loop));
        Assert.Empty(first.Sounding);
    }
}
