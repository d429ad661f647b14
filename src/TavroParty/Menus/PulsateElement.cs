/*
 * Adds one sine offset to the scale captured in Start, equally on all three axes; with the default
 * scaleChange of 0.2, an element that starts at 1 runs between 0.8 and 1.2, once every 3.14
 * seconds at speed 2.
 */
using System.Numerics;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Timing;

namespace TavroParty.Menus;

/// <summary>Makes an element breathe: its scale swings around the scale it started with.</summary>
public sealed class PulsateElement : Component
{
    public float scaleChange = 0.2f;
    public float speed = 2f;
    public float startingScale_x, startingScale_y, startingScale_z;

    protected override void Start()
    {
        var s = transform.localScale;
        startingScale_x = s.X;
        startingScale_y = s.Y;
        startingScale_z = s.Z;
    }

    protected override void Update()
    {
        float k = MathF.Sin(Time.time * speed) * scaleChange;
        transform.localScale = new Vector3(startingScale_x + k, startingScale_y + k, startingScale_z + k);
    }
}
