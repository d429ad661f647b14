/*
 * Checks scrolling by drag, fling and wheel, and the snapping of a strip to whole pages. The tests
 * share two setups: List, a vertical list of buttons, and Strip, a horizontal row of pages with a
 * ScrollSnap. Both step the host once so that sizes are laid out before a test reads or moves
 * anything. Drags are given in canvas units, and the content follows the finger, so dragging up
 * moves a list towards its end.
 */
using System.Numerics;
using TavroParty.Engine.Hosting;
using TavroParty.Engine.UI;

namespace TavroParty.Engine.Tests;

public class UIScrollTests
{
    private const float RowHeight = 150f;

    /// <summary>A list 800 units tall (canvas y 200..1000) holding twenty 150-unit rows: 2200 units hidden.</summary>
    private static (HeadlessHost host, ScrollRect list, List<Button> rows, int[] clicks) List(ScrollMovement movement)
    {
        var host = new HeadlessHost();
        var canvas = UIBuilder.Canvas();
        var list = UIBuilder.ScrollList(canvas.transform, "List").At(Anchors.Bottom, new Vector2(0, 200), new Vector2(1080, 800));
        list.movementType = movement;
        var clicks = new int[20];
        var rows = new List<Button>();
        for (int i = 0; i < 20; i++)
        {
            // Copied per pass because the click handler runs later; capturing i itself would make
            // every handler use its final value, 20, which is outside the array.
            int index = i;
            rows.Add(UIBuilder.Button(list.content!, $"Row{i}", $"Row {i}", () => clicks[index]++).Preferred(height: RowHeight));
        }
        host.Step();
        return (host, list, rows, clicks);
    }

    /// <summary>
    /// Scroll offset of the content: 0 at the top of the list, growing as the content moves up, and
    /// 2200 at the end of the twenty-row list.
    /// </summary>
    private static float Y(ScrollRect list) => list.content!.anchoredPosition.Y;

    [Fact]
    public void A_drag_that_starts_on_a_button_scrolls_the_list_and_does_not_click()
    {
        var (host, list, rows, clicks) = List(ScrollMovement.Elastic);
        Assert.Equal(3000f, list.content!.size.Y, 0.01f);
        // The drag begins on a button on purpose: the list must take the gesture over, so the
        // button neither stays pressed nor counts a click.
        var start = UITestKit.CanvasCentre(rows[1]);
        host.Drag(start, start + new Vector2(0, 300), frames: 30);
        Assert.All(clicks, c => Assert.Equal(0, c));
        Assert.False(rows[1].isPressed);
        Assert.InRange(Y(list), 290f, 330f);

        // A plain tap on a row still clicks it once the list has come to rest.
        host.Run(3f);
        // A row reaches 75 units either side of its centre, so a centre between 300 and 900 keeps
        // the whole row inside the view, which spans 200 to 1000.
        int visible = rows.FindIndex(r => UITestKit.CanvasCentre(r).Y is > 300f and < 900f);
        host.Tap(rows[visible].gameObject);
        Assert.Equal(1, clicks[visible]);
        // The total proves that the tap reached no other row.
        Assert.Equal(1, clicks.Sum());

        // A row scrolled out above the view is clipped: tapping where it now lies, outside the list, does nothing.
        var hidden = rows[0];
        // Row 0 started with its centre at 925, so after scrolling about 300 it lies near 1225,
        // above the list's top edge at 1000.
        Assert.True(UITestKit.CanvasCentre(hidden).Y > 1000f);
        host.Tap(hidden.gameObject);
        Assert.Equal(0, clicks[0]);
    }

    [Fact]
    public void A_clamped_list_stops_dead_at_both_ends()
    {
        var (host, list, _, _) = List(ScrollMovement.Clamped);
        // Pulls down while the list is already at its top. A clamped list must not move at all, so
        // the offset is compared exactly.
        host.Drag(new Vector2(540, 700), new Vector2(540, 300), frames: 10);
        Assert.Equal(0f, Y(list));
        Assert.Equal(1f, list.verticalNormalizedPosition);
        host.Run(1f);
        Assert.Equal(0f, Y(list));

        // Each drag travels 1650 units, so two are used to cover the 2200 hidden ones and push
        // against the end.
        for (int i = 0; i < 2; i++) host.Drag(new Vector2(540, 250), new Vector2(540, 1900), frames: 5);
        Assert.Equal(2200f, Y(list), 0.01f);
        Assert.Equal(0f, list.verticalNormalizedPosition, 0.0001f);
        host.Run(2f);
        Assert.Equal(2200f, Y(list), 0.01f);
        Assert.Equal(Vector2.Zero, list.velocity);
    }

