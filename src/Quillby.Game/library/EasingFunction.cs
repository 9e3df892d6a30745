/*
 * Computes eased values between two numbers, and the slopes of those curves, for callers that
 * animate something over time. A caller picks an Ease member, gets the curve or its derivative
 * from one of the two lookup methods at the end of the class, and calls it with the elapsed
 * fraction of the duration as value. The curves scale a fixed shape by end - start and add start;
 * the in-out ones double value and join two half-size shapes at 0.5. Nothing but constants is
 * shared, so calls need no order. A curve and its derivative repeat the same branch limits and
 * shifts, so change them together.
 */
namespace Library;

/// <summary>
/// Easing curves after Robert Penner's equations with a duration of 1: each takes (start, end, value) and gives start
/// at value 0 and end at value 1. Only <see cref="Linear"/> and <see cref="Spring"/> clamp the value; the others
/// extrapolate outside [0, 1]. Every curve has a derivative named with a final D.
/// </summary>
public class EasingFunction
{
    /// <summary>
    /// Members count up from 0, so EaseInQuad is the default value, Linear is 21 and
    /// EaseInOutElastic is 31. Inserting one in the middle renumbers those after it. A new member
    /// needs an arm in both lookup methods, or they return null for it.
    /// </summary>
    public enum Ease
    {
        EaseInQuad = 0,
        EaseOutQuad,
        EaseInOutQuad,
        EaseInCubic,
        EaseOutCubic,
        EaseInOutCubic,
        EaseInQuart,
        EaseOutQuart,
        EaseInOutQuart,
        EaseInQuint,
        EaseOutQuint,
        EaseInOutQuint,
        EaseInSine,
        EaseOutSine,
        EaseInOutSine,
        EaseInExpo,
        EaseOutExpo,
        EaseInOutExpo,
        EaseInCirc,
        EaseOutCirc,
        EaseInOutCirc,
        Linear,
        Spring,
        EaseInBounce,
        EaseOutBounce,
        EaseInOutBounce,
        EaseInBack,
        EaseOutBack,
        EaseInOutBack,
        EaseInElastic,
        EaseOutElastic,
        EaseInOutElastic,
    }

    /// <summary>
    /// Curves and derivatives share this signature, so both lookups can return it. For a
    /// derivative, start and end matter only through their difference.
    /// </summary>
    public delegate float Function(float start, float end, float value);

    /// <summary>
    /// The natural logarithm of 2 as the nearest float; it appears when 2^x is differentiated.
    /// </summary>
    private const float NATURAL_LOG_OF_2 = 0.6931471824645996f;

    // Exponential curves grow by 2^(10 t), whose slope carries this factor.
    private const float ExpoRate = 10 * NATURAL_LOG_OF_2;

    /// <summary>
    /// The sine-in and sine-out curves run through a quarter wave, so value 0 to 1 becomes an angle
    /// of 0 to HalfPi.
    /// </summary>
    private const float HalfPi = MathF.PI / 2;

    /// <summary>
    /// Sets how far the back curves swing past their ends. With this value EaseInBack dips to about
    /// 10% of the range below start, near value 0.42.
    /// </summary>
    private const float BackOvershoot = 1.70158f;
    /// <summary>
    /// The in-out curve halves its shape, which would halve the swing too. The larger factor, about
    /// 2.595, makes up for it: the dip stays near 10% of the range, at value 0.24.
    /// </summary>
    private const float BackInOutOvershoot = BackOvershoot * 1.525f;

    /// <summary>
    /// This is 2.75 squared, which makes the first arc reach exactly 1 at value 1 / 2.75. Changing
    /// it alone would break the joints between the arcs, since their limits and shifts are
    /// fractions of 2.75.
    /// </summary>
    private const float BounceFactor = 7.5625f;

    /// <summary>
    /// Length of one swing in units of the time the elastic formula runs on, so a little over three
    /// swings fit into a duration of 1.
    /// </summary>
    private const float ElasticPeriod = 0.3f;
    /// <summary>
    /// A quarter period, 0.075. It puts the sine at -1 where the shifted time is 0, which is what
    /// makes the elastic formulas meet start, end or the midpoint there.
    /// </summary>
    private const float ElasticShift = ElasticPeriod / 4;
    /// <summary>
    /// Turns time into radians: one period of 0.3 is a full turn, about 20.94 radians per unit of
    /// time.
    /// </summary>
    private const float ElasticFrequency = 2 * MathF.PI / ElasticPeriod;

