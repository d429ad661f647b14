using System.Numerics;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Timing;

namespace TavroParty.Minigames.FoodOrNotFood;

/// <summary>Keeps its object bobbing up and down on the game clock.</summary>
public sealed class Mover : Component
{
    public float amplitude = 1f;

    protected override void Update()
    {
        var p = transform.localPosition;
        transform.localPosition = new Vector3(p.X, MathF.Sin(Time.time) * amplitude, p.Z);
    }
}
