/*
 * Checks that smoke puffs and gold watch callouts are hidden and reused instead of being built
 * again, and that reuse leaves no trace in how they look or move. Each test starts play on a real
 * scene through Quiet, triggers a showing and lets the host step until it is hidden. It then
 * triggers another and compares the object's identity, the idle counts and, for single showings,
 * the frame-by-frame recordings. WatchPuff and Flight advance the game as they record, so the idle
 * count is read only after they return.
 */
using System.Numerics;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Rendering;
using TavroParty.Minigames.FoodOrNotFood;

namespace TavroParty.Tests.FoodOrNotFood;

/// <summary>Puffs and watch callouts are shown again once done; a second showing must look exactly like the first.</summary>
public class FONPoolTests
{
    /// <summary>
    /// Disabling the spawner stops its own frame updates, but the tests still call its methods
    /// directly. The caller owns the fixture and must dispose of it.
    /// </summary>
    private static FonFixture Quiet()
    {
        var f = new FonFixture(5);
        f.StartPlay();
        f.Spawner.enabled = false;
        return f;
    }

    /// <summary>
    /// Hidden puffs are included on purpose: a count of one after two showings proves that no
    /// second copy was built. Smoke parented to another object is left out.
    /// </summary>
    private static List<FONSmokeController> Puffs() =>
        GameObject.FindObjectsOfType<FONSmokeController>(includeInactive: true).FindAll(s => s.smokeType == SmokeType.smokeBomb && s.transform.parent == null);

    /// <summary>Frame by frame: where the puff is, how big and how faded, from its showing until it is hidden.</summary>
    private static List<(Vector3 at, Vector3 scale, float alpha)> WatchPuff(FonFixture f, FONSmokeController puff)
    {
        var seen = new List<(Vector3, Vector3, float)>();
        var sprite = puff.GetComponent<SpriteRenderer>()!;
        // Each state is recorded before the step, so entry 0 is the puff as it was shown, before
        // any frame ran. The guard turns a puff that never hides into a failed assertion instead
        // of an endless loop.
        for (int guard = 0; guard < 200 && puff.gameObject.activeSelf; guard++)
        {
            seen.Add((puff.transform.position, puff.transform.localScale, sprite.color.A));
            f.Host.Step();
        }
        Assert.False(puff.gameObject.activeSelf, "the puff never went");
        return seen;
    }

    [Fact]
    public void A_faded_puff_is_shown_again_at_the_new_spot_exactly_as_a_new_one()
    {
        using var f = Quiet();
        f.Spawner.InstantiateSmoke(1);
        var first = Assert.Single(Puffs());
        var firstRun = WatchPuff(f, first);
        Assert.Equal(1, f.Spawner.idleSmokeCount);
        Assert.False(first.gameObject.IsDestroyed);

        f.Spawner.InstantiateSmoke(4);
        var second = Assert.Single(Puffs());
        Assert.Same(first, second);
        Assert.Equal(0, f.Spawner.idleSmokeCount);
        var secondRun = WatchPuff(f, second);

        Assert.Equal(firstRun.Count, secondRun.Count);
        // The two showings use different spawn points, so positions can match only after adding
        // the distance between them.
        var shift = f.Spawner.spawnPositions[4].position - f.Spawner.spawnPositions[1].position;
        for (int i = 0; i < firstRun.Count; i++)
        {
            Assert.Equal(firstRun[i].at + shift, secondRun[i].at);
            Assert.Equal(firstRun[i].scale, secondRun[i].scale);
            Assert.Equal(firstRun[i].alpha, secondRun[i].alpha, 5);
        }
    }

    [Fact]
    public void Puffs_that_overlap_each_get_their_own_copy_and_all_come_back()
    {
        using var f = Quiet();
        f.Spawner.InstantiateSmoke(0);
        // After 0.3 seconds the first puff is still showing, so none is idle and the next call
        // needs a second copy.
        f.Host.Run(0.3f);
        f.Spawner.InstantiateSmoke(3);
        Assert.Equal(2, Puffs().FindAll(p => p.gameObject.activeSelf).Count);
        f.Host.Run(1.5f);
        Assert.Empty(Puffs().FindAll(p => p.gameObject.activeSelf));
        Assert.Equal(2, f.Spawner.idleSmokeCount);
        f.Spawner.InstantiateSmoke(2);
        f.Spawner.InstantiateSmoke(5);
        // Counts hidden puffs too: two more showings took both idle copies and built no third.
        Assert.Equal(2, Puffs().Count);
        Assert.Equal(0, f.Spawner.idleSmokeCount);
    }

    private static OnScreenPoints? WatchCallout() =>
        GameObject.FindObjectsOfType<OnScreenPoints>().Find(p => p.onScreenType == OnScreenType.gold);

    private static List<Vector3> Flight(FonFixture f, OnScreenPoints callout)
    {
        var seen = new List<Vector3>();
        for (int guard = 0; guard < 400 && callout.gameObject.activeSelf; guard++)
        {
            seen.Add(callout.transform.position);
            f.Host.Step();
        }
        Assert.False(callout.gameObject.activeSelf, "the watch never reached the clock");
        return seen;
    }

    [Fact]
    public void A_second_watch_callout_reuses_the_first_and_flies_the_same_way_to_the_clock()
    {
        using var f = Quiet();
        // Both showings use the same spawn point and settling time, so the two flights start alike
        // and can be compared without a shift.
        f.Eat(f.Place(ItemType.goldFood, 4, 0.3f));
        var first = WatchCallout();
        Assert.NotNull(first);
        var firstFlight = Flight(f, first!);
        Assert.Equal(1, f.Controller.idleGoldWatchCallouts);

        f.Eat(f.Place(ItemType.goldFood, 4, 0.3f));
        var second = WatchCallout();
        Assert.Same(first, second);
        // Drawn over what was on the canvas before it, and under the bonus caption that follows it.
        Assert.Equal(f.Controller.bonusTimeOnScreenHandle!.transform.GetSiblingIndex() - 1, second!.transform.GetSiblingIndex());
        var secondFlight = Flight(f, second);

        Assert.Equal(firstFlight.Count, secondFlight.Count);
        // The clock's time is later the second time round, so the float sums may differ in the last digits.
        for (int i = 0; i < firstFlight.Count; i++) Assert.True(Vector3.Distance(firstFlight[i], secondFlight[i]) < 0.01f, $"frame {i}: {firstFlight[i]} then {secondFlight[i]}");
        var clock = GameObject.Find(OnScreenPoints.ClockPath)!.transform.position;
        // Depth is dropped and the margin is wide because the last recorded position is from
        // before the step that hid the callout.
        Assert.True(Vector2.Distance(new(secondFlight[^1].X, secondFlight[^1].Y), new(clock.X, clock.Y)) < 200f);
    }
}