    public static float Linear(float start, float end, float value) => start + (end - start) * Math.Clamp(value, 0f, 1f);

    /// <summary>Overshoots <paramref name="end"/> and settles back onto it at value 1.</summary>
    public static float Spring(float start, float end, float value)
    {
        // Besides holding the ends, the clamp keeps 1 - v from going negative, for which the
        // fractional power below would give NaN.
        var v = Math.Clamp(value, 0f, 1f);
        // A sine of rising frequency, damped by (1 - v)^2.2, is added to v, and the sum is boosted
        // by a factor falling from 2.2 to 1. At v = 0.5 the result is about 1.05, already past the
        // end; at v = 1 the damping is 0 and the boost 1, so it is 1.
        var eased = (MathF.Sin(v * MathF.PI * (0.2f + 2.5f * v * v * v)) * MathF.Pow(1f - v, 2.2f) + v) * (1f + 1.2f * (1f - v));
        return start + (end - start) * eased;
    }

    public static float EaseInQuad(float start, float end, float value)
    {
        // From here on end holds the distance to cover, not the end value. The other curves reuse
        // the parameter the same way, so start must be added back in the result.
        end -= start;
        return end * value * value + start;
    }

    public static float EaseOutQuad(float start, float end, float value)
    {
        end -= start;
        // The factor value * (value - 2) runs from 0 to -1, hence the leading minus. Halfway it is
        // -0.75, so three quarters of the distance is covered.
        return -end * value * (value - 2) + start;
    }

    public static float EaseInOutQuad(float start, float end, float value)
    {
        // Doubled time: 0 to 1 is the accelerating half, 1 to 2 the decelerating one. Exactly 0.5
        // goes to the second half, where both formulas give the midpoint.
        value *= 2;
        end -= start;
        if (value < 1) return end * 0.5f * value * value + start;
        // Moves the second half to 0 to 1. The cubic, quartic and quintic versions subtract 2
        // instead and work on -1 to 0, so their formulas are not interchangeable with this one.
        // For value 0.75 this gives 0.5, and the result is 0.875 of the way.
        value--;
        return -end * 0.5f * (value * (value - 2) - 1) + start;
    }

    public static float EaseInCubic(float start, float end, float value)
    {
        end -= start;
        return end * value * value * value + start;
    }

    public static float EaseOutCubic(float start, float end, float value)
    {
        // Shifts time to -1 to 0, so the cube climbs from -1 to 0 and adding 1 gives the
        // decelerating shape: value 0.5 gives 1 - 0.125 = 0.875.
        value--;
        end -= start;
        return end * (value * value * value + 1) + start;
    }

    public static float EaseInOutCubic(float start, float end, float value)
    {
        value *= 2;
        end -= start;
        if (value < 1) return end * 0.5f * value * value * value + start;
        // The second half now runs from -1 to 0. For value 0.75 it is -0.5, giving 0.5 * (-0.125 +
        // 2) = 0.9375 of the way.
        value -= 2;
        return end * 0.5f * (value * value * value + 2) + start;
    }

    public static float EaseInQuart(float start, float end, float value)
    {
        end -= start;
        return end * value * value * value * value + start;
    }

    public static float EaseOutQuart(float start, float end, float value)
    {
        value--;
        end -= start;
        // An even power loses the sign of the shifted time, so the shape is 1 - value^4, not
        // value^4 + 1 as the odd powers would have it.
        return -end * (value * value * value * value - 1) + start;
    }

    public static float EaseInOutQuart(float start, float end, float value)
    {
        value *= 2;
        end -= start;
        if (value < 1) return end * 0.5f * value * value * value * value + start;
        value -= 2;
        // The even power again needs the opposite signs: at the join -0.5 * (1 - 2) = 0.5, and at
        // the end -0.5 * (0 - 2) = 1.
        return -end * 0.5f * (value * value * value * value - 2) + start;
    }

    public static float EaseInQuint(float start, float end, float value)
    {
        end -= start;
        return end * value * value * value * value * value + start;
    }

    public static float EaseOutQuint(float start, float end, float value)
    {
        value--;
        end -= start;
        return end * (value * value * value * value * value + 1) + start;
    }

