using System.Numerics;
using TavroParty.Engine.Objects;

namespace TavroParty.Engine.Rendering;

/// <summary>
/// Sparks, crumbs, smoke and confetti: particles born at the object's position (within
/// <see cref="emitRadius"/>), flying out in a cone around <see cref="direction"/>, pulled by
/// <see cref="gravity"/>, growing from start to end size and fading from start to end colour over their
/// lifetime. Particles live in world space, so moving the emitter leaves its trail behind. The pool holds
/// <see cref="maxParticles"/>; a full pool skips new births. Randomness comes from the world's seeded source,
/// so a replayed round throws the same sparks.
/// </summary>
public class ParticleEmitter : Renderer
{
    public int maxParticles = 100;
    /// <summary>Particles per second while playing.</summary>
    public float emissionRate = 10f;
    /// <summary>Particles emitted at once when <see cref="Play"/> starts.</summary>
    public int burstCount;
    /// <summary>Seconds of emission after <see cref="Play"/>; 0 or less emits until <see cref="Stop"/>.</summary>
    public float duration;
    public bool playOnAwake = true;
    public float lifetimeMin = 1f;
    public float lifetimeMax = 1f;
    public float speedMin = 1f;
    public float speedMax = 2f;
    /// <summary>Centre of the cone in degrees, counter-clockwise from +x (90 is up).</summary>
    public float direction = 90f;
    /// <summary>Full opening of the cone in degrees (360 throws all round).</summary>
    public float spread = 30f;
    public float emitRadius;
    /// <summary>World units per second squared.</summary>
    public Vector2 gravity;
    public float startSize = 0.2f;
    public float endSize = 0.2f;
    public Color startColor = Color.White;
    public Color endColor = Color.White.WithAlpha(0f);
    /// <summary>The particle's picture; null draws a disc.</summary>
    public Texture? texture;
    /// <summary>Advance on real time, so effects keep playing while a round is paused.</summary>
    public bool useUnscaledTime;

    private static Texture? disc;
    [NonCopied] private Particle[] pool = Array.Empty<Particle>();
    [NonCopied] private int alive;
    [NonCopied] private bool playing;
    [NonCopied] private float emitDebt;
    [NonCopied] private float playedFor;

    public bool isPlaying => playing;
    public int particleCount => alive;
    public ReadOnlySpan<Particle> particles => pool.AsSpan(0, alive);

    protected override void Awake()
    {
        EnsurePool();
        if (playOnAwake) Play();
    }

    /// <summary>A copy gets its particle pool when it is made, so one first shown during play makes no garbage.</summary>
    protected internal override void CopyFrom(Component template, Func<object?, object?> remap)
    {
        base.CopyFrom(template, remap);
        EnsurePool();
    }

    /// <summary>Starts emitting (again): the burst now, then the steady rate.</summary>
    public void Play()
    {
        EnsurePool();
        playing = true;
        emitDebt = 0f;
        playedFor = 0f;
        if (burstCount > 0) Emit(burstCount);
    }

    /// <summary>Stops new births; live particles finish their lives.</summary>
    public void Stop() => playing = false;

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => alive = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        EnsurePool();
        var rnd = World.Current.Random;
        var origin = transform.position;
        for (int i = 0; i < count && alive < pool.Length; i++)
        {
            ref var p = ref pool[alive++];
            var offset = emitRadius > 0f ? rnd.insideUnitCircle * emitRadius : Vector2.Zero;
            float angle = (direction + rnd.Range(-spread / 2f, spread / 2f)) * (MathF.PI / 180f);
            float speed = rnd.Range(speedMin, MathF.Max(speedMin, speedMax));
            p.position = new Vector2(origin.X, origin.Y) + offset;
            p.velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed;
            p.age = 0f;
            p.lifetime = MathF.Max(0.001f, rnd.Range(lifetimeMin, MathF.Max(lifetimeMin, lifetimeMax)));
        }
    }

    private void EnsurePool()
    {
        int size = Math.Max(0, maxParticles);
        if (pool.Length == size) return;
        var next = new Particle[size];
        alive = Math.Min(alive, size);
        Array.Copy(pool, next, alive);
        pool = next;
    }

    protected internal override void Update()
    {
        var time = World.Current.Time;
        Simulate(useUnscaledTime ? time.unscaledDeltaTime : time.deltaTime);
    }

    /// <summary>Ages, moves and retires the live particles, then emits what the rate owes.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        for (int i = 0; i < alive;)
        {
            ref var p = ref pool[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                pool[i] = pool[--alive];
                continue;
            }
            p.velocity += gravity * dt;
            p.position += p.velocity * dt;
            i++;
        }
        if (!playing) return;
        playedFor += dt;
        emitDebt += MathF.Max(0f, emissionRate) * dt;
        int due = (int)emitDebt;
        if (due > 0)
        {
            emitDebt -= due;
            Emit(due);
        }
        if (duration > 0f && playedFor >= duration) playing = false;
    }

    public override void Draw(DrawContext ctx)
    {
        if (alive == 0) return;
        var tex = texture ?? (disc ??= TextureFactory.Circle());
        var m = ctx.WorldToWindow;
        for (int i = 0; i < alive; i++)
        {
            ref var p = ref pool[i];
            float t = p.age / p.lifetime;
            float s = startSize + (endSize - startSize) * t;
            var c = Color.Lerp(startColor, endColor, t);
            if (s <= 0f || c.A <= 0f) continue;
            ctx.Quad(tex, m, new RectF(p.position.X - s / 2f, p.position.Y - s / 2f, s, s), DrawContext.FullUv, c, this);
        }
    }
}
