/*
 * Takes one toggle through a tap, the keyboard, a silent change and being disabled. Each stage
 * starts from the state the last one left, so their order matters.
 */
using System.Numerics;
using TavroParty.Engine.Hosting;
using TavroParty.Engine.Input;
using TavroParty.Engine.UI;

namespace TavroParty.Engine.Tests;

public class UIToggleTests
{
    [Fact]
    public void A_tap_flips_the_switch_and_its_knob_slides_across()
    {
        var host = new HeadlessHost();
        var canvas = UIBuilder.Canvas();
        var seen = new List<bool>();
        var toggle = UIBuilder.Toggle(canvas.transform, "Music", false, v => seen.Add(v));
        host.Step();
        var off = toggle.knob!.anchoredPosition;
        Assert.Equal(toggle.knobOffPosition, off);

        host.Tap(toggle.gameObject);
        Assert.True(toggle.isOn);
        // The value flips with the tap, but the knob is still on its way and arrives within 0.3
        // seconds.
        Assert.NotEqual(toggle.knobOnPosition, toggle.knob.anchoredPosition);
        host.Run(0.3f);
        Assert.Equal(toggle.knobOnPosition, toggle.knob.anchoredPosition);
        Assert.Equal(toggle.onColor, toggle.background!.color);

        // Tab gives the toggle the focus, which Enter needs in order to flip it.
        host.PressKey(Key.Tab);
        host.PressKey(Key.Enter);
        Assert.False(toggle.isOn);
        Assert.Equal(new[] { true, false }, seen);

        toggle.SetIsOnWithoutNotify(true);
        // No step is run, so the knob must jump instead of sliding, and no third callback may
        // arrive.
        Assert.Equal(toggle.knobOnPosition, toggle.knob.anchoredPosition);
        Assert.Equal(2, seen.Count);

        toggle.interactable = false;
        host.Tap(toggle.gameObject);
        Assert.True(toggle.isOn);
        Assert.Equal(1f, toggle.background.stateGrey);
    }
}