    public static float EaseInOutQuint(float start, float end, float value)
    {
        value *= 2;
        end -= start;
        if (value < 1) return end * 0.5f * value * value * value * value * value + start;
        value -= 2;
        return end * 0.5f * (value * value * value * value * value + 2) + start;
    }

    public static float EaseInSine(float start, float end, float value)
    {
        end -= start;
        // The cosine falls from 1 to 0, so the distance covered is end * (1 - cos), about 0.29 of
        // it at value 0.5.
        return -end * MathF.Cos(value * HalfPi) + end + start;
    }

    public static float EaseOutSine(float start, float end, float value)
    {
        end -= start;
        return end * MathF.Sin(value * HalfPi) + start;
    }

    public static float EaseInOutSine(float start, float end, float value)
    {
        end -= start;
        // One half wave of the cosine covers both halves, so no doubling or branch is needed.
        return -end * 0.5f * (MathF.Cos(MathF.PI * value) - 1) + start;
    }

    /// <summary>No special case at 0: the curve starts 2^-10 of the way along.</summary>
    public static float EaseInExpo(float start, float end, float value)
    {
        end -= start;
        return end * MathF.Pow(2, 10 * (value - 1)) + start;
    }

    /// <summary>No special case at 1: the curve stops 2^-10 short of <paramref name="end"/>.</summary>
    public static float EaseOutExpo(float start, float end, float value)
    {
        end -= start;
        return end * (-MathF.Pow(2, -10 * value) + 1) + start;
    }

    /// <summary>
    /// The ends are approached, not met: value 0 gives 2^-11 of the distance and value 1 stops
    /// 2^-11 short. From 0 to 100 that is about 0.049 and 99.951. The halves meet at exactly the
    /// midpoint.
    /// </summary>
    public static float EaseInOutExpo(float start, float end, float value)
    {
        value *= 2;
        end -= start;
        if (value < 1) return end * 0.5f * MathF.Pow(2, 10 * (value - 1)) + start;
        value--;
        return end * 0.5f * (-MathF.Pow(2, -10 * value) + 2) + start;
    }

    /// <summary>
    /// The root is real only for value from -1 to 1; beyond that the result is NaN.
    /// </summary>
    public static float EaseInCirc(float start, float end, float value)
    {
        end -= start;
        return -end * (MathF.Sqrt(1 - value * value) - 1) + start;
    }

    /// <summary>
    /// Time is shifted by -1 before the root, so the result is a number only for value from 0 to 2.
    /// </summary>
    public static float EaseOutCirc(float start, float end, float value)
    {
        value--;
        end -= start;
        return end * MathF.Sqrt(1 - value * value) + start;
    }

    /// <summary>
    /// With the doubling and the shift, the roots are real for value from -0.5 to 1.5 and NaN
    /// beyond.
    /// </summary>
    public static float EaseInOutCirc(float start, float end, float value)
    {
        value *= 2;
        end -= start;
        if (value < 1) return -end * 0.5f * (MathF.Sqrt(1 - value * value) - 1) + start;
        value -= 2;
        return end * 0.5f * (MathF.Sqrt(1 - value * value) + 1) + start;
    }

    public static float EaseInBounce(float start, float end, float value)
    {
        end -= start;
        // The out-bounce played backwards and upside down. At value 0.5 the out curve gives
        // 0.765625, so this one gives 0.234375 of the distance.
        return end - EaseOutBounce(0, end, 1 - value) + start;
    }

    /// <summary>Four parabolic arcs, each landing on the end value.</summary>
    public static float EaseOutBounce(float start, float end, float value)
    {
        end -= start;
        // Falls onto the end value for the first time at value 1 / 2.75, about 0.364.
        if (value < 1 / 2.75f) return end * (BounceFactor * value * value) + start;
        if (value < 2 / 2.75f)
        {
            // Centres the arc on its lowest point, 0.75 of the distance. At both of its edges the
            // shifted time is 0.5 / 2.75 in size, which adds 0.25 and brings the arc back to 1.
            // The next two arcs work alike, with 0.0625 and 0.015625 to add.
            value -= 1.5f / 2.75f;
            return end * (BounceFactor * value * value + 0.75f) + start;
        }
        if (value < 2.5f / 2.75f)
        {
            value -= 2.25f / 2.75f;
            return end * (BounceFactor * value * value + 0.9375f) + start;
        }
        value -= 2.625f / 2.75f;
        return end * (BounceFactor * value * value + 0.984375f) + start;
    }

