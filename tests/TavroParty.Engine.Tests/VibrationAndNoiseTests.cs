/*
 * Checks three separate things: the camera nudge that stands for a vibration, the noise function,
 * and seeded random draws. Only the first needs a host and a scene; the other two call plain
 * functions and compare numbers.
 */
using System.Numerics;
using TavroParty.Engine.Device;
using TavroParty.Engine.Hosting;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Randomness;
using TavroParty.Engine.Rendering;

namespace TavroParty.Engine.Tests;

public class VibrationAndNoiseTests
{
    [Fact]
    public void A_vibration_nudges_the_drawn_camera_briefly_and_leaves_the_scene_offset_untouched()
    {
        var host = new HeadlessHost();
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.shakeOffset = new Vector2(0.5f, 0); // a scene's own shake
        var device = new DeviceServices(_ => false);
        // Connects the device to this world's nudge; the Vibrate call below reaches the camera
        // through this link.
        host.World.GetSystem<VibrationNudge>().Listen(device);
        new GameObject("Dot").AddComponent<SpriteRenderer>().sprite = new Sprite(Texture.WhitePixel);
        host.Step();
        // The dot is the only sprite in the scene, so the last vertex of the frame shows where the
        // camera drew it.
        var still = host.World.DrawList.Vertices[^1].position;

        device.Vibrate();
        host.Step();
        Assert.NotEqual(still, host.World.DrawList.Vertices[^1].position);
        Assert.Equal(new Vector2(0.5f, 0), cam.shakeOffset);

        // Runs just past the nudge's length, after which the vertex must return exactly to its
        // first position, with no drift left behind.
        host.Run(VibrationNudge.Seconds + 0.1f);
        Assert.Equal(still, host.World.DrawList.Vertices[^1].position);
        Assert.Equal(new Vector2(0.5f, 0), cam.shakeOffset);
    }

    [Fact]
    public void Perlin_noise_stays_in_range_is_smooth_and_repeatable()
    {
        float prev = Noise.Perlin(0.3f, 7.1f);
        // The limits start the wrong way round for a range of 0 to 1, so the first sample replaces
        // them.
        float min = 1, max = 0;
        for (int i = 1; i < 2000; i++)
        {
            // Worked out from i instead of being added up, so rounding errors do not build over
            // 1999 samples.
            float x = 0.3f + i * 0.01f;
            float v = Noise.Perlin(x, 7.1f);
            Assert.InRange(v, 0f, 1f);
            Assert.True(MathF.Abs(v - prev) < 0.05f, $"noise jumps at x={x}");
            prev = v;
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
        }
        // A constant function would pass the range and smoothness checks, so the values must also
        // spread.
        Assert.True(max - min > 0.4f, "noise varies");
        Assert.Equal(Noise.Perlin(12.34f, 5.67f), Noise.Perlin(12.34f, 5.67f));
    }

    [Fact]
    public void A_seeded_random_source_replays_the_same_draws()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        for (int i = 0; i < 100; i++)
        {
            // Whole and fractional draws alternate, so both kinds must advance the two sources in
            // step.
            Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
            Assert.Equal(a.Range(-1f, 1f), b.Range(-1f, 1f));
        }
        Assert.Equal(5, a.Range(5, 5)); // an empty range gives its start
    }
}
