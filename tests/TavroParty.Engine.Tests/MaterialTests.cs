/*
 * Checks how a material's offset, scale and blend become texture coordinates and quads. The first
 * test asks Material.UvRect directly. The others add a MaterialRenderer through RenderFixture,
 * step the host so that a frame is drawn, and then read that renderer's vertices or textures from
 * host.World.DrawList.
 */
using System.Numerics;
using TavroParty.Engine.Rendering;

namespace TavroParty.Engine.Tests;

public class MaterialTests
{
    /// <summary>
    /// The expected corner is the offset minus its floor, so negative offsets land in the first
    /// tile too: -0.5 - (-1) = 0.5 and -2000.5 - (-2001) = 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(1.25f, 0f, 0.25f, 0f)]
    [InlineData(-0.5f, 3.75f, 0.5f, 0.75f)]
    [InlineData(1000.125f, -2000.5f, 0.125f, 0.5f)]
    public void Offset_wraps_into_the_first_tile_and_scale_sets_the_span(float ox, float oy, float u, float v)
    {
        var mat = new Material(RenderFixture.BlankTexture(8, 8)) { textureOffset = new Vector2(ox, oy), textureScale = new Vector2(3f, 0.5f) };

        var uv = mat.UvRect();

        Assert.Equal(u, uv.X, 3);
        Assert.Equal(v, uv.Y, 3);
        Assert.Equal(3f, uv.Width);
        Assert.Equal(0.5f, uv.Height);
    }

    [Fact]
    public void Material_textures_repeat_and_the_drawn_quad_carries_the_wrapped_coordinates()
    {
        var host = RenderFixture.HostWithCamera();
        var main = RenderFixture.BlankTexture(8, 8);
        // Read before a material uses the texture, to show that repeating is switched on by that
        // use and not by default.
        Assert.False(main.Repeat);
        var r = RenderFixture.Add("Floor", Vector3.Zero, new MaterialRenderer
        {
            material = new Material(main) { textureOffset = new Vector2(2.5f, 0f), textureScale = new Vector2(2f, 1f) },
            size = new Vector2(2f, 1f),
        });

        host.Step();

        Assert.True(main.Repeat);
        var v = RenderFixture.VerticesOf(host.World.DrawList, r);
        // The offset 2.5 wraps to 0.5, and the far corner adds the scale: 0.5 + 2 = 2.5.
        // Coordinates beyond 1 are why the texture has to repeat.
        Assert.Equal(new Vector2(0.5f, 0f), v[0].uv);  // top-left
        Assert.Equal(new Vector2(2.5f, 1f), v[2].uv);  // bottom-right: two tiles across
        // The origin lands at (270, 480) and one unit is 96 pixels, so half of the 2 by 1 quad is
        // 96 by 48. Screen Y grows downwards, so the top edge is the smaller value.
        Assert.Equal(270f - 96f, v[0].position.X, 3);
        Assert.Equal(480f - 48f, v[0].position.Y, 3);
    }

    [Fact]
    public void Scrolling_moves_the_coordinates_with_game_time_and_stays_in_the_first_tile()
    {
        var host = RenderFixture.HostWithCamera();
        var r = RenderFixture.Add("River", Vector3.Zero, new MaterialRenderer
        {
            material = new Material(RenderFixture.BlankTexture(8, 8)),
            scrollSpeed = new Vector2(0.75f, 0f),
        });
        host.StepSeconds = 0.05f;

        host.Step(10); // 0.5 s
        Assert.Equal(0.375f, r.scrollOffset.X, 3);
        // 40 steps of 0.05 s at 0.75 tiles per second give 1.5, which wraps to 0.5.
        host.Step(30); // 2 s in all: 1.5 tiles
        Assert.Equal(0.5f, r.scrollOffset.X, 3);
        Assert.Equal(0.5f, RenderFixture.VerticesOf(host.World.DrawList, r)[0].uv.X, 3);

        // Scrolling follows scaled time, so at scale 0 ten more frames leave the offset where it
        // was.
        host.World.Time.timeScale = 0f;
        host.Step(10);
        Assert.Equal(0.5f, r.scrollOffset.X, 3);
    }

    [Theory]
    // No second texture, or no blend: the main texture alone.
    [InlineData(false, 0.5f, 1, 1f, 0f)]
    [InlineData(true, 0f, 1, 1f, 0f)]
    // A cross-fade: main opaque, then the second at the blend's opacity.
    [InlineData(true, 0.3f, 2, 1f, 0.3f)]
    // Fully faded: the second alone (the main one would only show through its holes).
    [InlineData(true, 1f, 1, 0f, 1f)]
    [InlineData(true, 7f, 1, 0f, 1f)]
    public void Two_texture_blend_draws_main_then_second_at_blend_opacity(bool withSecond, float blend, int quads, float mainAlpha, float secondAlpha)
    {
        var host = RenderFixture.HostWithCamera();
        var a = RenderFixture.BlankTexture(4, 4, "a");
        var b = RenderFixture.BlankTexture(4, 4, "b");
        var r = RenderFixture.Add("Banks", Vector3.Zero, new MaterialRenderer
        {
            material = new Material(a, withSecond ? b : null) { blend = blend, color = Color.White },
        });

        host.Step();

        var textures = RenderFixture.TexturesOf(host.World.DrawList, r);
        var v = RenderFixture.VerticesOf(host.World.DrawList, r);
        Assert.Equal(quads, textures.Count);
        // An expected alpha of 0 means that texture has no quad at all. In a cross-fade the first
        // vertex belongs to the main texture and the last to the second; with one quad both belong
        // to the same texture.
        if (mainAlpha > 0f)
        {
            Assert.Same(a, textures[0]);
            Assert.Equal(mainAlpha, v[0].color.A, 3);
        }
        if (secondAlpha > 0f)
        {
            Assert.Same(b, textures[^1]);
            Assert.Equal(secondAlpha, v[^1].color.A, 3);
        }
    }
}
