using System.Numerics;
using Lintora.Engine;

namespace Lintora.Game.Hall;

/// <summary>A short scale pulse of a widget (a star popping, a lock shaking), played on demand or at start.</summary>
public sealed class PopAnimation : Component
{
    public float Duration = 0.6f;
    public float Amount = 0.25f;
    /// <summary>Turns the widget back and forth (degrees) while it pulses.</summary>
    public float Shake;
    public bool PlayOnStart;

    float time = -1f;
    Vector3 baseScale = Vector3.One;

    /// <summary>True while the pulse runs.</summary>
    public bool IsPlaying => time >= 0f;

    /// <summary>Times the pulse has been started.</summary>
    public int Plays { get; private set; }

    protected override void Start()
    {
        if (PlayOnStart) Play();
    }

    public void Play()
    {
        if (!IsPlaying) baseScale = Node.LocalScale;
        time = 0f;
        Plays++;
    }

    protected override void Update()
    {
        if (time < 0f) return;
        time += World.Time.DeltaTime;
        float t = MathF.Min(time / Duration, 1f);
        float k = 1f + Amount * MathF.Sin(t * MathF.PI);
        Node.LocalScale = baseScale * k;
        Node.LocalRotation = Rotations.Euler(0, 0, Shake * MathF.Sin(t * MathF.PI * 4f) * (1f - t));
        if (t >= 1f)
        {
            time = -1f;
            Node.LocalScale = baseScale;
            Node.LocalRotation = Quaternion.Identity;
        }
    }
}
