using System.Numerics;
using TavroParty.Engine.Objects;

namespace TavroParty.Engine.Physics;

/// <summary>
/// A contact between two solid colliders as seen by one side: <see cref="collider"/> is the other side's collider,
/// <see cref="ownCollider"/> this side's. <see cref="normal"/> points from the other collider toward this one
/// (for a body landing on a floor it points up).
/// </summary>
public readonly struct Collision2D
{
    internal Collision2D(Collider2D own, Collider2D other, Vector2 normal, Vector2 point, Vector2 relativeVelocity)
    {
        ownCollider = own;
        collider = other;
        this.normal = normal;
        this.point = point;
        this.relativeVelocity = relativeVelocity;
    }

    public Collider2D collider { get; }
    public Collider2D ownCollider { get; }
    public Vector2 normal { get; }
    public Vector2 point { get; }
    /// <summary>This side's velocity minus the other side's, just before the contact was resolved.</summary>
    public Vector2 relativeVelocity { get; }

    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Rigidbody2D? rigidbody => collider.attachedRigidbody;
}
