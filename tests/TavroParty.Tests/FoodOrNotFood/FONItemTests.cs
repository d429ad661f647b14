/*
 * Drives food items through real pointer gestures and checks what becomes of them: fed to the
 * mouth, thrown away, tapped aside or expired. Item positions are turned into canvas coordinates,
 * pressed and dragged through Host, and the outcome is read from the item's canMoveTo flags, the
 * controller's selection and the state of the spawn points. The spawner is off in most tests so
 * that the placed items are the only ones, and the spawner tests call SpawnFoodItem directly or
 * let the clock run. Selection and spawn points are shared by all items, so several tests use two
 * items to catch one disturbing the other.
 */
using System.Numerics;
using TavroParty.Engine.Objects;
using TavroParty.Minigames.FoodOrNotFood;

namespace TavroParty.Tests.FoodOrNotFood;

/// <summary>Items and their four endings, the spawner's rules, and what a swipe, a tap or a half-gesture does.</summary>
public class FONItemTests
{
    private static FonFixture Quiet(int seed = 3)
    {
        var f = new FonFixture(seed);
        f.StartPlay();
        f.Spawner.enabled = false;
        return f;
    }

    /// <summary>Presses on the item and moves the finger far enough for one swipe; the finger stays down.</summary>
    private static void SwipeFrom(FonFixture f, FONFoodItem item, Vector2 toward)
    {
        // Worked out once, before the press, so the 70 and 150 unit moves are measured from where
        // the finger went down even if the item moves meanwhile. The target must differ from this
        // point, or there is no direction to normalize.
        var at = f.WorldToCanvas(item.transform.position);
        f.Host.PointerDown(at);
        f.Host.Step();
        var dir = Vector2.Normalize(toward - at);
        f.Host.PointerMove(at + dir * 70f);
        f.Host.Step();
        f.Host.PointerMove(at + dir * 150f);
        f.Host.Step();
    }

    /// <summary>
    /// The sign of the item's world X picks the side, and zero counts as right. The result is a
    /// canvas point far outside the item, with a slight vertical offset so the swipe is not
    /// perfectly level.
    /// </summary>
    private static Vector2 Outward(FonFixture f, FONFoodItem item) =>
        f.WorldToCanvas(item.transform.position) + new Vector2(item.transform.position.X < 0f ? -400f : 400f, 30f);

    private static int Free(FonFixture f)
    {
        int n = 0;
        foreach (var p in f.Spawner.spawnPositions)
            if (p.gameObject.GetComponent<FONSpawnPosition>()!.GetStatus() == FONSpawnPosition.Free) n++;
        return n;
    }

    private static bool IsFree(FonFixture f, int i) =>
        f.Spawner.spawnPositions[i].gameObject.GetComponent<FONSpawnPosition>()!.GetStatus() == FONSpawnPosition.Free;

    [Fact]
    public void Items_fly_in_from_their_own_side_and_hover_on_their_point()
    {
        using var f = Quiet();
        var left = f.Spawner.SpawnFoodItem(ItemType.food, 1)!.GetComponent<FONFoodItem>()!;
        var right = f.Spawner.SpawnFoodItem(ItemType.food, 4)!.GetComponent<FONFoodItem>()!;
        f.Host.Step();
        // After one frame the item must still be more than one world unit outside its point, which
        // shows it flies in and does not simply appear there.
        Assert.True(left.transform.position.X < f.Spawner.spawnPositions[1].position.X - 1f, "the left item enters from the left");
        Assert.True(right.transform.position.X > f.Spawner.spawnPositions[4].position.X + 1f, "the right item enters from the right");
        f.Host.Run(0.7f);
        Assert.False(left.canMoveToInitPos);
        Assert.Equal(f.Spawner.spawnPositions[1].position.X, left.transform.position.X, 2);
        // Hovering moves the item up and down around initPos, so its height is checked against the
        // amplitude and not against a fixed value.
        Assert.InRange(left.transform.position.Y - left.initPos.Y, -FONFoodItem.HoverAmplitude - 1e-3f, FONFoodItem.HoverAmplitude + 1e-3f);
        Assert.Equal(FONFoodItem.Tag, left.gameObject.tag);
    }

