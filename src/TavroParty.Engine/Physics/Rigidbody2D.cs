using System.Numerics;
using TavroParty.Engine.Objects;

namespace TavroParty.Engine.Physics;

/// <summary>
/// A body that moves its object in physics steps. Each step a dynamic body gains gravity × <see cref="gravityScale"/>,
/// the acceleration from <see cref="accelerationHook"/> and its pending forces, loses speed to <see cref="drag"/>, moves
/// by its velocity and is pushed out of the solid colliders it sinks into. A kinematic body only moves by its
/// velocity. Colliders on the object and its children belong to the body; an unsimulated body and its colliders
/// take no part in physics at all.
/// </summary>
public sealed class Rigidbody2D : Component
{
    public Vector2 velocity;
    public float gravityScale = 1f;
    public float mass = 1f;
    /// <summary>Linear drag: the share of speed lost per second, roughly.</summary>
    public float drag;
    public RigidbodyType2D bodyType = RigidbodyType2D.Dynamic;
    /// <summary>An extra acceleration each step, for a body with its own gravity; not copied into template copies.</summary>
    public Func<Rigidbody2D, Vector2>? accelerationHook;

    [NonCopied] private bool simulatedFlag = true;
    [NonCopied] internal Vector2 pendingForce;
    [NonCopied] internal bool registered;
    [NonCopied] internal readonly List<Collider2D> colliders = new();
    [NonCopied] private PhysicsSystem? system;

    public bool isKinematic
    {
        get => bodyType == RigidbodyType2D.Kinematic;
        set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    public bool simulated
    {
        get => simulatedFlag;
        set
        {
            if (simulatedFlag == value) return;
            simulatedFlag = value;
            system?.MarkBodiesChanged();
        }
    }

    /// <summary>The object's world position in the plane.</summary>
    public Vector2 position
    {
        get { var p = transform.position; return new Vector2(p.X, p.Y); }
        set { var p = transform.position; transform.position = new Vector3(value.X, value.Y, p.Z); }
    }

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (bodyType != RigidbodyType2D.Dynamic) return;
        float m = mass > 1e-6f ? mass : 1e-6f;
        if (mode == ForceMode2D.Impulse) velocity += force / m;
        else pendingForce += force;
    }

    /// <summary>Moves the body at once, keeping its depth.</summary>
    public void MovePosition(Vector2 target) => position = target;

    protected override void OnEnable()
    {
        system = World.Current.GetSystem<PhysicsSystem>();
        system.AddBody(this);
    }

    protected override void OnDisable() => system?.RemoveBody(this);

    internal void Integrate(Vector2 gravity, float dt)
    {
        if (bodyType == RigidbodyType2D.Static) { velocity = Vector2.Zero; pendingForce = Vector2.Zero; return; }
        if (bodyType == RigidbodyType2D.Dynamic)
        {
            float m = mass > 1e-6f ? mass : 1e-6f;
            var accel = gravity * gravityScale + pendingForce / m;
            if (accelerationHook != null) accel += accelerationHook(this);
            velocity += accel * dt;
            if (drag > 0) velocity *= 1f / (1f + drag * dt);
        }
        pendingForce = Vector2.Zero;
        if (velocity != Vector2.Zero) position += velocity * dt;
    }
}
