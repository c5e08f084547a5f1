/*
 * Fixes the shape of the easing curves and the numbering of their enum. Evaluate is checked for
 * exact ends, clamped progress, known points and wider properties such as symmetry and steady
 * rise; Apply is checked for carrying those values onto a start and end. The curve lists feed the
 * theories, so a curve is tested for a property only if its list names it. Punch is the exception
 * to keep in mind, as it ends at 0 where the other curves end at 1.
 */
using Pipebloom.Engine.Tweening;

namespace Pipebloom.Engine.Tests.Tweening;

public class EaseTests
{
    private const float Tolerance = 1e-5f;

    /// <summary>
    /// Built from the enum itself, so a newly added curve is put through the end, clamping and
    /// Apply tests without being listed here.
    /// </summary>
    public static TheoryData<EaseType> AllCurves()
    {
        var data = new TheoryData<EaseType>();
        foreach (var type in Enum.GetValues<EaseType>())
        {
            data.Add(type);
        }

        return data;
    }

    // Curves that never leave 0..1 and never turn back.
    public static TheoryData<EaseType> SteadyCurves() =>
    [
        EaseType.easeInQuad, EaseType.easeOutQuad, EaseType.easeInOutQuad,
        EaseType.easeInCubic, EaseType.easeOutCubic, EaseType.easeInOutCubic,
        EaseType.easeInQuart, EaseType.easeOutQuart, EaseType.easeInOutQuart,
        EaseType.easeInQuint, EaseType.easeOutQuint, EaseType.easeInOutQuint,
        EaseType.easeInSine, EaseType.easeOutSine, EaseType.easeInOutSine,
        EaseType.easeInExpo, EaseType.easeOutExpo, EaseType.easeInOutExpo,
        EaseType.easeInCirc, EaseType.easeOutCirc, EaseType.easeInOutCirc,
        EaseType.linear,
    ];

    // In-out curves are point-symmetric about (0.5, 0.5).
    public static TheoryData<EaseType> InOutCurves() =>
    [
        EaseType.easeInOutQuad, EaseType.easeInOutCubic, EaseType.easeInOutQuart, EaseType.easeInOutQuint,
        EaseType.easeInOutSine, EaseType.easeInOutExpo, EaseType.easeInOutCirc, EaseType.easeInOutBounce,
        EaseType.easeInOutBack, EaseType.easeInOutElastic,
    ];

    [Fact]
    public void Curves_and_loop_types_keep_the_names_and_numbers_stored_in_scenes()
    {
        // The position in this array is the expected number, so the order matters: linear must be
        // 21 and punch 32. Inserting or reordering enum members shifts the numbers and fails the
        // loop.
        string[] curves =
        [
            "easeInQuad", "easeOutQuad", "easeInOutQuad", "easeInCubic", "easeOutCubic", "easeInOutCubic",
            "easeInQuart", "easeOutQuart", "easeInOutQuart", "easeInQuint", "easeOutQuint", "easeInOutQuint",
            "easeInSine", "easeOutSine", "easeInOutSine", "easeInExpo", "easeOutExpo", "easeInOutExpo",
            "easeInCirc", "easeOutCirc", "easeInOutCirc", "linear", "spring", "easeInBounce", "easeOutBounce",
            "easeInOutBounce", "easeInBack", "easeOutBack", "easeInOutBack", "easeInElastic", "easeOutElastic",
            "easeInOutElastic", "punch",
        ];
        for (var i = 0; i < curves.Length; i++)
        {
            Assert.Equal(i, (int)Enum.Parse<EaseType>(curves[i]));
        }

        // The loop sees only the names listed above; comparing the counts also catches a curve
        // added to the enum but not to this list.
        Assert.Equal(curves.Length, Enum.GetValues<EaseType>().Length);
        Assert.Equal(0, (int)Enum.Parse<LoopType>("none"));
        Assert.Equal(1, (int)Enum.Parse<LoopType>("loop"));
        Assert.Equal(2, (int)Enum.Parse<LoopType>("pingPong"));
    }

    [Theory]
    [MemberData(nameof(AllCurves))]
    public void Every_curve_starts_and_ends_exactly(EaseType type)
    {
        // No tolerance is given, so a curve whose formula only comes close to its end value fails.
        Assert.Equal(0f, Ease.Evaluate(type, 0f));
        Assert.Equal(type == EaseType.punch ? 0f : 1f, Ease.Evaluate(type, 1f));
    }

    [Theory]
    [MemberData(nameof(AllCurves))]
    public void Progress_outside_zero_to_one_is_clamped(EaseType type)
    {
        Assert.Equal(Ease.Evaluate(type, 0f), Ease.Evaluate(type, -0.5f));
        Assert.Equal(Ease.Evaluate(type, 1f), Ease.Evaluate(type, 3f));
    }

