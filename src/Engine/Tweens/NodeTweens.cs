using System.Numerics;

namespace Lintora.Engine;

/// <summary>How a rotation tween turns.</summary>
public enum RotateMode
{
    /// <summary>Each Euler angle the shortest way (never more than 180 degrees).</summary>
    Fast,
    /// <summary>Each Euler angle by the full difference given, beyond 360 if asked.</summary>
    FastBeyond360,
}

/// <summary>Tweens of a node's transform; the node is their target.</summary>
public static class NodeTweens
{
    static Tweener<T> Make<T>(Node n, Func<T> get, Action<T> set, T end, float duration, Func<T, T, float, T> lerp)
    {
        var t = new Tweener<T>(n.World, get, set, end, duration, lerp);
        t.SetTarget(n);
        return t;
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Moves to a world position.</summary>
    public static Tweener<Vector3> DOMove(this Node n, Vector3 end, float duration) =>
        Make(n, () => n.Position, v => n.Position = v, end, duration, Vector3.Lerp);

    /// <summary>Moves to a local position.</summary>
    public static Tweener<Vector3> DOLocalMove(this Node n, Vector3 end, float duration) =>
        Make(n, () => n.LocalPosition, v => n.LocalPosition = v, end, duration, Vector3.Lerp);

    /// <summary>Moves the world x.</summary>
    public static Tweener<float> DOMoveX(this Node n, float end, float duration) =>
        Make(n, () => n.Position.X, v => n.Position = n.Position with { X = v }, end, duration, Lerp);

    /// <summary>Moves the world y.</summary>
    public static Tweener<float> DOMoveY(this Node n, float end, float duration) =>
        Make(n, () => n.Position.Y, v => n.Position = n.Position with { Y = v }, end, duration, Lerp);

    /// <summary>Moves the world z.</summary>
    public static Tweener<float> DOMoveZ(this Node n, float end, float duration) =>
        Make(n, () => n.Position.Z, v => n.Position = n.Position with { Z = v }, end, duration, Lerp);

    /// <summary>Moves the local x.</summary>
    public static Tweener<float> DOLocalMoveX(this Node n, float end, float duration) =>
        Make(n, () => n.LocalPosition.X, v => n.LocalPosition = n.LocalPosition with { X = v }, end, duration, Lerp);

    /// <summary>Moves the local y.</summary>
    public static Tweener<float> DOLocalMoveY(this Node n, float end, float duration) =>
        Make(n, () => n.LocalPosition.Y, v => n.LocalPosition = n.LocalPosition with { Y = v }, end, duration, Lerp);

    /// <summary>Moves the local z.</summary>
    public static Tweener<float> DOLocalMoveZ(this Node n, float end, float duration) =>
        Make(n, () => n.LocalPosition.Z, v => n.LocalPosition = n.LocalPosition with { Z = v }, end, duration, Lerp);

    /// <summary>Turns the world rotation to Euler degrees, each angle the shortest way by default.</summary>
    public static Tweener<Vector3> DORotate(this Node n, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        EulerTween(n, () => n.EulerAngles, q => n.Rotation = q, endEuler, duration, mode);

    /// <summary>Turns the local rotation to Euler degrees, each angle the shortest way by default.</summary>
    public static Tweener<Vector3> DOLocalRotate(this Node n, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        EulerTween(n, () => n.LocalEulerAngles, q => n.LocalRotation = q, endEuler, duration, mode);

    // The angles are tweened, not the rotation, so that a turn of more than half a circle can be asked for; the end
    // is brought within half a turn of the start for the shortest way.
    static Tweener<Vector3> EulerTween(Node n, Func<Vector3> get, Action<Quaternion> set, Vector3 end, float duration, RotateMode mode)
    {
        return Make(n, get, e => set(Rotations.Euler(e)), end, duration, (a, b, p) =>
        {
            Vector3 delta = b - a;
            if (mode == RotateMode.Fast)
                delta = new Vector3(Rotations.Wrap180(delta.X), Rotations.Wrap180(delta.Y), Rotations.Wrap180(delta.Z));
            return a + delta * p;
        });
    }

    /// <summary>Turns the world rotation to a rotation, the shortest way.</summary>
    public static Tweener<Quaternion> DORotateQuaternion(this Node n, Quaternion end, float duration) =>
        Make(n, () => n.Rotation, q => n.Rotation = q, end, duration, SlerpShortest);

    /// <summary>Turns the local rotation to a rotation, the shortest way.</summary>
    public static Tweener<Quaternion> DOLocalRotateQuaternion(this Node n, Quaternion end, float duration) =>
        Make(n, () => n.LocalRotation, q => n.LocalRotation = q, end, duration, SlerpShortest);

    static Quaternion SlerpShortest(Quaternion a, Quaternion b, float t)
    {
        if (Quaternion.Dot(a, b) < 0) b = -b;
        return Quaternion.Normalize(Quaternion.Slerp(a, b, t));
    }

    /// <summary>Scales to a local scale.</summary>
    public static Tweener<Vector3> DOScale(this Node n, Vector3 end, float duration) =>
        Make(n, () => n.LocalScale, v => n.LocalScale = v, end, duration, Vector3.Lerp);

    /// <summary>Scales to the same local scale on every axis.</summary>
    public static Tweener<Vector3> DOScale(this Node n, float end, float duration) => n.DOScale(new Vector3(end), duration);

    /// <summary>Scales the local x.</summary>
    public static Tweener<float> DOScaleX(this Node n, float end, float duration) =>
        Make(n, () => n.LocalScale.X, v => n.LocalScale = n.LocalScale with { X = v }, end, duration, Lerp);

    /// <summary>Scales the local y.</summary>
    public static Tweener<float> DOScaleY(this Node n, float end, float duration) =>
        Make(n, () => n.LocalScale.Y, v => n.LocalScale = n.LocalScale with { Y = v }, end, duration, Lerp);

    /// <summary>Kills the node's tweens; with complete, they jump to their end first.</summary>
    public static int DOKill(this Node n, bool complete = false) => Tweens.Kill(n, complete);
}
