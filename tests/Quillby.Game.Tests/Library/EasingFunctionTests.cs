/*
 * Checks the easing curves and their derivatives at the ends, at the midpoint, outside zero to one
 * and by slope. Most expectations are fractions of the way from Start to End, turned into values
 * as Start + Span * fraction. Tests fed by AllCurves reach the curves through the look-ups and
 * take in each member of Ease, so a new member needs both a curve and a derivative to pass.
 */
using Library;
using static Library.EasingFunction;

namespace Quillby.Game.Tests.Utilities;

public sealed class EasingFunctionTests
{
    /// <summary>
    /// With a start other than 0 and a span of 5, a curve that forgot the start or took the end for
    /// the span would give a wrong value.
    /// </summary>
    private const float Start = 2f;
    private const float End = 7f;
    private const float Span = End - Start;
    /// <summary>
    /// Two to the power of -10, which is what the exponential term leaves at its far end. On the
    /// span of 5 it comes to about 0.0049.
    /// </summary>
    private const float ExpoGap = 1f / 1024;

    public static TheoryData<Ease> AllCurves => [.. Enum.GetValues<Ease>()];

    /// <summary>
    /// The look-up gives null for a value outside the enumeration, so pass only defined members.
    /// </summary>
    private static Function Curve(Ease ease) => GetEasingFunction(ease)!;

    [Theory]
    [MemberData(nameof(AllCurves))]
    public void Every_curve_runs_from_start_to_end_except_the_exponential_gaps(Ease ease)
    {
        // The in-out curve fits each exponential half into half the span, so its gap is half as
        // large, at both ends.
        var (atZero, atOne) = ease switch
        {
            Ease.EaseInExpo => (ExpoGap, 1f),
            Ease.EaseOutExpo => (0f, 1 - ExpoGap),
            Ease.EaseInOutExpo => (ExpoGap / 2, 1 - ExpoGap / 2),
            _ => (0f, 1f),
        };
        Assert.Equal(Start + Span * atZero, Curve(ease)(Start, End, 0), 5);
        Assert.Equal(Start + Span * atOne, Curve(ease)(Start, End, 1), 5);
    }

    [Fact]
    public void Elastic_and_spring_ends_are_exact_while_expo_stops_short()
    {
        // These are compared without a tolerance, while the test above allows for rounding at five
        // decimals.
        Assert.Equal(End, EaseOutElastic(Start, End, 1));
        Assert.Equal(End, EaseInElastic(Start, End, 1));
        Assert.Equal(End, EaseInOutElastic(Start, End, 1));
        Assert.Equal(Start, EaseInOutElastic(Start, End, 0));
        Assert.Equal(Start, Spring(Start, End, 0));
        Assert.Equal(End, Spring(Start, End, 1));
        Assert.Equal(Span * ExpoGap, End - EaseOutExpo(Start, End, 1), 6);
    }

