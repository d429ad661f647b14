using System.Numerics;

namespace TavroParty.Engine.Physics;

/// <summary>Two colliders found touching in a step, with how deep and which way (normal from a to b).</summary>
internal struct ContactPair
{
    public Collider2D a, b;
    public bool trigger;
    /// <summary>The objects of the bodies at the time of contact, told too when a collider sits on a child.</summary>
    public Objects.GameObject? bodyObjectA, bodyObjectB;
    public Vector2 normal;
    public float depth;
    public Vector2 point;
    public Vector2 relativeVelocity;
    /// <summary>The step in which the pair was last seen touching.</summary>
    public int stamp;
}
