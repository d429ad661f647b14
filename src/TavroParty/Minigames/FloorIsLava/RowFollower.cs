using System.Numerics;
using TavroParty.Engine.Objects;

namespace TavroParty.Minigames.FloorIsLava;

/// <summary>Keeps the lava bubbles drifting with the furniture row, so they slide by as the character hops.</summary>
public sealed class RowFollower : Component
{
    public Transform? row;

    protected override void LateUpdate()
    {
        if (row == null) return;
        var p = transform.position;
        float x = row.position.X;
        if (p.X != x) transform.position = new Vector3(x, p.Y, p.Z);
    }
}
