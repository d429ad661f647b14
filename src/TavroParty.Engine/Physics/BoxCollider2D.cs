using System.Numerics;

namespace TavroParty.Engine.Physics;

/// <summary>A rectangle of <see cref="size"/> in local units, turned and scaled with its transform.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size = Vector2.One;

    internal override ColliderShape WorldShape()
    {
        Frame(out var c, out var ax, out var ay, out var scale);
        return ColliderShape.Box(c, ax, ay, new Vector2(MathF.Abs(size.X) * scale.X, MathF.Abs(size.Y) * scale.Y) * 0.5f);
    }
}