    /// <summary>
    /// The expected values can be worked out by hand. For easeInOutQuad, 0.25 gives 2 * 0.25 * 0.25
    /// = 0.125. The four easeOutBounce samples fall one on each of its four arcs, which meet near
    /// 0.364, 0.727 and 0.909. Most in-out values at 0.25 are half the in curve at 0.5, as with
    /// bounce: 0.234375 / 2 = 0.1171875. Back and elastic break that pattern: half of easeInBack at
    /// 0.5 would be about -0.0438, but easeInOutBack gives -0.0997, so they cannot be built by
    /// halving the in curve.
    /// </summary>
    [Theory]
    [InlineData(EaseType.linear, 0.5f, 0.5f)]
    [InlineData(EaseType.linear, 0.3f, 0.3f)]
    [InlineData(EaseType.easeInQuad, 0.5f, 0.25f)]
    [InlineData(EaseType.easeOutQuad, 0.5f, 0.75f)]
    [InlineData(EaseType.easeInOutQuad, 0.25f, 0.125f)]
    [InlineData(EaseType.easeInOutQuad, 0.75f, 0.875f)]
    [InlineData(EaseType.easeInCubic, 0.5f, 0.125f)]
    [InlineData(EaseType.easeOutCubic, 0.5f, 0.875f)]
    [InlineData(EaseType.easeInOutCubic, 0.5f, 0.5f)]
    [InlineData(EaseType.easeInOutCubic, 0.25f, 0.0625f)]
    [InlineData(EaseType.easeInQuart, 0.5f, 0.0625f)]
    [InlineData(EaseType.easeOutQuart, 0.5f, 0.9375f)]
    [InlineData(EaseType.easeInOutQuart, 0.25f, 0.03125f)]
    [InlineData(EaseType.easeInQuint, 0.5f, 0.03125f)]
    [InlineData(EaseType.easeOutQuint, 0.5f, 0.96875f)]
    [InlineData(EaseType.easeInOutQuint, 0.25f, 0.015625f)]
    [InlineData(EaseType.easeInSine, 0.5f, 0.29289322f)]
    [InlineData(EaseType.easeOutSine, 0.5f, 0.70710678f)]
    [InlineData(EaseType.easeInOutSine, 0.25f, 0.14644661f)]
    [InlineData(EaseType.easeInExpo, 0.5f, 0.03125f)]
    [InlineData(EaseType.easeOutExpo, 0.5f, 0.96875f)]
    [InlineData(EaseType.easeInOutExpo, 0.25f, 0.015625f)]
    [InlineData(EaseType.easeInOutExpo, 0.5f, 0.5f)]
    [InlineData(EaseType.easeInCirc, 0.5f, 0.13397460f)]
    [InlineData(EaseType.easeOutCirc, 0.5f, 0.86602540f)]
    [InlineData(EaseType.easeInOutCirc, 0.25f, 0.06698730f)]
    [InlineData(EaseType.easeOutBounce, 0.2f, 0.3025f)]
    [InlineData(EaseType.easeOutBounce, 0.5f, 0.765625f)]
    [InlineData(EaseType.easeOutBounce, 0.9f, 0.988125f)]
    [InlineData(EaseType.easeOutBounce, 0.95f, 0.98453125f)]
    [InlineData(EaseType.easeInBounce, 0.5f, 0.234375f)]
    [InlineData(EaseType.easeInOutBounce, 0.25f, 0.1171875f)]
    [InlineData(EaseType.easeInOutBounce, 0.75f, 0.8828125f)]
    [InlineData(EaseType.easeInBack, 0.5f, -0.0876975f)]
    [InlineData(EaseType.easeOutBack, 0.5f, 1.0876975f)]
    [InlineData(EaseType.easeInOutBack, 0.25f, -0.09968184f)]
    [InlineData(EaseType.easeInOutBack, 0.5f, 0.5f)]
    [InlineData(EaseType.easeInElastic, 0.5f, -0.015625f)]
    [InlineData(EaseType.easeOutElastic, 0.5f, 1.015625f)]
    [InlineData(EaseType.easeInOutElastic, 0.25f, 0.01196944f)]
    [InlineData(EaseType.easeInOutElastic, 0.5f, 0.5f)]
    [InlineData(EaseType.spring, 0.5f, 1.0510158f)]
    [InlineData(EaseType.punch, 0.075f, 0.59460356f)]
    [InlineData(EaseType.punch, 0.5f, -0.02706329f)]
    public void Curves_pass_through_known_points(EaseType type, float t, float expected)
    {
        Assert.Equal(expected, Ease.Evaluate(type, t), Tolerance);
    }

    [Theory]
    [MemberData(nameof(SteadyCurves))]
    public void Steady_curves_rise_within_zero_and_one(EaseType type)
    {
        var previous = 0f;
        for (var i = 1; i <= 200; i++)
        {
            var value = Ease.Evaluate(type, i / 200f);
            // Each value is compared with the one before it. The 1e-6 forgives a tiny dip from
            // float rounding, but there is no such slack above 1.
            Assert.InRange(value, previous - 1e-6f, 1f);
            previous = value;
        }
    }

