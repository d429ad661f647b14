using System.Numerics;

namespace TavroParty.Engine.Physics;

/// <summary>A circle of <see cref="radius"/> local units; the larger of the transform's x and y scales sizes it.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float radius = 0.5f;

    internal override ColliderShape WorldShape()
    {
        var lossy = transform.lossyScale;
        var m = transform.LocalToWorld();
        var c = Vector2.Transform(offset, m);
        return ColliderShape.Circle(c, MathF.Abs(radius) * MathF.Max(MathF.Abs(lossy.X), MathF.Abs(lossy.Y)));
    }
}