    /// <summary>
    /// EaseInCubic gives 0.5 cubed, 0.125, so 2 + 5 * 0.125 = 2.625. Spring, back and elastic may
    /// leave the range: a fraction of -0.015625 means 1.921875, below Start.
    /// </summary>
    [Theory]
    [InlineData(Ease.EaseInQuad, 0.25f)]
    [InlineData(Ease.EaseOutQuad, 0.75f)]
    [InlineData(Ease.EaseInOutQuad, 0.5f)]
    [InlineData(Ease.EaseInCubic, 0.125f)]
    [InlineData(Ease.EaseOutCubic, 0.875f)]
    [InlineData(Ease.EaseInOutCubic, 0.5f)]
    [InlineData(Ease.EaseInQuart, 0.0625f)]
    [InlineData(Ease.EaseOutQuart, 0.9375f)]
    [InlineData(Ease.EaseInOutQuart, 0.5f)]
    [InlineData(Ease.EaseInQuint, 0.03125f)]
    [InlineData(Ease.EaseOutQuint, 0.96875f)]
    [InlineData(Ease.EaseInOutQuint, 0.5f)]
    [InlineData(Ease.EaseInSine, 0.29289322f)]
    [InlineData(Ease.EaseOutSine, 0.70710678f)]
    [InlineData(Ease.EaseInOutSine, 0.5f)]
    [InlineData(Ease.EaseInExpo, 0.03125f)]
    [InlineData(Ease.EaseOutExpo, 0.96875f)]
    [InlineData(Ease.EaseInOutExpo, 0.5f)]
    [InlineData(Ease.EaseInCirc, 0.13397460f)]
    [InlineData(Ease.EaseOutCirc, 0.86602540f)]
    [InlineData(Ease.EaseInOutCirc, 0.5f)]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.Spring, 1.0510158f)]
    [InlineData(Ease.EaseInBounce, 0.234375f)]
    [InlineData(Ease.EaseOutBounce, 0.765625f)]
    [InlineData(Ease.EaseInOutBounce, 0.5f)]
    [InlineData(Ease.EaseInBack, -0.0876975f)]
    [InlineData(Ease.EaseOutBack, 1.0876975f)]
    [InlineData(Ease.EaseInOutBack, 0.5f)]
    [InlineData(Ease.EaseInElastic, -0.015625f)]
    [InlineData(Ease.EaseOutElastic, 1.015625f)]
    [InlineData(Ease.EaseInOutElastic, 0.5f)]
    public void Midpoints_follow_the_equations(Ease ease, float fraction) =>
        Assert.Equal(Start + Span * fraction, Curve(ease)(Start, End, 0.5f), 4);

    /// <summary>
    /// Unclamped curves simply continue their formula: EaseInQuad at 2 gives 4, so 22, and
    /// EaseOutExpo at -1 gives 1 - 1024 = -1023, so -5113. Linear at 2 stays at End, 7.
    /// </summary>
    [Theory]
    [InlineData(Ease.EaseInQuad, 2f, 4f)]
    [InlineData(Ease.EaseInCubic, -1f, -1f)]
    [InlineData(Ease.EaseOutQuart, 2f, 0f)]
    [InlineData(Ease.EaseInQuint, 2f, 32f)]
    [InlineData(Ease.EaseInSine, 2f, 2f)]
    [InlineData(Ease.EaseOutExpo, -1f, -1023f)]
    [InlineData(Ease.EaseInBack, 2f, 14.80632f)]
    [InlineData(Ease.EaseOutBounce, 1.5f, 3.234375f)]
    [InlineData(Ease.EaseInElastic, 2f, -512f)]
    [InlineData(Ease.Linear, 2f, 1f)]
    [InlineData(Ease.Linear, -1f, 0f)]
    [InlineData(Ease.Spring, 3f, 1f)]
    [InlineData(Ease.Spring, -1f, 0f)]
    public void Only_linear_and_spring_clamp_values_outside_zero_to_one(Ease ease, float value, float fraction) =>
        Assert.Equal(Start + Span * fraction, Curve(ease)(Start, End, value), 2);

    // The in-out derivatives of these families are slopes in the doubled time: half the slope in value.
    private static readonly HashSet<Ease> HalfSlope =
    [
        Ease.EaseInOutQuad, Ease.EaseInOutCubic, Ease.EaseInOutQuart, Ease.EaseInOutQuint, Ease.EaseInOutExpo,
        Ease.EaseInOutCirc, Ease.EaseInOutBounce, Ease.EaseInOutBack,
    ];

    [Theory]
    [MemberData(nameof(AllCurves))]
    public void Each_derivative_matches_the_slope_of_its_curve(Ease ease)
    {
        var curve = Curve(ease);
        var derivative = GetEasingFunctionDerivative(ease)!;
        // EaseInOutQuad at 0.2 has a true slope of 4 on this span, but its derivative gives 2, so
        // the measured slope is halved before comparing.
        var scale = HalfSlope.Contains(ease) ? 0.5 : 1.0;
        const float h = 1e-3f;
        // Away from the bounce arcs' joins and the in-out split, where the slopes jump.
        foreach (var v in new[] { 0.2f, 0.42f, 0.58f, 0.8f })
        {
            // A central difference over 2h. A much smaller h would let float rounding swamp the
            // difference between the two samples.
            var numeric = scale * (curve(Start, End, v + h) - curve(Start, End, v - h)) / (2.0 * h);
            var exact = derivative(Start, End, v);
            // The tolerance is relative for slopes steeper than 1 and a fixed 0.002 for flatter
            // ones, where a relative one would shrink to nothing.
            Assert.True(Math.Abs(exact - numeric) <= 2e-3 * Math.Max(1, Math.Abs(numeric)),
                $"{ease}D at {v}: {exact}, numerically {numeric}");
        }
    }

    [Fact]
    public void The_linear_slope_does_not_clamp()
    {
        // The curve is held flat out here, yet its derivative still returns the full span of 5.
        Assert.Equal(Span, LinearD(Start, End, 5));
        Assert.Equal(Span, LinearD(Start, End, -3));
    }

    [Theory]
    [MemberData(nameof(AllCurves))]
    public void The_look_ups_hand_out_the_curve_and_derivative_of_that_name(Ease ease)
    {
        // The delegate's method name is compared, so a swapped entry or a lambda in the look-up
        // fails even if its values are right.
        Assert.Equal(ease.ToString(), GetEasingFunction(ease)!.Method.Name);
        Assert.Equal(ease + "D", GetEasingFunctionDerivative(ease)!.Method.Name);
    }

    [Theory]
    [InlineData(32)]
    [InlineData(-1)]
    public void The_look_ups_are_empty_outside_the_enumeration(int value)
    {
        // C# lets any int be cast to an enum, so such values can arrive; both look-ups answer null
        // instead of throwing.
        Assert.Null(GetEasingFunction((Ease)value));
        Assert.Null(GetEasingFunctionDerivative((Ease)value));
    }
}
