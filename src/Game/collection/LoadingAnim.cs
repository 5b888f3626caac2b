using System.Numerics;
using Lintora.Engine;

namespace Lintora.Game.Collection;

/// <summary>Spins the loading indicator a fixed step each frame.</summary>
public sealed class LoadingAnim : Component
{
    protected override void Update() => Node.Rotate(Vector3.UnitZ, 0.5f, Space.Self);
}