    public static float EaseInOutBounce(float start, float end, float value)
    {
        end -= start;
        // end is already the distance, so the inner curves run from 0; passing start along would
        // count it twice.
        if (value < 0.5f) return EaseInBounce(0, end, value * 2) * 0.5f + start;
        return EaseOutBounce(0, end, value * 2 - 1) * 0.5f + end * 0.5f + start;
    }

    public static float EaseInBack(float start, float end, float value)
    {
        end -= start;
        const float s = BackOvershoot;
        // The bracket is negative until value reaches s / (s + 1), about 0.63, so the curve lies
        // below start up to there.
        return end * value * value * ((s + 1) * value - s) + start;
    }

    public static float EaseOutBack(float start, float end, float value)
    {
        const float s = BackOvershoot;
        end -= start;
        value--;
        return end * (value * value * ((s + 1) * value + s) + 1) + start;
    }

    public static float EaseInOutBack(float start, float end, float value)
    {
        const float s = BackInOutOvershoot;
        end -= start;
        value *= 2;
        if (value < 1) return end * 0.5f * (value * value * ((s + 1) * value - s)) + start;
        value -= 2;
        return end * 0.5f * (value * value * ((s + 1) * value + s) + 2) + start;
    }

    /// <summary>Amplitude = end - start, period 0.3; exact at both ends.</summary>
    public static float EaseInElastic(float start, float end, float value)
    {
        // Without this check the formula would begin about 0.0005 of the distance below start,
        // since 2^-10 * 0.5 is left of the wave. The check must come before end is turned into a
        // distance.
        if (value == 0) return start;
        if (value == 1) return end;
        end -= start;
        value--;
        return -(end * MathF.Pow(2, 10 * value) * MathF.Sin((value - ElasticShift) * ElasticFrequency)) + start;
    }

    public static float EaseOutElastic(float start, float end, float value)
    {
        if (value == 0) return start;
        // The wave has not quite died out here: the formula alone would give about 0.0005 of the
        // distance above end.
        if (value == 1) return end;
        end -= start;
        return end * MathF.Pow(2, -10 * value) * MathF.Sin((value - ElasticShift) * ElasticFrequency) + end + start;
    }

    /// <summary>Runs the elastic curves over the doubled time, with the same period 0.3; exact at both ends.</summary>
    public static float EaseInOutElastic(float start, float end, float value)
    {
        if (value == 0) return start;
        value *= 2;
        // Compares with 2 because value has just been doubled, and runs before end becomes a
        // distance.
        if (value == 2) return end;
        end -= start;
        value--;
        if (value < 0) return -0.5f * (end * MathF.Pow(2, 10 * value) * MathF.Sin((value - ElasticShift) * ElasticFrequency)) + start;
        return end * MathF.Pow(2, -10 * value) * MathF.Sin((value - ElasticShift) * ElasticFrequency) * 0.5f + end + start;
    }

    // Derivatives. Those of the in-out curves below are taken with respect to the doubled time 2 * value within each half
    // (half the slope with respect to value), except the sine, elastic and spring ones, which are exact in value.

    /// <summary>The constant slope, for any value: unlike the curve it does not clamp.</summary>
    public static float LinearD(float start, float end, float value) => end - start;

    /// <summary>Zero outside [0, 1], where the curve holds still.</summary>
    public static float SpringD(float start, float end, float value)
    {
        // Also keeps a negative base out of the fractional powers below, which would give NaN.
        if (value < 0 || value > 1) return 0;
        var v = value;
        var rest = 1f - v;
        var phase = v * MathF.PI * (0.2f + 2.5f * v * v * v);
        // The phase multiplies out to pi * (0.2 v + 2.5 v^4), whose derivative this is.
        var phaseSlope = MathF.PI * (0.2f + 10f * v * v * v);
        var wave = MathF.Sin(phase) * MathF.Pow(rest, 2.2f) + v;
        var waveSlope = MathF.Cos(phase) * phaseSlope * MathF.Pow(rest, 2.2f) - 2.2f * MathF.Sin(phase) * MathF.Pow(rest, 1.2f) + 1f;
        var gain = 1f + 1.2f * rest;
        // Product rule: the gain falls at a constant 1.2. At value 1 this leaves 1 - 1.2 = -0.2
        // times the range, as the curve is still coming down from its overshoot.
        return (end - start) * (waveSlope * gain - 1.2f * wave);
    }

