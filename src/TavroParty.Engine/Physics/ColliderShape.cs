using System.Numerics;

namespace TavroParty.Engine.Physics;

/// <summary>A collider's shape in world space: an oriented box or a circle, with its bounding rectangle.</summary>
internal struct ColliderShape
{
    public bool isCircle;
    public Vector2 center;
    /// <summary>Unit axes of the box in world space (x, then y).</summary>
    public Vector2 axisX, axisY;
    /// <summary>Half the box size along its axes, in world units.</summary>
    public Vector2 half;
    public float radius;
    public RectF bounds;

    public static ColliderShape Box(Vector2 center, Vector2 axisX, Vector2 axisY, Vector2 half)
    {
        float ex = MathF.Abs(axisX.X) * half.X + MathF.Abs(axisY.X) * half.Y;
        float ey = MathF.Abs(axisX.Y) * half.X + MathF.Abs(axisY.Y) * half.Y;
        return new ColliderShape
        {
            center = center,
            axisX = axisX,
            axisY = axisY,
            half = half,
            bounds = new RectF(center.X - ex, center.Y - ey, ex * 2, ey * 2),
        };
    }

    public static ColliderShape Circle(Vector2 center, float radius) => new()
    {
        isCircle = true,
        center = center,
        radius = radius,
        axisX = Vector2.UnitX,
        axisY = Vector2.UnitY,
        bounds = new RectF(center.X - radius, center.Y - radius, radius * 2, radius * 2),
    };

    public void Translate(Vector2 delta)
    {
        center += delta;
        bounds = new RectF(bounds.X + delta.X, bounds.Y + delta.Y, bounds.Width, bounds.Height);
    }
}
