/*
 * Builds a crowded screen with a 40-row scroll list and a toggle, then checks that idling,
 * dragging and tapping on it allocate nothing once it is warm. One local routine supplies the
 * input for both the warm-up and the measured runs, and a count of its runs lets the last checks
 * confirm that the toggle reacted to each.
 */
using System.Numerics;
using TavroParty.Engine.Hosting;
using TavroParty.Engine.UI;

namespace TavroParty.Engine.Tests;

public class UIFrameCostTests
{
    [Fact]
    public void A_busy_screen_allocates_nothing_per_frame_idle_while_dragged_and_while_tapped()
    {
        var host = new HeadlessHost();
        var canvas = UIBuilder.Canvas();
        UIBuilder.Panel(canvas.transform, "Backdrop", Color.FromHex("#203040"));
        var list = UIBuilder.ScrollList(canvas.transform, "List", spacing: 8).At(Anchors.Bottom, new Vector2(0, 100), new Vector2(1000, 1500));
        list.movementType = ScrollMovement.Elastic;
        int clicks = 0;
        for (int i = 0; i < 40; i++)
        {
            var row = UIBuilder.Row(list.content!, $"Row{i}", spacing: 10).Preferred(height: 140);
            UIBuilder.Box(row.transform, "Icon", Color.Yellow, new Vector2(120, 120));
            UIBuilder.Label(row.transform, "Name", $"Player {i}", 44).Preferred(width: 500, height: 120);
            UIBuilder.Button(row.transform, "Go", "Go", () => clicks++).Preferred(width: 200, height: 110);
        }
        int flips = 0;
        var toggle = UIBuilder.Toggle(canvas.transform, "Sound", true, _ => flips++).At(Anchors.Top, new Vector2(0, -40), new Vector2(150, 76));
        host.Step(5);

        void Scenario()
        {
            host.Step(30);
            host.PointerDown(new Vector2(540, 500));
            host.Step();
            // Thirty moves of 20 units carry the pointer from y 500 to 1100, where it is released.
            for (int i = 1; i <= 30; i++) { host.PointerMove(new Vector2(540, 500 + i * 20)); host.Step(); }
            host.PointerUp(new Vector2(540, 1100));
            host.Step(30);
            host.Tap(new Vector2(540, 1200));
            host.Tap(new Vector2(540, 1880));
        }

        Scenario();
        // Starts at 1 for the warm-up run, which is kept out of the measurement.
        int scenarios = 1;
        long allocated = Allocations.Steady(() => { Scenario(); scenarios++; });
        Assert.Equal(0, allocated);
        Assert.Equal(scenarios, flips);
        // The toggle starts on and flips once a run, so two runs leave it on and three leave it
        // off.
        Assert.Equal(scenarios % 2 == 0, toggle.isOn);
    }
}