    [Theory]
    [MemberData(nameof(InOutCurves))]
    public void In_out_curves_mirror_about_the_middle(EaseType type)
    {
        // Progress runs from 0.01 to 0.49 and is paired with 0.99 down to 0.51, so both halves are
        // covered. For easeInOutQuad, 0.25 and 0.75 give 0.125 + 0.875 = 1.
        for (var i = 1; i < 50; i++)
        {
            var t = i / 100f;
            Assert.Equal(1f, Ease.Evaluate(type, t) + Ease.Evaluate(type, 1f - t), 1e-4f);
        }
    }

    [Theory]
    [InlineData(EaseType.easeInQuad, EaseType.easeOutQuad)]
    [InlineData(EaseType.easeInCubic, EaseType.easeOutCubic)]
    [InlineData(EaseType.easeInQuart, EaseType.easeOutQuart)]
    [InlineData(EaseType.easeInQuint, EaseType.easeOutQuint)]
    [InlineData(EaseType.easeInSine, EaseType.easeOutSine)]
    [InlineData(EaseType.easeInExpo, EaseType.easeOutExpo)]
    [InlineData(EaseType.easeInCirc, EaseType.easeOutCirc)]
    [InlineData(EaseType.easeInBounce, EaseType.easeOutBounce)]
    [InlineData(EaseType.easeInBack, EaseType.easeOutBack)]
    [InlineData(EaseType.easeInElastic, EaseType.easeOutElastic)]
    public void Out_curves_are_in_curves_played_backwards(EaseType easeIn, EaseType easeOut)
    {
        for (var i = 1; i < 100; i++)
        {
            var t = i / 100f;
            // Both progress and value are flipped. For the quad pair at 0.25, the in curve at 0.75
            // is 0.5625, so the out curve must give 0.4375.
            Assert.Equal(1f - Ease.Evaluate(easeIn, 1f - t), Ease.Evaluate(easeOut, t), 1e-4f);
        }
    }

    [Fact]
    public void Spring_overshoots_then_settles_exactly_on_one()
    {
        // The peak is the highest of 101 evenly spaced samples, not the true maximum. The sample
        // at 0.5 is already about 1.051, just over the lower bound.
        var peak = Enumerable.Range(0, 101).Max(i => Ease.Evaluate(EaseType.spring, i / 100f));
        Assert.InRange(peak, 1.05f, 1.1f);
        Assert.Equal(1f, Ease.Evaluate(EaseType.spring, 1f));
    }

    [Fact]
    public void Punch_shakes_both_ways_and_dies_down()
    {
        // Both ends are left out, since punch is exactly 0 there.
        var samples = Enumerable.Range(1, 99).Select(i => Ease.Evaluate(EaseType.punch, i / 100f)).ToArray();
        Assert.Contains(samples, v => v > 0.5f);
        Assert.Contains(samples, v => v < -0.2f);
        // The last ten samples cover progress 0.90 to 0.99, where the swing must have shrunk to
        // within 0.01 of rest.
        Assert.All(samples[^10..], v => Assert.InRange(v, -0.01f, 0.01f));
    }

    /// <summary>
    /// Each result is start + (end - start) * curve. EaseInBack from 10 to 20 gives 10 + 10 *
    /// -0.0876975 = 9.123025, which is below the start and must stay so, or the overshoot would be
    /// lost. The easeOutQuad row runs downwards, 20 - 10 * 0.75 = 12.5, to show that the end may be
    /// smaller than the start.
    /// </summary>
    [Theory]
    [InlineData(EaseType.linear, 2f, 6f, 0.25f, 3f)]
    [InlineData(EaseType.easeInQuad, 10f, 20f, 0.5f, 12.5f)]
    [InlineData(EaseType.easeOutQuad, 20f, 10f, 0.5f, 12.5f)]
    [InlineData(EaseType.easeOutBack, 10f, 20f, 0.5f, 20.876975f)]
    [InlineData(EaseType.easeInBack, 10f, 20f, 0.5f, 9.123025f)]
    [InlineData(EaseType.easeOutElastic, 0f, 100f, 0.5f, 101.5625f)]
    [InlineData(EaseType.spring, 0f, 2f, 0.5f, 2.1020316f)]
    [InlineData(EaseType.punch, 1f, 3f, 0.075f, 2.1892071f)]
    public void Apply_maps_the_curve_onto_a_range_without_clamping(EaseType type, float start, float end, float t, float expected)
    {
        Assert.Equal(expected, Ease.Apply(type, start, end, t), 1e-4f);
    }

    [Theory]
    [MemberData(nameof(AllCurves))]
    public void Apply_lands_exactly_on_its_ends(EaseType type)
    {
        // 0.1 + (0.7 - 0.1) is not 0.7 in floats; the end must be hit exactly anyway.
        Assert.Equal(0.1f, Ease.Apply(type, 0.1f, 0.7f, 0f));
        // Punch is back at 0 when progress reaches 1, so it lands on the start value and not on
        // the end.
        Assert.Equal(type == EaseType.punch ? 0.1f : 0.7f, Ease.Apply(type, 0.1f, 0.7f, 1f));
    }
}
