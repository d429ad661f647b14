/*
 * Checks which object receives a press, tap or key, by building small screens and driving them
 * through a headless host. A test builds its scene, steps the host, sends input at chosen points
 * and then reads click counts or button state. Points are in canvas units with y running up; on
 * the default canvas (540, 960) is the centre, where a button without a placement sits. Two
 * private helper types record what reaches them, one as a picker of world objects and one as an
 * event handler.
 */
using System.Numerics;
using TavroParty.Engine.Hosting;
using TavroParty.Engine.Input;
using TavroParty.Engine.Objects;
using TavroParty.Engine.UI;

namespace TavroParty.Engine.Tests;

public class UIHitTests
{
    /// <summary>
    /// Returns the same target whatever the point, and counts its calls so that a test can tell
    /// whether it was asked at all.
    /// </summary>
    private sealed class Picker : IWorldPointerTargetProvider
    {
        public GameObject? target;
        public int calls;
        public int Priority { get; set; }
        public GameObject? PickAt(Vector2 screenPoint) { calls++; return target; }
    }

    /// <summary>
    /// Implementing both pointer interfaces makes the object it is added to a candidate for
    /// presses. Downs and clicks are counted apart so that a test can check both halves of a tap.
    /// </summary>
    private sealed class ClickCounter : Component, IPointerDownHandler, IPointerClickHandler
    {
        public int downs, clicks;
        public void OnPointerDown(PointerEventData e) => downs++;
        public void OnPointerClick(PointerEventData e) => clicks++;
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1600, 900)]
    public void A_tap_at_the_centre_of_a_button_clicks_it_and_a_tap_just_outside_does_not(int w, int h)
    {
        var host = new HeadlessHost(0, w, h);
        var canvas = UIBuilder.Canvas();
        int clicks = 0;
        // Anchored to the bottom left, the button spans x 100 to 500 and y 300 to 460 at either
        // window size, so the same points serve both rows of data. The two misses below fall 4
        // units above its top edge and 4 units left of its left edge.
        var button = UIBuilder.Button(canvas.transform, "Play", "Play", () => clicks++)
            .At(Anchors.BottomLeft, new Vector2(100, 300), new Vector2(400, 160));
        host.Step();

        host.Tap(new Vector2(300, 380));
        Assert.Equal(1, clicks);
        host.Tap(new Vector2(300, 300 + 160 + 4));
        host.Tap(new Vector2(100 - 4, 380));
        Assert.Equal(1, clicks);

        // The same through the window: where the button was drawn is where it takes a press.
        var drawn = UITestKit.DrawnBounds(host.World, button.GetComponent<Image>()!);
        Assert.True(drawn.Width > 0);
        var screen = host.World.Screen;
        Assert.True(screen.viewport.Contains(drawn.center));
        TapWindow(host, drawn.center);
        Assert.Equal(2, clicks);
        TapWindow(host, new Vector2(drawn.xMax + 3, drawn.center.Y));
        TapWindow(host, new Vector2(drawn.center.X, drawn.yMin - 3));
        Assert.Equal(2, clicks);
    }

    private static void TapWindow(HeadlessHost host, Vector2 windowPoint)
    {
        var screenPoint = host.World.Screen.WindowToScreen(windowPoint);
        // The step between press and release gives the interface a frame in which the pointer is
        // down.
        host.World.Input.SetPointer(0, screenPoint, true);
        host.Step();
        host.World.Input.SetPointer(0, screenPoint, false);
        host.Step();
    }

    [Fact]
    public void The_later_sibling_takes_an_overlapping_tap_unless_its_group_lets_taps_through()
    {
        var host = new HeadlessHost();
        var canvas = UIBuilder.Canvas();
        int under = 0, over = 0;
        UIBuilder.Button(canvas.transform, "Under", "Under", () => under++);
        // Its centre is moved 100 to the right, so this button spans x 400 to 880. A tap at x 560
        // falls on it and, only 20 units off the canvas centre, on the button beneath as well.
        var top = UIBuilder.Button(canvas.transform, "Over", "Over", () => over++).Centered(new Vector2(100, 0), new Vector2(480, 140));
        host.Step();

        host.Tap(new Vector2(560, 960));
        Assert.Equal((0, 1), (under, over));

        var group = UIBuilder.Group(top);
        group.blocksRaycasts = false;
        host.Tap(new Vector2(560, 960));
        Assert.Equal((1, 1), (under, over));
    }

    [Fact]
    public void A_canvas_with_a_higher_sorting_order_is_on_top_whatever_order_they_were_made_in()
    {
        var host = new HeadlessHost();
        // The popup canvas is made first, so creation order alone would put it underneath; its
        // sorting order of 10 against 0 is what lets it win.
        var popup = UIBuilder.Canvas("Popups", sortingOrder: 10);
        var main = UIBuilder.Canvas("Main", sortingOrder: 0);
        int popupClicks = 0, mainClicks = 0;
        UIBuilder.Button(popup.transform, "Ok", "Ok", () => popupClicks++);
        UIBuilder.Button(main.transform, "Play", "Play", () => mainClicks++);
        host.Step();
        host.Tap(new Vector2(540, 960));
        Assert.Equal((1, 0), (popupClicks, mainClicks));

        popup.gameObject.SetActive(false);
        host.Tap(new Vector2(540, 960));
        Assert.Equal((1, 1), (popupClicks, mainClicks));
    }

    [Fact]
    public void A_child_draws_over_its_parent_and_so_takes_the_tap_first()
    {
        var host = new HeadlessHost();
        var canvas = UIBuilder.Canvas();
        var panel = UIBuilder.Panel(canvas.transform, "Panel", Color.Gray);
        var panelCounter = panel.gameObject.AddComponent<ClickCounter>();
        var button = UIBuilder.Button(panel.transform, "Inner", "Inner", null);
        // This counter shares its object with the button's own handler and still gets the click,
        // while the panel's counter gets none: delivery stops at the first object that has a
        // handler.
        var buttonCounter = button.gameObject.AddComponent<ClickCounter>();
        host.Step();
        host.Tap(new Vector2(540, 960));
        Assert.Equal((1, 0), (buttonCounter.clicks, panelCounter.clicks));
        // Elsewhere on the panel the panel itself takes it.
        host.Tap(new Vector2(100, 100));
        Assert.Equal((1, 1), (buttonCounter.clicks, panelCounter.clicks));
    }

    [Fact]
    public void A_press_goes_to_the_nearest_handler_above_the_graphic_that_was_hit()
    {
        var host = new HeadlessHost();
        var canvas = UIBuilder.Canvas();
        // The row has a handler but no graphic, and the icon a graphic but no handler, so the hit
        // must be found on the icon and passed up to the row.
        var row = UIBuilder.Element(canvas.transform, "Row");
        var counter = row.gameObject.AddComponent<ClickCounter>();
        var icon = UIBuilder.Box(row, "Icon", Color.Red, new Vector2(200, 200));
        var caption = UIBuilder.Label(row, "Caption", "text", 40);
        host.Step();
        host.Tap(UITestKit.CanvasCentre(icon));
        Assert.Equal((1, 1), (counter.downs, counter.clicks));
        // A label takes no taps by default, so a tap on text over nothing else finds nothing.
        host.Tap(new Vector2(50, 50));
        Assert.Equal(1, counter.clicks);
        Assert.False(caption.raycastTarget);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_switched_off_button_is_greyed_and_ignores_taps(bool viaOwnFlag, bool viaGroup)
    {
        var host = new HeadlessHost();
        var canvas = UIBuilder.Canvas();
        var screen = UIBuilder.Element(canvas.transform, "Screen");
        int clicks = 0;
        var button = UIBuilder.Button(screen, "Buy", "Buy", () => clicks++);
        if (viaOwnFlag) button.interactable = false;
        if (viaGroup) UIBuilder.Group(screen).interactable = false;
        host.Step();
        // Tries three ways in: the pointer, keyboard focus followed by Enter, and a direct call to
        // Press. None may get past the switch, whether it sits on the button or on a group above
        // it.
        host.Tap(button.gameObject);
        host.PressKey(Key.Tab);
        host.PressKey(Key.Enter);
        button.Press();
        Assert.Equal(0, clicks);
        Assert.False(button.isPressed);
        // The button's own flag raises stateGrey on its graphic; a switched-off group leaves that
        // value at 0.
        Assert.Equal(viaOwnFlag ? 1f : 0f, button.targetGraphic!.stateGrey);

        button.interactable = true;
        // Relies on Group handing back the group already on the element, since the click below
        // needs the earlier switch undone.
        if (viaGroup) UIBuilder.Group(screen).interactable = true;
        host.Tap(button.gameObject);
        Assert.Equal(1, clicks);
        Assert.Equal(0f, button.targetGraphic!.stateGrey);
    }

    [Fact]
    public void A_held_button_shrinks_and_darkens_then_springs_back_to_its_own_scale()
    {
        var host = new HeadlessHost();
        var canvas = UIBuilder.Canvas();
        var button = UIBuilder.Button(canvas.transform, "B", "B", null);
        // A scale other than 1 shows that the press multiplies the button's own scale instead of
        // replacing it: at a factor of 0.92 to 0.94, 1.5 becomes 1.38 to 1.41.
        button.transform.localScale = new Vector3(1.5f, 1.5f, 1f);
        host.Step();
        host.PointerDown(new Vector2(540, 960));
        host.Run(0.3f);
        Assert.True(button.isPressed);
        Assert.InRange(button.pressFactor, 0.92f, 0.94f);
        Assert.InRange(button.transform.localScale.X, 1.5f * 0.92f, 1.5f * 0.94f);
        Assert.True(button.targetGraphic!.drawColor.R < button.targetGraphic.color.R);
        host.PointerUp(new Vector2(540, 960));
        host.Run(0.6f);
        Assert.False(button.isPressed);
        // Exact equality: the spring has to land on 1 and not merely come near it, or the button
        // would stay slightly off its own size.
        Assert.Equal(1f, button.pressFactor);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1f), button.transform.localScale);
        Assert.Equal(button.targetGraphic.color, button.targetGraphic.drawColor);
    }

    [Fact]
    public void A_press_that_slides_away_and_back_is_no_tap()
    {
        var host = new HeadlessHost();
        var canvas = UIBuilder.Canvas();
        int clicks = 0;
        UIBuilder.Button(canvas.transform, "B", "B", () => clicks++);
        host.Step();
        var centre = new Vector2(540, 960);
        host.PointerDown(centre);
        host.Step();
        // The pointer ends where it began, so comparing only the two end points would call this a
        // tap. The 40-unit excursion has to be remembered until the release.
        host.PointerMove(centre + new Vector2(0, 40));
        host.Step();
        host.PointerMove(centre);
        host.Step();
        host.PointerUp(centre);
        host.Step();
        Assert.Equal(0, clicks);

        // A small wobble within the threshold is still a tap.
        host.PointerDown(centre);
        host.Step();
        host.PointerMove(centre + new Vector2(12, 0));
        host.Step();
        host.PointerUp(centre + new Vector2(12, 0));
        host.Step();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Releasing_over_another_button_clicks_neither()
    {
        var host = new HeadlessHost();
        var canvas = UIBuilder.Canvas();
        int a = 0, b = 0;
        UIBuilder.Button(canvas.transform, "A", "A", () => a++).Centered(new Vector2(0, 100), new Vector2(400, 100));
        UIBuilder.Button(canvas.transform, "B", "B", () => b++).Centered(new Vector2(0, -100), new Vector2(400, 100));
        host.Step();
        host.PointerDown(new Vector2(540, 1060));
        host.Step();
        // The press lands on A, which spans y 1010 to 1110, and the release on B, which spans 810
        // to 910. A click needs both on the same button, so the press is dropped and not handed to
        // B.
        host.PointerUp(new Vector2(540, 860));
        host.Step();
        Assert.Equal((0, 0), (a, b));
    }

    [Fact]
    public void Taps_that_miss_the_interface_go_to_the_world_picker_and_only_those_leave_the_pointer_to_the_game()
    {
        var host = new HeadlessHost();
        var canvas = UIBuilder.Canvas();
        int clicks = 0;
        UIBuilder.Button(canvas.transform, "B", "B", () => clicks++).At(Anchors.Top, new Vector2(0, -50), new Vector2(400, 120));
        var world = new GameObject("Crate");
        var counter = world.AddComponent<ClickCounter>();
        var low = new Picker { Priority = 0, target = new GameObject("Floor") };
        // Pickers are asked by priority, not in the order they were added: this one is added last
        // but, at 5 against 0, answers first, and its answer keeps the lower one from being
        // called.
        var high = new Picker { Priority = 5, target = world };
        var ui = host.World.GetSystem<UIInputSystem>();
        ui.AddWorldTargetProvider(low);
        ui.AddWorldTargetProvider(high);
        host.Step();

        host.PointerDown(new Vector2(540, 600));
        host.Step();
        Assert.False(host.World.Input.pointerOverUI);
        host.PointerUp(new Vector2(540, 600));
        host.Step();
        Assert.Equal((1, 1), (counter.downs, counter.clicks));
        Assert.Equal(0, low.calls);

        // The button spans y 1750 to 1870, so the press at 1810 hits it. The unchanged call count
        // shows that the pickers are not consulted once the interface has taken the pointer.
        int before = high.calls;
        host.PointerDown(new Vector2(540, 1810));
        host.Step();
        Assert.True(host.World.Input.pointerOverUI);
        host.PointerUp(new Vector2(540, 1810));
        host.Step();
        Assert.Equal(1, clicks);
        Assert.Equal(before, high.calls);
        Assert.Equal(1, counter.clicks);

        ui.RemoveWorldTargetProvider(high);
        // The floor is picked now, but it has no handler, so the crate's count stays at 1.
        host.Tap(new Vector2(540, 600));
        Assert.Equal(1, counter.clicks);
        Assert.True(low.calls > 0);
    }

    [Fact]
    public void Tab_walks_the_buttons_of_the_topmost_screen_and_enter_presses_the_focused_one()
    {
        var host = new HeadlessHost();
        var canvas = UIBuilder.Canvas();
        var menu = UIBuilder.Element(canvas.transform, "Menu");
        var log = new List<string>();
        var play = UIBuilder.Button(menu, "Play", "Play", () => log.Add("play")).Centered(new Vector2(0, 200), new Vector2(400, 120));
        var shop = UIBuilder.Button(menu, "Shop", "Shop", () => log.Add("shop")).Centered(new Vector2(0, 0), new Vector2(400, 120));
        host.Step();

        // With nothing focused, Down selects nothing. It takes Tab to start on the first button,
        // after which Down moves to the one 200 units lower.
        host.PressKey(Key.Down);
        Assert.Null(host.World.GetSystem<UIInputSystem>().Focus.selected);
        host.PressKey(Key.Tab);
        Assert.True(play.isFocused);
        host.PressKey(Key.Down);
        Assert.True(shop.isFocused);
        host.PressKey(Key.Enter);
        Assert.Equal(new[] { "shop" }, log);

        // A pop-up over the menu owns the keyboard.
        var popup = UIBuilder.Element(canvas.transform, "Popup");
        var ok = UIBuilder.Button(popup, "Ok", "Ok", () => log.Add("ok")).Centered(new Vector2(0, -300), new Vector2(300, 100));
        host.PressKey(Key.Tab);
        Assert.True(ok.isFocused);
        // The pop-up holds a single button, so Tab stays on it instead of reaching the menu
        // underneath.
        host.PressKey(Key.Tab);
        Assert.True(ok.isFocused);
        host.PressKey(Key.Enter);
        Assert.Equal(new[] { "shop", "ok" }, log);

        // Pressing with the pointer elsewhere drops the keyboard focus.
        host.Tap(new Vector2(20, 20));
        Assert.False(ok.isFocused);
    }
}