    public static float EaseInQuadD(float start, float end, float value) => 2f * (end - start) * value;

    public static float EaseOutQuadD(float start, float end, float value)
    {
        end -= start;
        // Equals 2 * end * (1 - value): twice the distance at value 0, falling to 0 at value 1.
        return -end * value - end * (value - 2);
    }

    public static float EaseInOutQuadD(float start, float end, float value)
    {
        value *= 2;
        end -= start;
        // For a range of 1 and value 0.25 this returns 0.5, while the curve rises by 1 per unit of
        // value there; double the result to get that slope.
        if (value < 1) return end * value;
        value--;
        return end * (1 - value);
    }

    public static float EaseInCubicD(float start, float end, float value) => 3f * (end - start) * value * value;

    public static float EaseOutCubicD(float start, float end, float value)
    {
        value--;
        end -= start;
        return 3f * end * value * value;
    }

    public static float EaseInOutCubicD(float start, float end, float value)
    {
        value *= 2;
        end -= start;
        if (value < 1) return 1.5f * end * value * value;
        value -= 2;
        return 1.5f * end * value * value;
    }

    public static float EaseInQuartD(float start, float end, float value) => 4f * (end - start) * value * value * value;

    public static float EaseOutQuartD(float start, float end, float value)
    {
        value--;
        end -= start;
        // The shifted time is negative and so is its cube; the minus makes the slope positive. At
        // value 0.5 it is -4 * -0.125 = 0.5 times the distance.
        return -4f * end * value * value * value;
    }

    public static float EaseInOutQuartD(float start, float end, float value)
    {
        value *= 2;
        end -= start;
        if (value < 1) return 2f * end * value * value * value;
        value -= 2;
        return -2f * end * value * value * value;
    }

    public static float EaseInQuintD(float start, float end, float value) => 5f * (end - start) * value * value * value * value;

    public static float EaseOutQuintD(float start, float end, float value)
    {
        value--;
        end -= start;
        return 5f * end * value * value * value * value;
    }

    public static float EaseInOutQuintD(float start, float end, float value)
    {
        value *= 2;
        end -= start;
        if (value < 1) return 2.5f * end * value * value * value * value;
        value -= 2;
        return 2.5f * end * value * value * value * value;
    }

    public static float EaseInSineD(float start, float end, float value) => (end - start) * HalfPi * MathF.Sin(value * HalfPi);

    public static float EaseOutSineD(float start, float end, float value) => (end - start) * HalfPi * MathF.Cos(value * HalfPi);

    /// <summary>
    /// HalfPi is the curve's factor 0.5 times the pi from inside its cosine.
    /// </summary>
    public static float EaseInOutSineD(float start, float end, float value) => (end - start) * HalfPi * MathF.Sin(MathF.PI * value);

    public static float EaseInExpoD(float start, float end, float value) =>
        (end - start) * ExpoRate * MathF.Pow(2, 10 * (value - 1));

    public static float EaseOutExpoD(float start, float end, float value) =>
        (end - start) * ExpoRate * MathF.Pow(2, -10 * value);

    public static float EaseInOutExpoD(float start, float end, float value)
    {
        value *= 2;
        end -= start;
        if (value < 1) return end * 0.5f * ExpoRate * MathF.Pow(2, 10 * (value - 1));
        value--;
        return end * 0.5f * ExpoRate * MathF.Pow(2, -10 * value);
    }

    /// <summary>
    /// Grows without bound towards value 1, where the circle is vertical: the division by 0 gives
    /// infinity, or NaN when start equals end.
    /// </summary>
    public static float EaseInCircD(float start, float end, float value) =>
        (end - start) * value / MathF.Sqrt(1 - value * value);

    /// <summary>
    /// The vertical point is at value 0 here, where the shifted time is -1 and the divisor is 0.
    /// </summary>
    public static float EaseOutCircD(float start, float end, float value)
    {
        value--;
        end -= start;
        return -end * value / MathF.Sqrt(1 - value * value);
    }

    /// <summary>
    /// Both halves are vertical where they meet, so value 0.5 divides by 0; the slope is 0 at
    /// values 0 and 1.
    /// </summary>
    public static float EaseInOutCircD(float start, float end, float value)
    {
        value *= 2;
        end -= start;
        if (value < 1) return end * 0.5f * value / MathF.Sqrt(1 - value * value);
        value -= 2;
        return -end * 0.5f * value / MathF.Sqrt(1 - value * value);
    }

