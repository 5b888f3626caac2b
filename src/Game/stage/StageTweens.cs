/*
 * Moves node, canvas and scroll values from a start to an end over a set time, stepped once per
 * frame. The extension methods at the end read the current value as the start and register a tween
 * through Tweens.Make. Tweens keeps the live list in a system of the current world, and its tick
 * steps each tween until Step returns true, which drops it from the list. A Sequence is itself a
 * tween that takes others out of that list and steps them on its own timeline.
 */
using System.Numerics;
using Lintora.Engine;

namespace Lintora.Game;

// The stage's own small tween runner, kept until the engine's tweens are on main; the names match them so the switch
// is a deletion of this file.
internal enum Ease { Linear, InQuad, OutQuad, InOutQuad, InCubic, OutCubic, InOutCubic, InBack, OutBack, InOutBack, InSine, OutSine, InOutSine, OutBounce }
internal enum LoopType { Restart, Yoyo }
internal class Tween
{
    internal object? Target; internal float Duration, Elapsed, Delay; internal Action<float>? Apply; internal Action? Done; internal bool Killed, Finished; internal int Loops = 1; internal bool Yoyo;
    public Tween SetEase(Ease e) => this;
    public Tween SetDelay(float d) { Delay = d; return this; }
    public Tween SetLoops(int n, LoopType t = LoopType.Restart) { Loops = n; Yoyo = t == LoopType.Yoyo; return this; }
    public Tween OnComplete(Action a) { Done += a; return this; }
    public Tween SetUpdate(bool unscaled) => this;
    public void Kill() => Killed = true;
    /// <summary>
    /// Returns true when the tween can be dropped. The tick walks a copy of the list, so the Killed
    /// test stops a tween that an earlier callback killed in the same frame.
    /// </summary>
    internal virtual bool Step(float dt)
    {
        if (Killed) return true;
        // The frame that uses up the delay moves nothing, and its surplus time is not carried
        // over.
        if (Delay > 0) { Delay -= dt; return false; }
        Elapsed += dt;
        float k = Duration <= 0 ? 1 : Math.Min(1, Elapsed / Duration);
        Apply?.Invoke(k);
        if (k < 1) return false;
        // Loops counts total runs: 3 restarts twice, then finishes. A negative count restarts
        // until killed, so Done never runs.
        if (Loops < 0 || --Loops > 0) { Elapsed = 0; return false; }
        Finished = true; Done?.Invoke(); return true;
    }
}
internal sealed class Sequence : Tween
{
    readonly List<(float At, Tween T)> items = new(); float end;
    /// <summary>
    /// Taking the tween off the live list keeps it from being stepped twice per frame. Only
    /// Duration extends the timeline.
    /// </summary>
    public Sequence Append(Tween t) { Tweens.Remove(t); items.Add((end, t)); end += t.Duration; return this; }
    public Sequence AppendInterval(float s) { end += s; return this; }
    public Sequence AppendCallback(Action a) { var t = new Tween { Duration = 0, Done = a }; items.Add((end, t)); return this; }
    internal override bool Step(float dt)
    {
        if (Killed) return true;
        Elapsed += dt;
        // A child starting mid-frame gets only the time since its start: at 0.5, with Elapsed
        // going from 0.4 to 0.6, it receives 0.1.
        foreach (var (at, t) in items) if (!t.Finished && Elapsed >= at) t.Step(Math.Min(dt, Elapsed - at));
        if (Elapsed < end) return false;
        foreach (var (_, t) in items) if (!t.Finished) t.Step(1e6f);
        Finished = true; Done?.Invoke(); return true;
    }
}
internal static class Tweens
{
    sealed class Sys : IWorldSystem
    {
        public readonly List<Tween> Live = new();
        World? world;
        public void Attach(World w) => world = w;
        public void Tick(FrameStage s)
        {
            if (s != FrameStage.AfterUpdate || world == null) return;
            float dt = world.Time.DeltaTime;
            // Iterates over a copy because callbacks may add or kill tweens; one added here gets
            // its first step next tick.
            foreach (var t in Live.ToArray()) if (t.Step(dt)) Live.Remove(t);
        }
    }
    static List<Tween> Live => World.Current.GetSystem<Sys>().Live;
    internal static T Add<T>(T t) where T : Tween { Live.Add(t); return t; }
    internal static void Remove(Tween t) => Live.Remove(t);
    public static Sequence Sequence() => Add(new Sequence());
    /// <summary>
    /// Matches targets by reference and leaves values where they stand, without running Done.
    /// </summary>
    public static void Kill(object target) { foreach (var t in Live.ToArray()) if (t.Target == target) { t.Killed = true; Live.Remove(t); } }
    internal static Tween Make(object target, float d, Action<float> apply) => Add(new Tween { Target = target, Duration = d, Apply = apply });
}
internal static class NodeTweens
{
    public static Tween DOMove(this Node n, Vector3 to, float d) { var from = n.Position; return Tweens.Make(n, d, k => n.Position = Vector3.Lerp(from, to, k)); }
    public static Tween DOLocalMove(this Node n, Vector3 to, float d) { var from = n.LocalPosition; return Tweens.Make(n, d, k => n.LocalPosition = Vector3.Lerp(from, to, k)); }
    public static Tween DOLocalRotate(this Node n, Vector3 to, float d) { var from = n.LocalRotation; var q = Rotations.Euler(to); return Tweens.Make(n, d, k => n.LocalRotation = Rotations.Slerp(from, q, k)); }
    public static Tween DOScale(this Node n, Vector3 to, float d) { var from = n.LocalScale; return Tweens.Make(n, d, k => n.LocalScale = Vector3.Lerp(from, to, k)); }
    public static Tween DOScale(this Node n, float to, float d) => n.DOScale(new Vector3(to), d);
    /// <summary>
    /// The target is the node, not the canvas group, so Tweens.Kill on the node also stops its
    /// fade.
    /// </summary>
    public static Tween DOFade(this CanvasGroup g, float to, float d) { var from = g.Alpha; return Tweens.Make(g.Node, d, k => g.Alpha = from + (to - from) * k); }
    public static Tween DOAnchorPosY(this RectTransform r, float y, float d) { var from = r.AnchoredPosition; return Tweens.Make(r.Node, d, k => r.AnchoredPosition = new Vector2(from.X, from.Y + (y - from.Y) * k)); }
    public static Tween DOHorizontalNormalizedPos(this ScrollRect s, float x, float d) { var from = s.HorizontalNormalizedPosition; return Tweens.Make(s.Node, d, k => s.HorizontalNormalizedPosition = from + (x - from) * k); }
}
