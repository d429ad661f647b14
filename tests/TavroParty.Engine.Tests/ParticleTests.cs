/*
 * Checks the particle emitter's bursts, steady rate, ageing, pool limit and repeatable randomness,
 * and that a scene mixing many renderers settles into frames without allocation. Emitter builds
 * the object under test, Step or Run moves time on, and the results are read from the emitter's
 * live particles or from the vertices it left in host.World.DrawList. Each test makes its host
 * first, because Emitter does not name one.
 */
using System.Numerics;
using TavroParty.Engine.Hosting;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Rendering;

namespace TavroParty.Engine.Tests;

public class ParticleTests
{
    /// <summary>
    /// Equal minimum and maximum lifetimes make particles expire at a known age. With the default
    /// burst and rate of 0, nothing appears until Emit is called.
    /// </summary>
    private static ParticleEmitter Emitter(float lifetime, int burst = 0, float rate = 0f, int max = 100) =>
        RenderFixture.Add("Sparks", new Vector3(1f, 0f, 0f), new ParticleEmitter
        {
            maxParticles = max,
            burstCount = burst,
            emissionRate = rate,
            lifetimeMin = lifetime,
            lifetimeMax = lifetime,
            startSize = 0.5f,
            endSize = 0.1f,
            gravity = new Vector2(0f, -10f),
        });

    [Fact]
    public void A_burst_of_n_draws_n_quads_until_their_lifetime_is_over()
    {
        var host = RenderFixture.HostWithCamera();
        var fx = Emitter(lifetime: 0.5f, burst: 25);

        host.Step();
        Assert.True(fx.isPlaying);
        Assert.Equal(25, fx.particleCount);
        // Each quad is two triangles of three vertices, so 25 particles give 150.
        Assert.Equal(25 * 6, RenderFixture.VerticesOf(host.World.DrawList, fx).Length);

        // One step and 0.4 s have passed, still short of the 0.5 s lifetime; the next 0.1 s goes
        // beyond it.
        host.Run(0.4f);
        Assert.Equal(25, fx.particleCount);
        host.Run(0.1f);
        Assert.Equal(0, fx.particleCount);
        Assert.False(host.World.DrawList.Drew(fx));
    }

    [Fact]
    public void Particles_fall_shrink_and_the_pool_caps_their_number()
    {
        var host = RenderFixture.HostWithCamera();
        var fx = Emitter(lifetime: 2f, max: 10);
        // Emit acts at once, without a frame, and the request for 50 is cut to the pool's 10.
        fx.Emit(50);
        Assert.Equal(10, fx.particleCount);

        host.Step();
        var first = RenderFixture.VerticesOf(host.World.DrawList, fx);
        // The first two vertices lie at opposite ends of one side, so their Y difference is the
        // quad's height on screen.
        float startHeight = first[1].position.Y - first[0].position.Y;
        float startY = fx.particles[0].position.Y;
        // One second is within the 2 s lifetime, so index 0 still holds the same particle
        // afterwards.
        host.Run(1f);
        var later = RenderFixture.VerticesOf(host.World.DrawList, fx);
        Assert.True(later[1].position.Y - later[0].position.Y < startHeight);
        // A fall of 1 s at 10 units per second squared covers about 5 units, so the margin of 1
        // leaves room for a launch speed.
        Assert.True(fx.particles[0].position.Y < startY - 1f, "gravity pulls particles down");
    }

    [Fact]
    public void Rate_emits_steadily_and_stop_lets_live_particles_finish()
    {
        var host = RenderFixture.HostWithCamera();
        // The 10 s lifetime outlasts both runs, so no particle expires and the count changes only
        // by emission.
        var fx = Emitter(lifetime: 10f, rate: 30f);
        host.Run(1f);
        // 30 per second for one second gives 30, with one either way for the fraction left at a
        // frame's end.
        Assert.InRange(fx.particleCount, 29, 31);

        fx.Stop();
        int alive = fx.particleCount;
        host.Run(1f);
        Assert.False(fx.isPlaying);
        Assert.Equal(alive, fx.particleCount);

        // A stopped emitter still accepts particles emitted by hand.
        fx.Emit(3);
        Assert.Equal(alive + 3, fx.particleCount);
        fx.Clear();
        Assert.Equal(0, fx.particleCount);
    }

    [Fact]
    public void The_same_seed_throws_the_same_sparks()
    {
        // The seed goes to the host and not to the emitter. The full spread and the speed range
        // give the random numbers something to change, and the positions are copied out before the
        // next run.
        Vector2[] Run(int seed)
        {
            var host = RenderFixture.HostWithCamera(seed: seed);
            var fx = Emitter(lifetime: 5f, burst: 20);
            fx.spread = 360f;
            fx.speedMin = 0.5f;
            fx.speedMax = 3f;
            host.Run(0.5f);
            return fx.particles.ToArray().Select(p => p.position).ToArray();
        }

        Assert.Equal(Run(7), Run(7));
        Assert.NotEqual(Run(7), Run(8));
    }

    [Fact]
    public void A_scene_of_every_renderer_allocates_nothing_in_its_steady_frames()
    {
        var host = RenderFixture.HostWithCamera();
        var tex = RenderFixture.BlankTexture(16, 16);
        for (int i = 0; i < 50; i++)
            RenderFixture.Add("Sprite" + i, new Vector3(i % 5, i / 5, i % 3), new SpriteRenderer { sprite = Sprite.Create(tex), sortingOrder = i % 4 });
        RenderFixture.Add("Sky", new Vector3(0, 0, 10), new MaterialRenderer
        {
            material = new Material(tex, RenderFixture.BlankTexture(4, 4)) { blend = 0.5f },
            scrollSpeed = new Vector2(0.1f, 0f),
        });
        RenderFixture.Add("Ring", Vector3.Zero, new ShapeRenderer { shape = ShapeKind.Ring, outlineWidth = 0.05f });
        RenderFixture.Add("Star", Vector3.Zero, new ShapeRenderer
        {
            shape = ShapeKind.Polygon,
            points = new[] { new Vector2(0, 1), new Vector2(-1, -1), new Vector2(0, -0.3f), new Vector2(1, -1) },
            outlineWidth = 0.05f,
        });
        // 500 per second living 0.3 s would be 150, more than the pool's 100, so slots are reused
        // all through the measured frames.
        var fx = Emitter(lifetime: 0.3f, rate: 500f, max: 100);
        var canvas = new GameObject("Canvas", isUI: true);
        canvas.AddComponent<Canvas>();
        for (int i = 0; i < 20; i++)
        {
            var e = new GameObject("Panel" + i, canvas.transform, isUI: true);
            e.AddComponent(new ShapeRenderer { shape = ShapeKind.RoundedRectangle, cornerRadius = 10f });
        }

        host.Step(120); // pools, buffers and caches grow to their working size
        long allocated = Allocations.Steady(() => host.Step(100));

        // Shows that the emitter was really busy, so the zero below is not that of an idle scene.
        Assert.True(fx.particleCount > 50);
        Assert.Equal(0, allocated);
    }
}
