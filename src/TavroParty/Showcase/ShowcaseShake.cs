/*
 * Jitters the Camera on the same object: Shake stores a strength and restarts the countdown, and
 * Update turns both into a random offset that shrinks until time runs out.
 */
using System.Numerics;
using TavroParty.Engine;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Rendering;

namespace TavroParty.Showcase;

/// <summary>Shakes the camera it sits on for a moment, dying away, through the camera's shake offset.</summary>
internal sealed class ShowcaseShake : Component
{
    public float duration = 0.35f;
    private float strength;
    private float left;
    private Camera? cam;

    protected override void Awake() => cam = GetComponent<Camera>();

    public void Shake(float amount)
    {
        strength = amount;
        left = duration;
    }

    protected override void Update()
    {
        if (cam == null) return;
        if (left <= 0f)
        {
            cam.shakeOffset = Vector2.Zero;
            return;
        }
        left -= World.Current.Time.deltaTime;
        // The last step can overshoot, hence the floor of 0. With 0.07 of 0.35 left, k is 0.2.
        float k = MathF.Max(0f, left / duration);
        cam.shakeOffset = World.Current.Random.insideUnitCircle * strength * k;
    }
}
