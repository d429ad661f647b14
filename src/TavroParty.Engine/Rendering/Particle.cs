using System.Numerics;

namespace TavroParty.Engine.Rendering;

/// <summary>One live particle of a <see cref="ParticleEmitter"/>, in world units.</summary>
public struct Particle
{
    public Vector2 position;
    public Vector2 velocity;
    public float age;
    public float lifetime;
}