    [Fact]
    public void A_swipe_at_the_mouth_feeds_and_frees_the_point_at_once_so_the_next_item_can_be_taken_in_flight()
    {
        using var f = Quiet();
        var a = f.Place(ItemType.food, 2);
        var b = f.Place(ItemType.food, 5);
        SwipeFrom(f, a, f.MouthCanvas);
        Assert.True(a.canMoveToMouth);
        Assert.False(f.Controller.hasObjectSelected);
        // Read while the finger is still down: feeding gives up both the selection and the point
        // straight away, without waiting for the release or the bite.
        Assert.True(IsFree(f, 2));
        f.Host.PointerUp(f.MouthCanvas);
        f.Host.Step();
        // While the first still flies, the second is picked up and thrown.
        Assert.True(a.gameObject.activeInHierarchy);
        SwipeFrom(f, b, Outward(f, b));
        Assert.True(b.canMoveToCancelPos);
        Assert.Same(b.gameObject, f.Controller.currentFoodItem);
        f.UntilGone(a);
        Assert.True(f.Controller.score > 0);
    }

    [Fact]
    public void A_thrown_item_stays_selected_until_it_has_left_then_puffs_smoke_and_frees_its_point()
    {
        using var f = Quiet();
        var a = f.Place(ItemType.food, 0);
        var b = f.Place(ItemType.notFood, 3);
        SwipeFrom(f, a, Outward(f, a));
        Assert.True(a.canMoveToCancelPos);
        // Unlike a fed item, a thrown one keeps the selection and its point for as long as it is
        // in view.
        Assert.True(f.Controller.hasObjectSelected);
        Assert.False(IsFree(f, 0));
        f.Host.PointerUp(Outward(f, a));
        f.Host.Step();
        // Pressing the other item while the first is still in view does not take it.
        Assert.True(a.IsOnScreen());
        f.Host.PointerDown(f.WorldToCanvas(b.transform.position));
        f.Host.Step();
        Assert.NotSame(b.gameObject, f.Controller.currentFoodItem);
        // Releasing 45 units from the press is neither a tap nor a swipe, so this gesture cannot
        // push the second item away by itself.
        f.Host.PointerUp(f.WorldToCanvas(b.transform.position) + new Vector2(45f, 0f));
        f.Host.Step();
        f.UntilGone(a, 2f);
        Assert.True(IsFree(f, 0));
        Assert.False(f.Controller.hasObjectSelected);
        Assert.NotNull(GameObject.FindObjectOfType<FONSmokeController>());
        Assert.Equal(0, f.Controller.score);
    }

    [Fact]
    public void A_tap_pushes_the_item_away_sideways()
    {
        using var f = Quiet();
        var a = f.Place(ItemType.notFood, 4);
        var at = f.WorldToCanvas(a.transform.position);
        f.Host.Tap(at);
        Assert.True(a.canMoveToCancelPos);
        Assert.False(a.isMoving);
        float x = a.transform.position.X;
        f.Host.Step(3);
        // Point 4 is on the right, so outwards means a growing X.
        Assert.True(a.transform.position.X > x, "pushed outwards on its own side");
        f.UntilGone(a, 2f);
        Assert.True(IsFree(f, 4));
    }

    [Fact]
    public void A_release_between_the_tap_and_swipe_distances_leaves_the_item_selected_where_it_is()
    {
        using var f = Quiet();
        var a = f.Place(ItemType.food, 1);
        var at = f.WorldToCanvas(a.transform.position);
        f.Host.Drag(at, at + new Vector2(45f, 0f), 3);
        Assert.True(f.Controller.hasObjectSelected);
        Assert.Same(a.gameObject, f.Controller.currentFoodItem);
        Assert.False(a.isMoving);
        Assert.False(a.canMoveToCancelPos);
    }

    [Fact]
    public void A_swipe_that_starts_off_any_item_does_nothing()
    {
        using var f = Quiet();
        var a = f.Place(ItemType.food, 2);
        // Point 0 is empty, so the press hits no item, although the drag ends at the mouth just as
        // a real feeding swipe would.
        var empty = f.WorldToCanvas(f.Spawner.spawnPositions[0].position);
        f.Host.Drag(empty, f.MouthCanvas, 6);
        f.Host.Step(10);
        Assert.False(a.isMoving);
        Assert.False(f.Controller.hasObjectSelected);
        Assert.Equal(0, f.Controller.score);
    }

