/*
 * Checks skeleton playback from parsed key data up to the quads handed to the interface. The
 * constructor writes a small skeleton file into a temporary assets folder, opens a world on it and
 * puts one animated widget under a canvas, with handlers that append complete and event notices to
 * a shared list. Tests start animations, advance the world in 1/60 s frames through Run, then
 * compare that list, the current animation, a part's pose or the draw list with values worked out
 * from the key times.
 */
using System.Numerics;

namespace Lintora.Engine.Tests.Animation;

public sealed class SkeletonAnimationTests : IDisposable
{
    /// <summary>
    /// In animation1 the egg's middle key sets only rot and its last key only y, and the shine has
    /// a single key at 0.6 s. These gaps are what the interpolation test relies on. The durations,
    /// 1.2 s and 0.5 s, and the hit at 0.3 s fix the expected notices below, so changing one means
    /// recomputing the lists.
    /// </summary>
    const string Json = """
    { "width": 300, "height": 300,
      "parts": [ { "name": "egg", "image": "EggSpine/dan_body", "x": 0, "y": 0, "w": 200, "h": 240, "pivotX": 0.5, "pivotY": 0.5 },
                 { "name": "shine", "image": "EggSpine/dan_shine", "x": 40, "y": 60, "w": 20, "h": 20 } ],
      "animations": {
        "animation1": { "duration": 1.2,
          "tracks": { "egg": [ { "t": 0, "x": 0, "y": 0, "rot": 0, "sx": 1, "sy": 1, "a": 1 }, { "t": 0.6, "rot": 5 }, { "t": 1.2, "y": 30 } ],
                      "shine": [ { "t": 0.6, "a": 0 } ] },
          "events": [ { "t": 0.3, "name": "hit" } ] },
        "idle": { "duration": 0.5, "tracks": { "egg": [ { "t": 0, "sx": 1 }, { "t": 0.5, "sx": 2 } ] } } } }
    """;

    readonly string assets = Directory.CreateTempSubdirectory("lintora-skel").FullName;
    readonly World world;
    readonly SkeletonAnimation skel;
    readonly List<string> heard = new();

    /// <summary>
    /// The order matters: the JSON must be on disk before SkeletonDataPath is set, because
    /// SkeletonData and AnimationState are used straight afterwards, before any frame has run.
    /// </summary>
    public SkeletonAnimationTests()
    {
        Directory.CreateDirectory(Path.Combine(assets, "EggSpine"));
        File.WriteAllText(Path.Combine(assets, "EggSpine", "dan_sp_SkeletonData.json"), Json);
        world = new World(new WorldOptions { AssetsRoot = assets });
        var canvas = new Node("Canvas");
        canvas.AddComponent<Canvas>();
        var n = new Node("egg");
        n.SetParent(canvas, false);
        n.AddComponent<RectTransform>().SizeDelta = new Vector2(300, 300);
        skel = n.AddComponent<SkeletonAnimation>();
        skel.SkeletonDataPath = "EggSpine/dan_sp_SkeletonData";
        skel.SkeletonData!.SetPicture("EggSpine/dan_body", new Texture2D(4, 4, "body"));
        skel.AnimationState!.Complete += e => heard.Add("complete:" + e.Name);
        skel.AnimationState.Event += (e, name) => heard.Add("event:" + name);
    }

    public void Dispose()
    {
        // The world has the folder as its assets root, so it is disposed before the folder is
        // deleted.
        world.Dispose();
        Directory.Delete(assets, true);
    }

    /// <summary>
    /// Rounding keeps a float product that lands just under a whole number from losing a frame:
    /// 0.55 s gives 33 frames and 0.1 s gives 6.
    /// </summary>
    void Run(float seconds)
    {
        int frames = (int)MathF.Round(seconds * 60);
        for (int i = 0; i < frames; i++) world.Step(1 / 60f);
    }

    [Theory]
    [InlineData(0.0f, 0f, 0f, 1f)]
    [InlineData(0.3f, 2.5f, 0f, 0.5f)]
    [InlineData(0.6f, 5f, 0f, 0f)]
    [InlineData(0.9f, 5f, 15f, 0f)]
    public void Keys_interpolate_linearly_and_missing_channels_keep_the_previous_value(float t, float rot, float y, float shineAlpha)
    {
        // Sampling goes straight to the clip, without the world. At 0.3 s rot is halfway from 0 to
        // 5, so 2.5, and the shine is halfway from its resting alpha 1 to 0. At 0.9 s y is halfway
        // from 0, carried past the 0.6 s key that omits it, to 30, so 15, while rot stays at 5.
        var data = SkeletonData.Parse(Json);
        var clip = data.FindAnimation("animation1")!;
        var egg = clip.Sample(data.Parts[0], t);
        Assert.Equal(rot, egg.Rot, 3);
        Assert.Equal(y, egg.Y, 3);
        Assert.Equal(0, egg.X, 3);
        Assert.Equal(1, egg.ScaleX, 3);
        // The shine starts from its own place and fades to its only key.
        var shine = clip.Sample(data.Parts[1], t);
        Assert.Equal(shineAlpha, shine.Alpha, 3);
        Assert.Equal(new Vector2(40, 60), new Vector2(shine.X, shine.Y));
    }

