using System.Numerics;
using TavroParty.Engine.Objects;

namespace TavroParty.Engine.Physics;

/// <summary>
/// A 2-D shape that takes part in contacts and queries while it is enabled on an active object. Its tag and
/// layer are those of its object. A trigger only reports contacts; a solid collider also stops dynamic bodies.
/// The collider belongs to the nearest <see cref="Rigidbody2D"/> on its object or a parent, if any.
/// </summary>
public abstract class Collider2D : Component
{
    public bool isTrigger;
    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector2 offset;

    [NonCopied] internal int id;
    [NonCopied] internal bool registered;
    [NonCopied] internal Rigidbody2D? body;
    [NonCopied] internal ColliderShape shape;
    [NonCopied] private PhysicsSystem? system;

    public int layer => gameObject.layer;

    /// <summary>The body this collider moves with, or null for a fixed collider.</summary>
    public Rigidbody2D? attachedRigidbody => registered ? body : gameObject.GetComponentInParent<Rigidbody2D>();

    /// <summary>The world-space rectangle around the shape, as it is now.</summary>
    public RectF bounds => WorldShape().bounds;

    internal abstract ColliderShape WorldShape();

    /// <summary>Whether a world point lies inside the shape.</summary>
    public bool OverlapPoint(Vector2 worldPoint)
    {
        var s = WorldShape();
        return ShapeMath.Contains(s, worldPoint);
    }

    /// <summary>Whether this collider is touching <paramref name="other"/> after the last physics step.</summary>
    public bool IsTouching(Collider2D other) => system != null && system.IsTouching(this, other);

    protected override void OnEnable()
    {
        system = World.Current.GetSystem<PhysicsSystem>();
        system.AddCollider(this);
    }

    protected override void OnDisable() => system?.RemoveCollider(this);

    /// <summary>Its transform's matrix and the unit axes and scale that follow from it.</summary>
    private protected void Frame(out Vector2 center, out Vector2 axisX, out Vector2 axisY, out Vector2 scale)
    {
        var m = transform.LocalToWorld();
        center = Vector2.Transform(offset, m);
        var ux = new Vector2(m.M11, m.M12);
        var uy = new Vector2(m.M21, m.M22);
        float sx = ux.Length(), sy = uy.Length();
        axisX = sx > 1e-9f ? ux / sx : Vector2.UnitX;
        // The box stays a rectangle even under a skewing parent: y is taken at right angles to x.
        axisY = new Vector2(-axisX.Y, axisX.X);
        scale = new Vector2(sx, sy);
    }
}
