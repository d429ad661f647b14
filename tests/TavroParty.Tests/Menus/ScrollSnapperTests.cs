/*
 * Checks how ScrollSnapper brings a ScrollRect to rest on a whole page. The constructor builds a
 * strip of five pages and keeps hold of it and its snapper; tests then release it at a chosen
 * position and speed, jump to an index, or drag it with the pointer. Positions are normalized from
 * 0 to 1, so five pages rest at 0, 0.25, 0.5, 0.75 and 1.
 */
using System.Numerics;
using TavroParty.Engine.Hosting;
using TavroParty.Engine.UI;
using TavroParty.Menus;

namespace TavroParty.Tests.Menus;

/// <summary>A horizontal strip of five pages settles on whole pages after a drag or a fling.</summary>
public sealed class ScrollSnapperTests
{
    private readonly HeadlessHost host = new(3);
    private readonly ScrollRect strip;
    private readonly ScrollSnapper snapper;

    public ScrollSnapperTests()
    {
        host.World.MakeCurrent();
        ScrollRect? made = null;
        host.World.Scenes.Register(1, "Strip", _ =>
        {
            var canvas = UIBuilder.Canvas();
            var scroll = UIBuilder.ScrollList(canvas.transform, "Strip", vertical: false);
            scroll.rectTransform.Place(Anchors.Center, Vector2.Zero, new Vector2(800f, 400f));
            // Pages are as wide as the 800-unit view, so one page fills it and a step between
            // pages is a quarter of the scroll range.
            for (int i = 0; i < 5; i++) UIBuilder.Box(scroll.content!, "Page" + i, Engine.Color.White, new Vector2(800f, 400f)).Preferred(800f, 400f);
            scroll.gameObject.AddComponent<ScrollSnapper>().myScrollRect = scroll;
            // The scene's build callback returns nothing, so the strip is handed out through this
            // variable, which is null until the scene has loaded.
            made = scroll;
        });
        host.World.Scenes.LoadScene(1);
        host.Step(2);
        strip = made!;
        snapper = strip.GetComponent<ScrollSnapper>()!;
    }

    /// <summary>What the end of a drag leaves: the strip at a position with a glide speed, and the snapper told the finger lifted.</summary>
    private void ReleaseAt(float position, float speed)
    {
        // Position and speed must be set before OnEndDrag, which chooses the target page from
        // them.
        strip.horizontalNormalizedPosition = position;
        strip.velocity = new Vector2(speed, 0f);
        snapper.OnEndDrag();
    }

    [Fact]
    public void Released_slowly_at_six_tenths_it_settles_on_the_middle_page()
    {
        // 0.6 / 0.25 = 2.4, so the nearest page is 2, resting at 0.5.
        ReleaseAt(0.6f, speed: 0f);
        host.Run(1f);
        Assert.Equal(2, snapper.GetScrollIndex());
        Assert.Equal(0.5f, strip.horizontalNormalizedPosition, 3);
        Assert.Equal(3, snapper.GetElementIndex());
    }

    [Theory]
    [InlineData(7, 4, 1f)]
    [InlineData(-2, 0, 0f)]
    [InlineData(1, 1, 0.25f)]
    public void Snapping_to_a_page_clamps_to_the_pages_there_are(int index, int page, float position)
    {
        snapper.SnapToIndex(index);
        // Index and position are read before a frame has run, so the jump must be immediate; the
        // later run checks that it also holds.
        Assert.Equal(page, snapper.GetScrollIndex());
        Assert.Equal(position, strip.horizontalNormalizedPosition, 3);
        host.Run(0.5f);
        Assert.Equal(position, strip.horizontalNormalizedPosition, 3);
    }

    /// <summary>
    /// A negative speed leads to later pages. From 0.3, between pages 1 and 2, a flick goes to 2 or
    /// back to 1 by its sign. At the last page it stays on 4, and a speed of 20 is too slow to turn
    /// a page.
    /// </summary>
    [Theory]
    [InlineData(0f, -3000f, 1)]
    [InlineData(0.3f, -3000f, 2)]
    [InlineData(0.3f, 3000f, 1)]
    [InlineData(1f, -3000f, 4)]
    [InlineData(0.5f, 20f, 2)]
    public void A_flick_turns_one_page_its_way_and_settles_within_a_third_of_a_second(float from, float speed, int page)
    {
        ReleaseAt(from, speed);
        host.Run(0.3f);
        Assert.Equal(page, snapper.GetScrollIndex());
        // Two decimals are enough after 0.3 seconds, while the strip may still be closing the last
        // gap; a second later three are required.
        Assert.Equal(page * 0.25f, strip.horizontalNormalizedPosition, 2);
        host.Run(1f);
        Assert.Equal(page * 0.25f, strip.horizontalNormalizedPosition, 3);
    }

    [Fact]
    public void A_drag_turns_the_target_page_with_the_finger()
    {
        var from = new Vector2(540f, 960f);
        // The pull is 900 units against pages of 800, about 1.1 pages, so page 1 is nearest at the
        // end. At step 30 it is 675 units, about 0.84 of a page, which already rounds to 1.
        var to = from + new Vector2(-900f, 0f);
        host.PointerDown(from);
        host.Step();
        for (int i = 1; i <= 40; i++)
        {
            host.PointerMove(Vector2.Lerp(from, to, i / 40f));
            host.Step();
            if (i == 30) Assert.Equal(1, snapper.GetScrollIndex());
        }
        // The finger rests before lifting, so nothing is flung.
        host.Step(20);
        // A resting finger still counts as dragging, so the snapper must wait for the pointer to
        // lift.
        Assert.True(snapper.isDragging);
        host.PointerUp(to);
        host.Run(1.5f);
        Assert.Equal(1, snapper.GetScrollIndex());
        Assert.Equal(0.25f, strip.horizontalNormalizedPosition, 3);
    }

    [Fact]
    public void A_long_frame_lands_on_the_page_instead_of_swinging_past_it()
    {
        ReleaseAt(0.6f, speed: 0f);
        // Frames of a tenth of a second make the movement per step large, so a step that is not
        // limited to the remaining distance would overshoot 0.5.
        host.StepSeconds = 0.1f;
        host.Step(3);
        Assert.Equal(0.5f, strip.horizontalNormalizedPosition, 3);
    }

    [Fact]
    public void A_single_page_stays_at_its_start()
    {
        snapper.SetNumberOfElements(1, 3);
        Assert.Equal(0, snapper.GetScrollIndex());
        // Five pages are 1 / (5 - 1) = 0.25 apart. With one page that divisor is zero, so the
        // increment must be a plain 0 for the position to stay a valid number.
        Assert.Equal(0f, snapper.increment);
        host.Run(0.3f);
        Assert.Equal(0f, strip.horizontalNormalizedPosition, 3);
    }
}
