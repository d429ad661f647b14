/*
 * Eases an element's scale towards a pressed or resting size. A hold starts only when the press
 * lands inside the element, and lasts until the pointer is released, even if it slides off.
 */
using System.Numerics;
using TavroParty.Engine;
using TavroParty.Engine.Objects;

namespace TavroParty.Showcase;

/// <summary>Shrinks its element while the pointer holds it down, and springs back on release.</summary>
internal sealed class ShowcasePressScale : Component
{
    public float pressedScale = 0.9f;
    public int presses;
    private bool held;

    protected override void Update()
    {
        var world = World.Current;
        var pointer = world.Input.primary;
        var canvasPoint = world.Screen.ScreenToCanvas(pointer.position);
        if (pointer.phase == Engine.Input.PointerPhase.Pressed && rectTransform.ContainsCanvasPoint(canvasPoint))
        {
            held = true;
            presses++;
        }
        if (!pointer.isDown) held = false;
        float target = held ? pressedScale : 1f;
        // Closes a share of the gap each frame: a third at 60 frames per second. The cap of 1
        // prevents overshoot on frames longer than 0.05 seconds.
        float s = transform.localScale.X + (target - transform.localScale.X) * MathF.Min(1f, Engine.Timing.Time.deltaTime * 20f);
        transform.localScale = new Vector3(s, s, 1f);
    }
}
