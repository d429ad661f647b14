/*
 * Pins the game's number rules by calling static methods directly, with no scene, host or fixture.
 * Each test feeds one method and compares the result with a table whose rows mostly sit on or just
 * beside a threshold, so a change from "less than" to "at most" shows up as a failed row. When a
 * rule is retuned, its boundary rows must move with it.
 */
using System.Numerics;
using TavroParty.Engine;
using TavroParty.Minigames.FoodOrNotFood;

namespace TavroParty.Tests.FoodOrNotFood;

/// <summary>The rules of Food or Not Food that are plain arithmetic: points, gestures, spawn rates, clock.</summary>
public class FONRulesTests
{
    /// <summary>
    /// The rows fit 2000 / (1 + age) plus 100 for each food after the first in the run, with the
    /// fraction dropped: age 5.9 gives 2000 / 6.9 = 289.86, so 289.
    /// </summary>
    [Theory]
    [InlineData(0f, 1, 2000)]   // eaten the moment it appeared
    [InlineData(3f, 1, 500)]
    [InlineData(1f, 1, 1000)]
    [InlineData(1f, 3, 1200)]   // third of a run: 200 more
    [InlineData(1f, 4, 1300)]
    [InlineData(0.5f, 2, 1433)] // 2000 / 1.5 = 1333.33 plus 100, truncated
    [InlineData(5.9f, 1, 289)]
    public void Points_fall_with_age_and_rise_with_the_run(float age, int combo, int points) =>
        Assert.Equal(points, FONGameController.PointsFor(age, combo));

    // Reference pixels (1080 × 1920): swipes need more than 60, taps less than 30 at the release.
    [Theory]
    [InlineData(0f, 61f, true, SwipeKind.Swipe)]
    [InlineData(61f, 0f, false, SwipeKind.Swipe)]      // while held too
    [InlineData(-45f, -45f, false, SwipeKind.None)]
    [InlineData(60f, 0f, true, SwipeKind.None)]         // exactly the swipe distance is not yet a swipe
    [InlineData(45f, 10f, true, SwipeKind.None)]        // the dead zone: released between the distances
    [InlineData(29f, 29f, true, SwipeKind.Tap)]
    [InlineData(30f, 0f, true, SwipeKind.None)]         // exactly the tap distance is not a tap
    [InlineData(10f, 5f, false, SwipeKind.None)]        // a tap only counts at the release
    [InlineData(0f, 0f, true, SwipeKind.Tap)]
    public void Gestures_are_swipes_taps_or_nothing(float dx, float dy, bool released, SwipeKind kind)
    {
        // The anchor is away from the origin, so only the movement from it may count. Distances
        // are judged per axis, not along the diagonal: (-45, -45) is about 64 long yet no swipe,
        // and (29, 29) is about 41 long yet still a tap.
        var anchor = new Vector2(300f, 900f);
        Assert.Equal(kind, SwipeDetector.Classify(anchor, anchor + new Vector2(dx, dy), released, 60f, 30f));
    }

    /// <summary>
    /// Sizes are compared without their sign, so -100 beats 99 and gives Left; the sign then picks
    /// the side, with positive y as Up.
    /// </summary>
    [Theory]
    [InlineData(100f, 20f, SwipeDirection.Right)]
    [InlineData(-100f, 99f, SwipeDirection.Left)]
    [InlineData(50f, 50f, SwipeDirection.Right)] // a tie goes sideways
    [InlineData(10f, 80f, SwipeDirection.Up)]
    [InlineData(-10f, -80f, SwipeDirection.Down)]
    public void Swipe_direction_is_the_larger_movement(float dx, float dy, SwipeDirection direction) =>
        Assert.Equal(direction, SwipeDetector.DirectionOf(Vector2.Zero, new Vector2(dx, dy)));

    /// <summary>
    /// Each limit belongs to the slower band: 7.5 still gives 1.5 seconds, and 7.51 gives 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.5f)]
    [InlineData(7.5f, 1.5f)]
    [InlineData(7.51f, 1f)]
    [InlineData(11.25f, 1f)]
    [InlineData(11.26f, 0.5f)]
    [InlineData(14.8f, 0.5f)]
    public void Spawn_interval_shortens_as_the_clock_runs(float elapsed, float interval) =>
        Assert.Equal(interval, FONSpawnController.SpawnRateFor(elapsed));

    /// <summary>
    /// Here 7.5 already belongs to the later band, unlike in the spawn interval, while 10.5 still
    /// belongs to the earlier one. Gold food has the same life early and late.
    /// </summary>
    [Theory]
    [InlineData(ItemType.food, 0f, 6f)]
    [InlineData(ItemType.food, 7.49f, 6f)]
    [InlineData(ItemType.food, 7.5f, 4f)]
    [InlineData(ItemType.food, 10.5f, 4f)]
    [InlineData(ItemType.food, 10.51f, 3f)]
    [InlineData(ItemType.goldFood, 2f, 1.5f)]
    [InlineData(ItemType.goldFood, 12f, 1.5f)]
    public void Life_time_by_kind_and_clock(ItemType type, float elapsed, float lifeTime) =>
        Assert.Equal(lifeTime, FONFoodItem.LifeTimeFor(type, elapsed));

    /// <summary>
    /// No finite age can reach infinity, so an age check needs no special case for non-food.
    /// </summary>
    [Fact]
    public void Non_food_never_expires() => Assert.True(float.IsPositiveInfinity(FONFoodItem.LifeTimeFor(ItemType.notFood, 3f)));

    /// <summary>
    /// Rolls run from 1 to 100 with both ends included: 1 to 70 is 70 values, 71 to 95 is 25 and 96
    /// to 100 is 5.
    /// </summary>
    [Theory]
    [InlineData(1, ItemType.food)]
    [InlineData(70, ItemType.food)]
    [InlineData(71, ItemType.notFood)]
    [InlineData(95, ItemType.notFood)]
    [InlineData(96, ItemType.goldFood)]
    [InlineData(100, ItemType.goldFood)]
    public void The_spawn_roll_gives_70_25_5(int roll, ItemType type) => Assert.Equal(type, FONSpawnController.ItemForRoll(roll));

    /// <summary>
    /// The rows agree with the seconds left of 15, rounded up and held between 1 and 3: 13.8 leaves
    /// 1.2 and shows 2, while 16 would fall below zero and shows 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 3)]
    [InlineData(11.3f, 3)]
    [InlineData(12.5f, 3)]
    [InlineData(13.0f, 2)]
    [InlineData(13.8f, 2)]
    [InlineData(14.0f, 1)]
    [InlineData(14.89f, 1)]
    [InlineData(16f, 1)]
    public void Countdown_is_three_two_one_and_never_zero(float elapsed, int shown) => Assert.Equal(shown, FONTimer.CountdownFor(elapsed));

    /// <summary>
    /// The colour changes exactly at 50 and 75, which belong to the later band.
    /// </summary>
    [Theory]
    [InlineData(0f, 1, 172, 67)]
    [InlineData(49.9f, 1, 172, 67)]
    [InlineData(50f, 223, 128, 1)]
    [InlineData(74.9f, 223, 128, 1)]
    [InlineData(75f, 253, 11, 30)]
    [InlineData(99f, 253, 11, 30)]
    public void Clock_face_goes_green_orange_red(float percent, int r, int g, int b)
    {
        var c = FONTimer.ColorFor(percent);
        // Channels are fractions of 255, and the alpha is the same in all three bands.
        Assert.Equal(new Color(r / 255f, g / 255f, b / 255f, 230 / 255f), c);
    }
}
