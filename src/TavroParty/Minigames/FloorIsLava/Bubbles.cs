using System.Numerics;
using TavroParty.Engine.Objects;

namespace TavroParty.Minigames.FloorIsLava;

/// <summary>A lava bubble: it rests 20 units apart from its neighbours and wraps round from x -20 to 40.</summary>
public sealed class Bubbles : Component
{
    public const float Spacing = 20f, LeftEdge = -20f, WrapTo = 40f;

    public void RestPos()
    {
        var p = transform.position;
        transform.position = new Vector3(Spacing * transform.GetSiblingIndex(), p.Y, p.Z);
    }

    protected override void Update()
    {
        var p = transform.position;
        if (p.X < LeftEdge) transform.position = new Vector3(WrapTo, p.Y, p.Z);
    }
}
