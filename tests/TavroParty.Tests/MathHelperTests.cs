/*
 * Checks the easing, angle, index, spring, geometry and DPI helpers of MyMath, and the curve
 * sampling of SplineHelper, on inputs small enough to work out by hand. The tests share no state
 * and call static methods directly. Several expected values record a helper's particular behaviour
 * rather than the textbook result, such as a single angle correction or a rounded degree factor,
 * and callers may see those differences.
 */
using System.Numerics;
using TavroParty.Engine;
using TavroParty.Util;

namespace TavroParty.Tests;

public class MathHelperTests
{
    [Fact]
    public void The_elastic_curve_starts_just_below_0_overshoots_and_settles_at_1()
    {
        // The curve starts near -0.002 rather than at 0, so the start is checked as a range.
        Assert.InRange(MyMath.EaseOutElastic(0f), -0.0025f, -0.0015f);
        Assert.InRange(MyMath.EaseOutElastic(1f), 0.9999f, 1.0001f);
        float peak = 0f;
        for (int i = 0; i <= 100; i++) peak = MathF.Max(peak, MyMath.EaseOutElastic(i / 100f));
        Assert.True(peak > 1.0f, $"the curve should overshoot, its peak is {peak}");
        Assert.True(peak < 1.1f, $"the overshoot should be small, its peak is {peak}");
    }

    [Fact]
    public void Ease_in_quad_squares() => Assert.Equal(0.25f, MyMath.EaseInQuad(0.5f));

    /// <summary>
    /// At most one turn is added or taken away, so 720 only comes down to 360 and is still out of
    /// range. -180 becomes 180.
    /// </summary>
    [Theory]
    [InlineData(190f, -170f)]
    [InlineData(180f, 180f)]
    [InlineData(-180f, 180f)]
    [InlineData(-190f, 170f)]
    [InlineData(720f, 360f)]
    public void Normalized_angle_moves_once(float angle, float expected) => Assert.Equal(expected, MyMath.NormalizedAngle(angle));

    /// <summary>
    /// Unlike NormalizedAngle, this removes as many turns as needed: -545 + 720 = 175. Both 180 and
    /// -180 stay as they are.
    /// </summary>
    [Theory]
    [InlineData(190f, -170f)]
    [InlineData(180f, 180f)]
    [InlineData(-180f, -180f)]
    [InlineData(720f, 0f)]
    [InlineData(-545f, 175f)]
    [InlineData(3610f, 10f)]
    public void Wrap_angle_moves_whole_turns(float angle, float expected) => Assert.Equal(expected, MyMath.WrapAngle(angle), 3);

    /// <summary>
    /// A negative value wraps from the end, where C#'s % would give -1 for -1 and 3. A max of zero
    /// or less gives 0 instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 2)]
    [InlineData(-1, 3, 2)]
    [InlineData(-3, 3, 0)]
    [InlineData(4, 0, 0)]
    [InlineData(4, -2, 0)]
    public void Repeat_index_wraps(int value, int max, int expected) => Assert.Equal(expected, MyMath.RepeatIndex(value, max));

    [Fact]
    public void Angles_between_directions_are_signed()
    {
        // The helper turns radians into degrees with 57.3, so a right angle comes out near 90.007;
        // the expected value repeats that factor.
        Assert.Equal(90f * 57.3f / (180f / MathF.PI), MyMath.AngleBtwVectors(Vector2.UnitX, Vector2.UnitY), 3);
        Assert.True(MyMath.AngleBtwVectors(Vector2.UnitY, Vector2.UnitX) < 0f);
    }

    /// <summary>
    /// From 10 to 330 the short way is -40, cut to the step of 30, which gives -20. The result is
    /// not wrapped: the second case reaches its target as -60, not 300.
    /// </summary>
    [Fact]
    public void Rotate_towards_takes_the_shorter_way_and_at_most_the_step()
    {
        Assert.Equal(-20f, MyMath.RotateTowards(10f, 330f, 30f));
        Assert.Equal(-60f, MyMath.RotateTowards(10f, 300f, 100f));
        Assert.Equal(40f, MyMath.RotateTowards(10f, 90f, 30f));
    }