    [Fact]
    public void A_looping_animation_completes_once_per_loop_and_fires_its_events_per_pass()
    {
        skel.AnimationState!.SetAnimation(0, "animation1", true);
        // Three seconds hold two full passes of 1.2 s and half of a third: hits fall at 0.3, 1.5
        // and 2.7 s, completions at 1.2 and 2.4 s.
        Run(3.0f);
        Assert.Equal(["event:hit", "complete:animation1", "event:hit", "complete:animation1", "event:hit"], heard);
    }

    [Fact]
    public void A_single_pass_completes_once_and_holds_its_last_pose()
    {
        var entry = skel.AnimationState!.SetAnimation(0, "animation1", false)!;
        var completes = 0;
        // This handler sits on the returned entry, while the constructor's sits on the state; both
        // must hear the one completion.
        entry.Complete += _ => completes++;
        // Five seconds is over four times the duration, so a repeated completion would show. The y
        // of 30 comes from the last key.
        Run(5f);
        Assert.Equal(1, completes);
        Assert.Equal(["event:hit", "complete:animation1"], heard);
        Assert.Equal(30, skel.GetPartPose("egg")!.Value.Y, 3);
    }

    [Fact]
    public void A_queued_animation_follows_when_the_first_ends()
    {
        var st = skel.AnimationState!;
        st.SetAnimation(0, "animation1", false);
        st.AddAnimation(0, "idle", true);
        // At 1.0 s the first animation still has 0.2 s to go. At 1.5 s idle has run for about 0.3
        // s, and by 2.5 s it has finished two loops, near 1.7 and 2.2 s.
        Run(1.0f);
        Assert.Equal("animation1", skel.CurrentAnimationName);
        Run(0.5f);
        Assert.Equal("idle", skel.CurrentAnimationName);
        Run(1.0f);
        Assert.Equal(["event:hit", "complete:animation1", "complete:idle", "complete:idle"], heard);
    }

    [Fact]
    public void Time_scale_and_game_time_set_the_pace()
    {
        skel.TimeScale = 2;
        skel.AnimationState!.SetAnimation(0, "animation1", false);
        // At double speed 0.55 s advances the animation by 1.1 s, just short of 1.2 s; the next
        // 0.1 s brings it to 1.3 s.
        Run(0.55f);
        Assert.DoesNotContain("complete:animation1", heard);
        Run(0.1f);
        Assert.Contains("complete:animation1", heard);

        heard.Clear();
        skel.TimeScale = 1;
        skel.AnimationState.SetAnimation(0, "idle", true);
        // With game time stopped, two seconds that would otherwise hold four idle loops must yield
        // nothing. Unscaled time then ignores the zero scale, and 0.6 s completes one 0.5 s loop.
        world.Time.TimeScale = 0;
        Run(2f);
        Assert.Empty(heard);
        skel.UseUnscaledTime = true;
        Run(0.6f);
        Assert.Equal(["complete:idle"], heard);
    }

    [Fact]
    public void The_starting_animation_plays_by_itself_and_unknown_names_are_refused()
    {
        var n = new Node("hand");
        var sa = n.AddComponent<SkeletonAnimation>();
        // Name and loop flag are set before the data path, and idle is already current once the
        // path is assigned, without a world step.
        sa.AnimationName = "idle";
        sa.Loop = true;
        sa.SkeletonDataPath = "EggSpine/dan_sp_SkeletonData";
        Assert.Equal("idle", sa.CurrentAnimationName);
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            // An unknown name returns null and leaves the running animation in place; the sink
            // shows that the refused name was also logged.
            Assert.Null(sa.AnimationState!.SetAnimation(0, "nope", false));
            Assert.Equal("idle", sa.CurrentAnimationName);
            var missing = new Node("m").AddComponent<SkeletonAnimation>();
            missing.SkeletonDataPath = "EggSpine/none";
            Assert.Null(missing.SkeletonData);
            Assert.True(sink.Contains("nope"));
            Assert.True(sink.Contains("EggSpine/none"));
        }
        finally { Log.RemoveSink(sink); }
    }

    [Fact]
    public void Parts_are_drawn_as_quads_posed_in_the_widget()
    {
        var st = skel.AnimationState!;
        st.SetAnimation(0, "animation1", false);
        Run(0.6f);
        var items = world.GetSystem<UiEvents>().BuildDrawList().Items.ToArray().Where(i => i.Graphic == skel).ToArray();
        // The shine is fully faded at 0.6 s and not drawn.
        var egg = Assert.Single(items);
        Assert.Equal("body", egg.Texture!.Name);
        // The egg turned 5 degrees counter-clockwise about its centre: its top-left corner moved left and down.
        var centre = skel.Node.Position;
        var tl = egg.World1 - centre;
        float rad = 5 * MathF.PI / 180;
        // The 200 x 240 egg has its top-left corner at (-100, 120) from the centre. Turned by 5
        // degrees it lands at about (-110.08, 110.83).
        Assert.Equal(-100 * MathF.Cos(rad) - 120 * MathF.Sin(rad), tl.X, 2);
        Assert.Equal(-100 * MathF.Sin(rad) + 120 * MathF.Cos(rad), tl.Y, 2);
    }
}
