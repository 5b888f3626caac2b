using System.Numerics;

namespace Lintora.Engine.Tests.Core;

public sealed class RotationsTests
{
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    // Yaw +90 turns forward (+z) to the right (+x); pitch +90 turns forward down (-y); roll +90 turns right (+x) up (+y).
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)]
    [InlineData(90, 0, 0, 0, 0, 1, 0, -1, 0)]
    [InlineData(0, 0, 90, 1, 0, 0, 0, 1, 0)]
    // Z first, then X, then Y: roll 90 then yaw 90 takes +x to +y, then leaves it.
    [InlineData(0, 90, 90, 1, 0, 0, 0, 1, 0)]
    // X then Y: pitch 90 sends +z to -y; yaw keeps -y.
    [InlineData(90, 90, 0, 0, 0, 1, 0, -1, 0)]
    // Z then X: roll 90 sends +y to -x; pitch keeps x.
    [InlineData(90, 0, 90, 0, 1, 0, -1, 0, 0)]
    public void Euler_rotates_vectors_as_hand_computed(float x, float y, float z, float vx, float vy, float vz, float ex, float ey, float ez) =>
        Near(new Vector3(ex, ey, ez), Vector3.Transform(new Vector3(vx, vy, vz), Rotations.Euler(x, y, z)));

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(-10, 200, -30)]
    [InlineData(80, 10, 350)]
    [InlineData(0, 0, 0)]
    public void Euler_round_trips_into_0_to_360(float x, float y, float z)
    {
        var back = Rotations.ToEuler(Rotations.Euler(x, y, z));
        Assert.InRange(back.X, 0f, 360f);
        Assert.InRange(back.Y, 0f, 360f);
        Assert.InRange(back.Z, 0f, 360f);
        // Same rotation, whatever the angles chosen.
        Assert.True(Rotations.Angle(Rotations.Euler(back), Rotations.Euler(x, y, z)) < 0.01f);
        Assert.Equal(Rotations.Wrap360(x), back.X, 2);
    }

    [Fact]
    public void Look_rotation_points_forward_and_keeps_up()
    {
        var q = Rotations.LookRotation(new Vector3(1, 0, 0), Vector3.UnitY);
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, q));
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q));
        Near(new Vector3(0, 90, 0), Rotations.ToEuler(q), 1e-2f);
    }

    [Fact]
    public void Rotate_around_a_point_moves_the_node()
    {
        using var world = new World();
        var n = new Node("n") { LocalPosition = new Vector3(2, 0, 0) };
        n.RotateAround(new Vector3(1, 0, 0), Vector3.UnitY, 90);
        Near(new Vector3(1, 0, -1), n.Position);
        Near(new Vector3(0, 90, 0), n.EulerAngles, 1e-2f);
    }
}