    /// <summary>
    /// Mirroring the curve and reversing its time each flip the sign of the slope, so the two
    /// cancel and no minus is needed.
    /// </summary>
    public static float EaseInBounceD(float start, float end, float value) => EaseOutBounceD(0, end - start, 1 - value);

    /// <summary>
    /// The slope jumps at each joint. For a range of 1, at value 1 / 2.75 it goes from 5.5 to -2.75
    /// as the curve bounces, and the limit itself belongs to the later arc.
    /// </summary>
    public static float EaseOutBounceD(float start, float end, float value)
    {
        end -= start;
        if (value < 1 / 2.75f) return 2f * end * BounceFactor * value;
        if (value < 2 / 2.75f)
        {
            // The arc's added 0.75 drops out of the slope, but its time shift stays and must equal
            // the curve's.
            value -= 1.5f / 2.75f;
            return 2f * end * BounceFactor * value;
        }
        if (value < 2.5f / 2.75f)
        {
            value -= 2.25f / 2.75f;
            return 2f * end * BounceFactor * value;
        }
        value -= 2.625f / 2.75f;
        return 2f * end * BounceFactor * value;
    }

    public static float EaseInOutBounceD(float start, float end, float value)
    {
        end -= start;
        // The 0.5 is the curve's own scale; the 2 that the doubled time would add is left out, as
        // in the other doubled-time slopes.
        if (value < 0.5f) return EaseInBounceD(0, end, value * 2) * 0.5f;
        return EaseOutBounceD(0, end, value * 2 - 1) * 0.5f;
    }

    public static float EaseInBackD(float start, float end, float value)
    {
        const float s = BackOvershoot;
        end -= start;
        // Negative up to value 2s / (3(s + 1)), about 0.42, where the curve is at its lowest.
        return end * (3f * (s + 1) * value * value - 2f * s * value);
    }

    public static float EaseOutBackD(float start, float end, float value)
    {
        const float s = BackOvershoot;
        end -= start;
        value--;
        // Turns negative past value 0.58, where the curve peaks about 10% beyond the end and
        // starts back.
        return end * (3f * (s + 1) * value * value + 2f * s * value);
    }

    public static float EaseInOutBackD(float start, float end, float value)
    {
        const float s = BackInOutOvershoot;
        end -= start;
        value *= 2;
        if (value < 1) return end * 0.5f * (3f * (s + 1) * value * value - 2f * s * value);
        value -= 2;
        return end * 0.5f * (3f * (s + 1) * value * value + 2f * s * value);
    }

    /// <summary>The slope of the curve between its exact ends (at the ends, the limit from inside).</summary>
    public static float EaseInElasticD(float start, float end, float value)
    {
        end -= start;
        value--;
        var angle = (value - ElasticShift) * ElasticFrequency;
        // Product rule on the growing power and the sine. At value 1 the angle is -pi / 2, the
        // cosine term vanishes, and the slope is ExpoRate, about 6.93, times the range.
        return -end * MathF.Pow(2, 10 * value) * (ExpoRate * MathF.Sin(angle) + ElasticFrequency * MathF.Cos(angle));
    }

    public static float EaseOutElasticD(float start, float end, float value)
    {
        end -= start;
        var angle = (value - ElasticShift) * ElasticFrequency;
        // The decaying power makes the ExpoRate term negative. At value 0 the sine is -1, so the
        // slope starts at about 6.93 times the range.
        return end * MathF.Pow(2, -10 * value) * (ElasticFrequency * MathF.Cos(angle) - ExpoRate * MathF.Sin(angle));
    }

    public static float EaseInOutElasticD(float start, float end, float value)
    {
        end -= start;
        // Runs from -1 to 1 with the join at 0, where both branches give the same slope, ExpoRate
        // times the range.
        var t = value * 2 - 1;
        var angle = (t - ElasticShift) * ElasticFrequency;
        // The curve's halves are scaled by 1/2 and run over doubled time, so their slopes in value carry no extra factor.
        if (t < 0) return -end * MathF.Pow(2, 10 * t) * (ExpoRate * MathF.Sin(angle) + ElasticFrequency * MathF.Cos(angle));
        return end * MathF.Pow(2, -10 * t) * (ElasticFrequency * MathF.Cos(angle) - ExpoRate * MathF.Sin(angle));
    }

