using System.Numerics;

namespace TavroParty.Engine.Physics;

/// <summary>Where a ray met a collider. A default value (no collider) means the ray hit nothing; it converts to false.</summary>
public readonly struct RaycastHit2D
{
    internal RaycastHit2D(Collider2D collider, Vector2 point, float distance, Vector2 normal)
    {
        this.collider = collider;
        this.point = point;
        this.distance = distance;
        this.normal = normal;
    }

    public Collider2D? collider { get; }
    public Vector2 point { get; }
    public float distance { get; }
    /// <summary>The surface normal where the ray entered; for a ray starting inside, the reverse of its direction.</summary>
    public Vector2 normal { get; }
    public Objects.Transform? transform => collider?.transform;

    public static implicit operator bool(RaycastHit2D hit) => hit.collider != null;
}
