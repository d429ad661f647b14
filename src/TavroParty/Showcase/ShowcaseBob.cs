/*
 * Moves an object on a sine wave around the local position captured in Start, while any rotation
 * accumulates frame by frame.
 */
using System.Numerics;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Timing;

namespace TavroParty.Showcase;

/// <summary>Floats its object up and down around where it started, and optionally turns it.</summary>
internal sealed class ShowcaseBob : Component
{
    public float amplitude = 0.1f;
    public float speed = 2f;
    public float phase;
    public float spinDegreesPerSecond;
    private Vector3 home;

    protected override void Start() => home = transform.localPosition;

    protected override void Update()
    {
        float t = Time.time;
        // Rebuilt from home each frame, so the bob cannot drift, but a position set by other code
        // is overwritten.
        transform.localPosition = home + new Vector3(0f, MathF.Sin(t * speed + phase) * amplitude, 0f);
        if (spinDegreesPerSecond != 0f) transform.localRotation += spinDegreesPerSecond * Time.deltaTime;
    }
}