    /// <summary>The curve of that name; null for a value outside the enumeration.</summary>
    public static Function? GetEasingFunction(Ease easingFunction) => easingFunction switch
    {
        Ease.EaseInQuad => EaseInQuad,
        Ease.EaseOutQuad => EaseOutQuad,
        Ease.EaseInOutQuad => EaseInOutQuad,
        Ease.EaseInCubic => EaseInCubic,
        Ease.EaseOutCubic => EaseOutCubic,
        Ease.EaseInOutCubic => EaseInOutCubic,
        Ease.EaseInQuart => EaseInQuart,
        Ease.EaseOutQuart => EaseOutQuart,
        Ease.EaseInOutQuart => EaseInOutQuart,
        Ease.EaseInQuint => EaseInQuint,
        Ease.EaseOutQuint => EaseOutQuint,
        Ease.EaseInOutQuint => EaseInOutQuint,
        Ease.EaseInSine => EaseInSine,
        Ease.EaseOutSine => EaseOutSine,
        Ease.EaseInOutSine => EaseInOutSine,
        Ease.EaseInExpo => EaseInExpo,
        Ease.EaseOutExpo => EaseOutExpo,
        Ease.EaseInOutExpo => EaseInOutExpo,
        Ease.EaseInCirc => EaseInCirc,
        Ease.EaseOutCirc => EaseOutCirc,
        Ease.EaseInOutCirc => EaseInOutCirc,
        Ease.Linear => Linear,
        Ease.Spring => Spring,
        Ease.EaseInBounce => EaseInBounce,
        Ease.EaseOutBounce => EaseOutBounce,
        Ease.EaseInOutBounce => EaseInOutBounce,
        Ease.EaseInBack => EaseInBack,
        Ease.EaseOutBack => EaseOutBack,
        Ease.EaseInOutBack => EaseInOutBack,
        Ease.EaseInElastic => EaseInElastic,
        Ease.EaseOutElastic => EaseOutElastic,
        Ease.EaseInOutElastic => EaseInOutElastic,
        _ => null,
    };

    /// <summary>The derivative of the curve of that name; null for a value outside the enumeration.</summary>
    public static Function? GetEasingFunctionDerivative(Ease easingFunction) => easingFunction switch
    {
        Ease.EaseInQuad => EaseInQuadD,
        Ease.EaseOutQuad => EaseOutQuadD,
        Ease.EaseInOutQuad => EaseInOutQuadD,
        Ease.EaseInCubic => EaseInCubicD,
        Ease.EaseOutCubic => EaseOutCubicD,
        Ease.EaseInOutCubic => EaseInOutCubicD,
        Ease.EaseInQuart => EaseInQuartD,
        Ease.EaseOutQuart => EaseOutQuartD,
        Ease.EaseInOutQuart => EaseInOutQuartD,
        Ease.EaseInQuint => EaseInQuintD,
        Ease.EaseOutQuint => EaseOutQuintD,
        Ease.EaseInOutQuint => EaseInOutQuintD,
        Ease.EaseInSine => EaseInSineD,
        Ease.EaseOutSine => EaseOutSineD,
        Ease.EaseInOutSine => EaseInOutSineD,
        Ease.EaseInExpo => EaseInExpoD,
        Ease.EaseOutExpo => EaseOutExpoD,
        Ease.EaseInOutExpo => EaseInOutExpoD,
        Ease.EaseInCirc => EaseInCircD,
        Ease.EaseOutCirc => EaseOutCircD,
        Ease.EaseInOutCirc => EaseInOutCircD,
        Ease.Linear => LinearD,
        Ease.Spring => SpringD,
        Ease.EaseInBounce => EaseInBounceD,
        Ease.EaseOutBounce => EaseOutBounceD,
        Ease.EaseInOutBounce => EaseInOutBounceD,
        Ease.EaseInBack => EaseInBackD,
        Ease.EaseOutBack => EaseOutBackD,
        Ease.EaseInOutBack => EaseInOutBackD,
        Ease.EaseInElastic => EaseInElasticD,
        Ease.EaseOutElastic => EaseOutElasticD,
        Ease.EaseInOutElastic => EaseInOutElasticD,
        _ => null,
    };
}