    [Fact]
    public void A_spring_covers_more_with_more_time_and_nothing_in_no_time()
    {
        // The spring moves in steps of a millisecond, so a tenth of one rounds to no step at all.
        Assert.Equal(0f, MyMath.SpringLerp(10f, 0.0001f));
        float shortStep = MyMath.SpringLerp(10f, 0.016f), longStep = MyMath.SpringLerp(10f, 0.5f);
        // Strength 10 closes 1% of the gap per millisecond: 1 − 0.99^16 is about 0.149.
        Assert.InRange(shortStep, 0.14f, 0.16f);
        Assert.True(longStep > shortStep);
        // Time beyond one second adds nothing, so a long frame moves no further than a one-second
        // one.
        Assert.Equal(MyMath.SpringLerp(10f, 1f), MyMath.SpringLerp(10f, 5f));
        Assert.Equal(new Vector3(5f, 0, 0), MyMath.SpringLerp(Vector3.Zero, new Vector3(10f, 0, 0), 500f, 0.001f));
    }

    [Fact]
    public void Damping_slows_the_velocity_and_reports_the_distance_covered()
    {
        var v = new Vector3(10f, 0, 0);
        var offset = MyMath.SpringDampen(ref v, 1f, 1f);
        Assert.InRange(v.X, 3.6f, 3.7f); // 10 × 0.999^1000
        // The distance is the sum of the shrinking millisecond moves, about 10 × (1 − 0.368) =
        // 6.32.
        Assert.InRange(offset.X, 6.3f, 6.35f);
    }

    [Fact]
    public void Geometry_helpers()
    {
        var rect = new RectF(0, 0, 10, 10);
        Assert.True(MyMath.CircleRectangleIntersectTest(rect, new Vector2(11, 5), 1.5f));
        // The centre is 2 from each side's line but about 2.83 from the corner, so a test of
        // bounding boxes alone would be wrong here.
        Assert.False(MyMath.CircleRectangleIntersectTest(rect, new Vector2(12, 12), 2f));

        Assert.Equal(5f, MyMath.DistancePointToLineSegment(new Vector2(0, 5), new Vector2(-3, 0), new Vector2(3, 0)));
        // The point lies past the segment's end, so the distance runs to (3, 0) as a 4-3-5
        // triangle, not to the endless line, which is only 3 away.
        Assert.Equal(5f, MyMath.DistancePointToLineSegment(new Vector2(7, 3), new Vector2(0, 0), new Vector2(3, 0)));

        ReadOnlySpan<Vector2> quad = new[] { new Vector2(0, 0), new Vector2(0, 10), new Vector2(10, 10), new Vector2(10, 0) };
        Assert.Equal(0f, MyMath.DistanceToRectangle(quad, new Vector2(5, 5)));
        Assert.Equal(3f, MyMath.DistanceToRectangle(quad, new Vector2(13, 5)));

        // The 100 and the 4 are the squared length and squared radius. A point beyond the end or
        // too far out gives -1, and one inside gives its squared distance from the axis: 3 off the
        // axis is out because 9 > 4.
        Assert.Equal(-1f, MyMath.IsInsideCylinder(Vector3.Zero, new Vector3(10, 0, 0), 100f, 4f, new Vector3(11, 0, 0)));
        Assert.Equal(1f, MyMath.IsInsideCylinder(Vector3.Zero, new Vector3(10, 0, 0), 100f, 4f, new Vector3(5, 1, 0)));
        Assert.Equal(-1f, MyMath.IsInsideCylinder(Vector3.Zero, new Vector3(10, 0, 0), 100f, 4f, new Vector3(5, 3, 0)));

        // Halves round to the even number: 2.5 gives 2 and -3.5 gives -4.
        Assert.Equal(new Vector3(2, 2, -4), MyMath.Round(new Vector3(2.5f, 1.6f, -3.5f)));
    }

    /// <summary>
    /// The height is scaled by 96 / dpi, as in 100 × 96 / 160 = 60, and an odd 31 goes up to 32. A
    /// dpi of 0 leaves the height unscaled.
    /// </summary>
    [Theory]
    [InlineData(30f, 96f, 30)]
    [InlineData(31f, 96f, 32)]
    [InlineData(100f, 160f, 60)]
    [InlineData(50f, 0f, 50)]
    public void Heights_adjust_by_dpi_to_an_even_number(float height, float dpi, int expected) =>
        Assert.Equal(expected, MyMath.AdjustByDPI(height, dpi));

    [Fact]
    public void A_spline_runs_through_its_control_points()
    {
        var points = new[] { new Vector3(0, 0, 0), new Vector3(1, 2, 0), new Vector3(3, 2, 0), new Vector3(4, 0, 0) };
        // Six steps over three spans put two in each, so the control points fall on samples 0, 2,
        // 4 and 6.
        var line = SplineHelper.Polyline(points, 6);
        Assert.Equal(7, line.Length);
        Assert.Equal(points[0], line[0]);
        Assert.Equal(points[1], line[2]);
        Assert.Equal(points[2], line[4]);
        Assert.True(Vector3.Distance(points[3], line[6]) < 1e-5f);
    }
}
