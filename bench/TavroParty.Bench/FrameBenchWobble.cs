using System.Numerics;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Timing;

namespace TavroParty.Bench;

/// <summary>The small per-object behaviour of the frame benchmark: a sway around the start position.</summary>
public sealed class FrameBenchWobble : Component
{
    public float phase;
    private Vector3 home;

    protected override void Start() => home = transform.localPosition;

    protected override void Update()
    {
        float t = Time.time + phase;
        transform.localPosition = home + new Vector3(MathF.Sin(t * 2f) * 0.05f, MathF.Cos(t * 3f) * 0.05f, 0f);
    }
}