    [Fact]
    public void A_second_swipe_on_an_item_already_moving_changes_nothing()
    {
        using var f = Quiet();
        var a = f.Place(ItemType.food, 3);
        var at = f.WorldToCanvas(a.transform.position);
        // Thrown outwards, then dragged on toward the mouth in the same gesture.
        f.Host.PointerDown(at);
        f.Host.Step();
        var outward = at + new Vector2(200f, 0f);
        for (int i = 1; i <= 3; i++) { f.Host.PointerMove(Vector2.Lerp(at, outward, i / 3f)); f.Host.Step(); }
        // The target chosen by the first swipe is kept for comparison. The drag to the mouth in
        // the same gesture must neither replace it nor start the eating clip.
        var cancel = a.cancelPos;
        for (int i = 1; i <= 4; i++) { f.Host.PointerMove(Vector2.Lerp(outward, f.MouthCanvas, i / 4f)); f.Host.Step(); }
        f.Host.PointerUp(f.MouthCanvas);
        f.Host.Step();
        Assert.False(a.canMoveToMouth);
        Assert.Equal(cancel, a.cancelPos);
        Assert.Equal(FONCharacterController.Idle, f.Character.characterAnim!.currentClipName);
    }

    [Fact]
    public void A_press_on_an_item_already_sent_to_the_mouth_cannot_take_it_again_or_free_a_point_twice()
    {
        using var f = Quiet();
        var a = f.Place(ItemType.food, 2);
        f.Feed(a, frames: 3);
        Assert.True(a.canMoveToMouth);
        // A new item takes the freed point while the first is still on its way.
        var b = f.Spawner.SpawnFoodItem(ItemType.food, 2)!.GetComponent<FONFoodItem>()!;
        // Taken after the new item has spawned, from where the first one is now in flight, so the
        // press lands on the moving item and not on its old point.
        var flying = f.WorldToCanvas(a.transform.position);
        f.Host.PointerDown(flying);
        f.Host.Step();
        for (int i = 1; i <= 4; i++) { f.Host.PointerMove(flying + new Vector2(-30f * i, 0f)); f.Host.Step(); }
        f.Host.PointerUp(flying + new Vector2(-120f, 0f));
        f.Host.Step();
        // If the item in flight could be taken again, its ending would free point 2 a second time
        // and leave the new item on a point marked free.
        Assert.False(IsFree(f, 2), "the new item's point is still taken");
        f.UntilGone(a);
        Assert.True(b.gameObject.activeInHierarchy);
        Assert.Equal(1, f.Controller.combo);
    }

    [Fact]
    public void With_every_point_taken_a_due_spawn_is_dropped_and_a_taken_point_falls_to_the_first_free_one()
    {
        using var f = Quiet();
        var first = f.Spawner.SpawnFoodItem(ItemType.notFood, 3)!;
        var redirected = f.Spawner.SpawnFoodItem(ItemType.notFood, 3)!;
        // Point 3 is taken, so the request falls to the first free point, which is 0.
        Assert.Equal(0, redirected.GetComponent<FONFoodItem>()!.GetSpawnPosition());
        // Two points are taken already, and -1 asks for no particular one, so four more fill all
        // six. The next spawn must return null and leave the item count at six.
        for (int i = 0; i < 4; i++) f.Spawner.SpawnFoodItem(ItemType.notFood, -1);
        Assert.Equal(0, Free(f));
        Assert.Null(f.Spawner.SpawnFoodItem(ItemType.food, -1));
        Assert.Equal(6, GameObject.FindGameObjectsWithTag(FONFoodItem.Tag).Count);
        Assert.Equal(3, first.GetComponent<FONFoodItem>()!.GetSpawnPosition());
    }