    [Fact]
    public void An_elastic_list_stretches_past_its_end_and_springs_back()
    {
        var (host, list, _, _) = List(ScrollMovement.Elastic);
        // The pointer is driven by hand instead of with Drag so that the offset can be read while
        // the finger is still down.
        host.PointerDown(new Vector2(540, 900));
        host.Step();
        for (int i = 1; i <= 10; i++) { host.PointerMove(new Vector2(540, 900 - 40 * i)); host.Step(); }
        float stretched = Y(list);
        // The finger travels 400 units past the top. The list must give way by at least 20, but by
        // less than the full distance, because the pull is damped.
        Assert.InRange(stretched, -400f, -20f);
        Assert.True(stretched > -400f + 1f, "the pull past the end is damped");
        host.PointerUp(new Vector2(540, 500));
        host.Run(1f);
        Assert.Equal(0f, Y(list), 0.5f);
    }

    [Fact]
    public void A_fling_glides_on_slowing_down_and_comes_to_rest_inside_the_list()
    {
        var (host, list, _, _) = List(ScrollMovement.Clamped);
        // Covers 400 units in three frames, so the list still has speed when the finger lifts.
        host.Drag(new Vector2(540, 300), new Vector2(540, 700), frames: 3);
        float released = Y(list);
        float previousSpeed = list.velocity.Y;
        Assert.True(previousSpeed > 500f, $"a fling leaves the list moving ({previousSpeed})");
        for (int i = 0; i < 20; i++)
        {
            host.Step();
            // The speed may stay level or fall from frame to frame but never rise, while the check
            // after the loop makes sure the list really travelled on.
            Assert.True(list.velocity.Y <= previousSpeed);
            previousSpeed = list.velocity.Y;
        }
        Assert.True(Y(list) > released + 50f);

        host.Run(6f);
        Assert.Equal(Vector2.Zero, list.velocity);
        // Compares two positions half a second apart exactly, which would reveal a list that
        // reports zero velocity and still creeps.
        float rest = Y(list);
        host.Run(0.5f);
        Assert.Equal(rest, Y(list));
        Assert.InRange(rest, 0f, 2200f);
    }

    [Fact]
    public void A_finger_on_a_gliding_list_stops_it()
    {
        var (host, list, _, _) = List(ScrollMovement.Elastic);
        host.Drag(new Vector2(540, 300), new Vector2(540, 600), frames: 3);
        host.Step(2);
        // Makes sure there is a glide to stop; otherwise the held position would prove nothing.
        Assert.NotEqual(0f, list.velocity.Y);
        host.PointerDown(new Vector2(540, 600));
        host.Step();
        // Taken after the frame that handles the press, so any movement from here on would mean
        // the glide had survived it.
        float held = Y(list);
        host.Step(10);
        Assert.Equal(held, Y(list));
        host.PointerUp(new Vector2(540, 600));
        host.Step();
    }

    [Fact]
    public void The_wheel_scrolls_the_list_under_the_pointer_within_its_ends()
    {
        var (host, list, _, _) = List(ScrollMovement.Elastic);
        var input = host.World.Input;
        // The input system takes screen positions, so the canvas point is converted first.
        input.MovePointer(0, host.CanvasToScreen(new Vector2(540, 600)));
        // Negative wheel steps move towards the end of the list, each by scrollSensitivity units.
        input.AddScroll(-2f);
        host.Step();
        Assert.Equal(2 * list.scrollSensitivity, Y(list), 0.01f);
        Assert.True(input.pointerOverUI);
        // From two steps down, five steps up would overshoot the top by three. The wheel stops at
        // 0 even though this list is elastic.
        input.AddScroll(5f);
        host.Step();
        Assert.Equal(0f, Y(list));

        // Over nothing, the wheel leaves the list alone.
        input.MovePointer(0, host.CanvasToScreen(new Vector2(540, 1500)));
        input.AddScroll(-2f);
        host.Step();
        Assert.Equal(0f, Y(list));
    }

    [Fact]
    public void Normalised_position_runs_from_the_bottom_and_moves_the_content()
    {
        var (host, list, _, _) = List(ScrollMovement.Clamped);
        Assert.Equal(1f, list.verticalNormalizedPosition);
        // The setter moves the content at once, without a step. The offset is (1 - position) ×
        // 2200, so 0.5 gives 1100 and 0 gives 2200.
        list.verticalNormalizedPosition = 0.5f;
        Assert.Equal(1100f, Y(list), 0.01f);
        list.verticalNormalizedPosition = 0f;
        Assert.Equal(2200f, Y(list), 0.01f);
        // Lets the changes above be processed before the handler is attached, so that the quiet
        // frame after it can be expected to raise nothing.
        host.Step();
        var seen = new List<Vector2>();
        list.onValueChanged += v => seen.Add(v);
        host.Step();
        Assert.Empty(seen);
        list.verticalNormalizedPosition = 1f;
        host.Step();
        Assert.Single(seen);
        Assert.Equal(1f, seen[0].Y, 0.0001f);
    }

