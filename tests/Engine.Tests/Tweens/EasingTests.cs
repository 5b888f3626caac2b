/*
 * Checks Easing.Evaluate against a table of values at five times, and checks the end points of
 * every Ease member. The enum loop also reaches curves that have no row in the table.
 */
namespace Lintora.Engine.Tests.Tweens;

public sealed class EasingTests
{
    // Values at t = 0, 0.25, 0.5, 0.75 and 1, worked out by hand from the curves' formulas (Back overshoot 1.70158,
    // InOutBack 1.70158 * 1.525).
    public static TheoryData<Ease, float[]> Table => new()
    {
        { Ease.Linear, [0, 0.25f, 0.5f, 0.75f, 1] },
        { Ease.InQuad, [0, 0.0625f, 0.25f, 0.5625f, 1] },
        { Ease.OutQuad, [0, 0.4375f, 0.75f, 0.9375f, 1] },
        { Ease.InOutQuad, [0, 0.125f, 0.5f, 0.875f, 1] },
        { Ease.InCubic, [0, 0.015625f, 0.125f, 0.421875f, 1] },
        { Ease.OutCubic, [0, 0.578125f, 0.875f, 0.984375f, 1] },
        { Ease.InOutCubic, [0, 0.0625f, 0.5f, 0.9375f, 1] },
        { Ease.InSine, [0, 0.0761205f, 0.2928932f, 0.6173166f, 1] },
        { Ease.OutSine, [0, 0.3826834f, 0.7071068f, 0.9238795f, 1] },
        { Ease.InOutSine, [0, 0.1464466f, 0.5f, 0.8535534f, 1] },
        { Ease.InBack, [0, -0.0641366f, -0.0876975f, 0.1825903f, 1] },
        { Ease.OutBack, [0, 0.8174097f, 1.0876975f, 1.0641366f, 1] },
        { Ease.InOutBack, [0, -0.0996818f, 0.5f, 1.0996818f, 1] },
        { Ease.OutBounce, [0, 0.47265625f, 0.765625f, 0.97265625f, 1] },
    };

    /// <summary>
    /// Mirrored curves confirm each other's rows: OutBack at 0.25 is 1 minus InBack at 0.75, so 1 -
    /// 0.1825903 = 0.8174097. Back curves leave the range 0 to 1, so results must not be clamped.
    /// </summary>
    [Theory]
    [MemberData(nameof(Table))]
    public void Curves_match_hand_computed_values(Ease ease, float[] expected)
    {
        // The order must match the columns of the table, because values are paired by index.
        float[] ts = [0, 0.25f, 0.5f, 0.75f, 1];
        for (int i = 0; i < ts.Length; i++) Assert.Equal(expected[i], Easing.Evaluate(ease, ts[i]), 5);
    }

    [Fact]
    public void Every_curve_starts_at_0_and_ends_at_1()
    {
        foreach (var e in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(e, 0), 5);
            Assert.Equal(1f, Easing.Evaluate(e, 1), 5);
        }
    }
}
