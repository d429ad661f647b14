/*
 * Checks Easing.Evaluate by the properties its curves must share and by a few values worked out by
 * hand. The properties are exact ends, mirrored in and out pairs, and symmetry about the middle.
 * Evaluate is a plain function of curve and time, so no host or tween is needed.
 */
using TavroParty.Engine.Animation;

namespace TavroParty.Engine.Tests;

public class TweenEasingTests
{
    /// <summary>
    /// Taken from the enum itself, so a newly added curve is tested without a change here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_starts_at_zero_and_ends_at_one_exactly_and_clamps_outside(Ease ease)
    {
        // The ends are compared without tolerance, because a tween must land exactly on its
        // target. NaN counts as the start.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        Assert.Equal(0f, Easing.Evaluate(ease, float.NaN));
    }

    [Theory]
    [InlineData(Ease.InQuad, Ease.OutQuad)]
    [InlineData(Ease.InCubic, Ease.OutCubic)]
    [InlineData(Ease.InQuart, Ease.OutQuart)]
    [InlineData(Ease.InSine, Ease.OutSine)]
    [InlineData(Ease.InExpo, Ease.OutExpo)]
    [InlineData(Ease.InBack, Ease.OutBack)]
    [InlineData(Ease.InElastic, Ease.OutElastic)]
    [InlineData(Ease.InBounce, Ease.OutBounce)]
    public void An_out_curve_is_its_in_curve_turned_around(Ease inEase, Ease outEase)
    {
        // For example InQuad at 0.75 is 0.5625, so OutQuad at 0.25 must be 1 - 0.5625 = 0.4375.
        for (float t = 0.05f; t < 1f; t += 0.05f)
            Assert.Equal(1f - Easing.Evaluate(inEase, 1f - t), Easing.Evaluate(outEase, t), 4);
    }

    [Theory]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InOutQuart)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InOutExpo)]
    [InlineData(Ease.InOutBack)]
    [InlineData(Ease.InOutElastic)]
    [InlineData(Ease.InOutBounce)]
    public void An_in_out_curve_passes_the_middle_at_half_and_is_point_symmetric(Ease ease)
    {
        // Symmetry about (0.5, 0.5) means that the values at t and 1 - t add up to 1.
        Assert.Equal(0.5f, Easing.Evaluate(ease, 0.5f), 4);
        for (float t = 0.05f; t < 0.5f; t += 0.05f)
            Assert.Equal(1f, Easing.Evaluate(ease, t) + Easing.Evaluate(ease, 1f - t), 4);
    }

    /// <summary>
    /// By hand: OutQuad is 1 - 0.75² = 0.4375, InCubic is 0.5³ = 0.125, and OutSine at a third is
    /// the sine of 30°, 0.5.
    /// </summary>
    [Theory]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutQuad, 0.25f, 0.4375f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutSine, 1f / 3f, 0.5f)]
    public void Known_points_of_the_curves(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void Back_and_elastic_curves_overshoot_before_settling()
    {
        float maxBack = 0, maxElastic = 0;
        for (float t = 0; t <= 1f; t += 0.01f)
        {
            maxBack = MathF.Max(maxBack, Easing.Evaluate(Ease.OutBack, t));
            maxElastic = MathF.Max(maxElastic, Easing.Evaluate(Ease.OutElastic, t));
        }
        // OutBack rises about a tenth above its target; the 0.01 steps come close enough to the
        // peak for this narrow range.
        Assert.InRange(maxBack, 1.09f, 1.11f);
        Assert.InRange(maxElastic, 1.03f, 1.5f);
        // An in curve overshoots at its start instead, by dipping below zero.
        Assert.True(Easing.Evaluate(Ease.InBack, 0.2f) < 0f);
    }
}