    [Fact]
    public void Spawns_come_at_half_a_second_then_every_interval_of_the_clock()
    {
        using var f = new FonFixture(seed: 8);
        f.StartPlay();
        var times = new List<float>();
        int count = 0;
        // Keep every point free so nothing is dropped: clear each item as it appears.
        while (f.Timer.timePassed < 12.2f && !f.Controller.isGameOver)
        {
            f.Host.Step();
            var items = GameObject.FindGameObjectsWithTag(FONFoodItem.Tag);
            if (items.Count > count) times.Add(f.Timer.timePassed);
            foreach (var go in items)
            {
                var item = go.GetComponent<FONFoodItem>()!;
                // The point is freed by hand because the item is destroyed without going through
                // any of its own endings, and a taken point could cause a due spawn to be dropped.
                f.Spawner.SpawnPositonVacated(item.GetSpawnPosition());
                GameObject.Destroy(go);
            }
            // The screen was cleared this frame, so any item found in the next one is a new spawn.
            count = 0;
        }
        Assert.InRange(times[0], 0.5f, 0.55f);
        for (int i = 1; i < times.Count; i++)
        {
            // The interval is read every frame, so one that shortens mid-wait ends the wait sooner.
            float gap = times[i] - times[i - 1];
            // For a gap that spans a change of rate, the shorter interval at its end is the lower
            // bound and the longer one at its start the upper. Each gets 0.05 s for frame steps.
            Assert.InRange(gap, FONSpawnController.SpawnRateFor(times[i]) - 0.05f, FONSpawnController.SpawnRateFor(times[i - 1]) + 0.05f);
        }
        // Makes sure the run got far enough to include a late spawn. Otherwise the loop above
        // could pass on the early gaps alone.
        Assert.Contains(times, t => t > 11.25f);
    }

    [Fact]
    public void An_untaken_gold_watch_leaves_after_a_second_and_a_half_but_a_non_food_stays()
    {
        using var f = Quiet();
        var watch = f.Place(ItemType.goldFood, 0, 0.1f);
        var shoe = f.Place(ItemType.notFood, 3, 0.1f);
        // With the 0.1 s given to Place, the watch is about 1.4 s old here and must stay. The next
        // 0.3 s takes it to about 1.7 s, past its limit of 1.5 s.
        f.Host.Run(1.3f);
        Assert.False(watch.isMoving);
        f.Host.Run(0.3f);
        Assert.True(watch.canMoveToTimeExpirePos);
        Assert.True(IsFree(f, 0), "an expired item frees its point");
        f.UntilGone(watch, 5f);
        f.Host.Run(5f);
        Assert.True(shoe.gameObject.activeInHierarchy);
        Assert.False(shoe.isMoving);
    }

    [Fact]
    public void An_item_let_go_without_a_swipe_still_expires_and_gives_its_point_back()
    {
        using var f = Quiet();
        var watch = f.Place(ItemType.goldFood, 1, 0.7f);
        var at = f.WorldToCanvas(watch.transform.position);
        f.Host.Drag(at, at + new Vector2(40f, 0f), 2);
        // Let go in the dead zone, the watch is still the selected item. Its expiry must therefore
        // clear the selection as well as the point, or nothing else could be picked up.
        Assert.Same(watch.gameObject, f.Controller.currentFoodItem);
        f.Host.Run(0.9f);
        Assert.True(watch.canMoveToTimeExpirePos);
        Assert.False(f.Controller.hasObjectSelected);
        Assert.True(IsFree(f, 1));
    }

    [Fact]
    public void A_held_item_does_not_expire()
    {
        using var f = Quiet();
        var watch = f.Place(ItemType.goldFood, 5, 0.7f);
        f.Host.PointerDown(f.WorldToCanvas(watch.transform.position));
        // Well past the 1.5 s at which an untouched watch leaves, so only the finger holding it
        // can explain that it is still there.
        f.Host.Run(2.5f);
        Assert.False(watch.isMoving);
        Assert.True(watch.isMouseDown);
        Assert.Equal(FONFoodItem.PressedScale, watch.transform.localScale.X, 3);
        // Let go in the dead zone: neither a tap nor a swipe, so it expires now.
        f.Host.PointerUp(f.WorldToCanvas(watch.transform.position) + new Vector2(45f, 0f));
        f.Host.Step(2);
        // The time limit passed during the hold, so the expiry comes within two frames of the
        // release and no new wait begins.
        Assert.True(watch.canMoveToTimeExpirePos);
    }
}