    [Fact]
    public void Content_shorter_than_the_view_stays_pinned_at_its_top()
    {
        var host = new HeadlessHost();
        var canvas = UIBuilder.Canvas();
        var list = UIBuilder.ScrollList(canvas.transform, "Short").At(Anchors.Bottom, new Vector2(0, 200), new Vector2(1080, 800));
        list.movementType = ScrollMovement.Clamped;
        UIBuilder.Button(list.content!, "Only", "Only", null).Preferred(height: RowHeight);
        host.Step();
        // One row of 150 in a view of 800 leaves nothing to scroll, so neither the pull down nor
        // the pull up may shift it.
        host.Drag(new Vector2(540, 900), new Vector2(540, 300), frames: 6);
        host.Drag(new Vector2(540, 300), new Vector2(540, 900), frames: 6);
        Assert.Equal(0f, Y(list));
    }

    // ---- page snapping ----

    /// <summary>A 400-unit-wide strip of five 400-unit pages (1600 units hidden), centred on the canvas.</summary>
    private static (HeadlessHost host, ScrollRect strip, ScrollSnap snap) Strip()
    {
        var host = new HeadlessHost();
        var canvas = UIBuilder.Canvas();
        var strip = UIBuilder.ScrollList(canvas.transform, "Strip", vertical: false).Centered(Vector2.Zero, new Vector2(400, 300));
        for (int i = 0; i < 5; i++) UIBuilder.Box(strip.content!, $"Page{i}", Color.White, new Vector2(400, 300));
        // Added before the step, so that the first frame already runs with both the pages and the
        // snap in place.
        var snap = strip.gameObject.AddComponent<ScrollSnap>();
        host.Step();
        return (host, strip, snap);
    }

    [Fact]
    public void A_slow_release_at_six_tenths_settles_on_the_middle_page()
    {
        var (host, strip, snap) = Strip();
        Assert.Equal(5, snap.pages);
        Assert.Equal(2000f, strip.content!.size.X, 0.01f);
        var pagesSeen = new List<int>();
        snap.onPageChanged += p => pagesSeen.Add(p);

        // The strip spans x 340 to 740, so the drag starts on it. Moving 960 of 1600 hidden units
        // gives position 0.6. Pages lie 0.25 apart, and 0.6 is nearer to page 2 at 0.5 than to
        // page 3 at 0.75. Over 240 frames that is 4 units a frame, too slow to fling.
        host.Drag(new Vector2(700, 960), new Vector2(700 - 960, 960), frames: 240);
        // Pages are reported as the strip passes them, once each and in order. Page 3 would only
        // become the nearest beyond 0.625.
        Assert.Equal(new[] { 1, 2 }, pagesSeen);
        Assert.Equal(2, snap.currentPage);
        host.Run(1.5f);
        Assert.False(snap.isSettling);
        Assert.Equal(0.5f, strip.horizontalNormalizedPosition, 0.0001f);
    }

    [Fact]
    public void A_fast_fling_glides_before_it_settles_on_a_whole_page()
    {
        var (host, strip, snap) = Strip();
        host.Drag(new Vector2(700, 960), new Vector2(400, 960), frames: 3);
        host.Step();
        // While the strip moves faster than velocityCutoff the snap stays out of the way; it takes
        // over once the glide has slowed.
        Assert.False(snap.isSettling);
        Assert.True(MathF.Abs(strip.velocity.X) > snap.velocityCutoff);
        host.Run(4f);
        float position = strip.horizontalNormalizedPosition;
        Assert.Equal(snap.PagePosition(snap.currentPage), position, 0.0001f);
        Assert.True(snap.currentPage >= 1);
    }

    [Fact]
    public void Snapping_to_a_page_beyond_the_last_lands_on_the_last()
    {
        var (host, strip, snap) = Strip();
        // Five pages have indexes 0 to 4, so 7 becomes 4. The current page changes at once, but
        // the strip needs time to get there.
        snap.SnapTo(7);
        Assert.Equal(4, snap.currentPage);
        host.Run(1.5f);
        Assert.Equal(1f, strip.horizontalNormalizedPosition, 0.0001f);
        // With immediate set, the position is right without another step, and a negative index
        // becomes page 0.
        snap.SnapTo(-2, immediate: true);
        Assert.Equal(0, snap.currentPage);
        Assert.Equal(0f, strip.horizontalNormalizedPosition, 0.0001f);
    }

    [Fact]
    public void A_strip_of_one_page_rests_at_its_start()
    {
        var (host, strip, snap) = Strip();
        snap.pageCount = 1;
        // A single page has no distance to other pages to divide by, so its position must be 0,
        // even for an index such as 3.
        Assert.Equal(0f, snap.PagePosition(3));
        // Pulls the strip off its start first, so that coming to rest at 0 is the work of the
        // snap.
        host.Drag(new Vector2(700, 960), new Vector2(500, 960), frames: 60);
        host.Run(2f);
        Assert.Equal(0, snap.currentPage);
        Assert.Equal(0f, strip.horizontalNormalizedPosition, 0.0001f);
    }
}
