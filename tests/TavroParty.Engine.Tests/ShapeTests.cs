/*
 * Exercises shape rendering end to end by measuring what reaches the draw list. Each test builds a
 * host with a camera, adds ShapeRenderer objects, steps one frame and reads the vertices back;
 * there is nothing to read before the step. Areas are compared in window pixels or world units,
 * with 96 pixels to a unit, so 96 × 96 converts between the two. DrawnArea sums triangles without
 * noticing overlaps, so doubled or spilled triangles show up as too much area.
 */
using System.Numerics;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Rendering;

namespace TavroParty.Engine.Tests;

public class ShapeTests
{
    /// <summary>Area covered by the triangles of a source, in window pixels (each triangle counted once).</summary>
    private static float DrawnArea(Vertex[] v)
    {
        // Every three vertices form one triangle, and half the cross product of two edges is its
        // area. Abs makes the winding irrelevant, so clockwise and counter-clockwise triangles add
        // up instead of cancelling.
        float area = 0f;
        for (int i = 0; i + 2 < v.Length; i += 3)
        {
            var a = v[i].position; var b = v[i + 1].position; var c = v[i + 2].position;
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2f;
        }
        return area;
    }

    /// <summary>
    /// Returns ten corners that alternate between the outer and inner radius, starting straight up
    /// and turning 36° each step, counter-clockwise with y up. Every odd corner is concave when
    /// inner is small enough, as with 1 and 0.4.
    /// </summary>
    private static Vector2[] Star(float outer, float inner)
    {
        var p = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? outer : inner;
            p[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        return p;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_concave_star_is_cut_into_triangles_that_cover_exactly_its_area(bool clockwise)
    {
        var points = Star(1f, 0.4f);
        if (clockwise) Array.Reverse(points);
        // Reversing the points flips the sign of the signed area, hence Abs. For radii 1 and 0.4
        // this is about 1.176 square units, or 10,834 square pixels.
        float expected = MathF.Abs(ShapeTessellator.SignedArea(points)) * 96f * 96f;
        var host = RenderFixture.HostWithCamera();
        var s = RenderFixture.Add("Star", Vector3.Zero, new ShapeRenderer { shape = ShapeKind.Polygon, points = points });

        host.Step();

        var v = RenderFixture.VerticesOf(host.World.DrawList, s);
        Assert.Equal(8 * 3, v.Length); // n − 2 triangles
        // A fan from the first corner would spill outside a concave outline and overlap itself.
        Assert.Equal(expected, DrawnArea(v), expected * 0.001f);
    }

    /// <summary>
    /// Expected areas are in square units: the ellipse has half-axes 1 and 0.5, giving π/2, and the
    /// rounded rectangle loses (4 − π) · r² at its corners, giving about 1.946.
    /// </summary>
    [Theory]
    [InlineData(ShapeKind.Rectangle, 2f, 1f, 2f)]
    [InlineData(ShapeKind.Ellipse, 2f, 1f, MathF.PI / 2f)]
    [InlineData(ShapeKind.RoundedRectangle, 2f, 1f, 2f - (4f - MathF.PI) * 0.25f * 0.25f)]
    public void Filled_shapes_cover_their_geometric_area(ShapeKind kind, float w, float h, float expectedUnits)
    {
        var host = RenderFixture.HostWithCamera();
        var s = RenderFixture.Add("Shape", Vector3.Zero, new ShapeRenderer { shape = kind, size = new Vector2(w, h), cornerRadius = 0.25f });

        host.Step();

        float area = DrawnArea(RenderFixture.VerticesOf(host.World.DrawList, s)) / (96f * 96f);
        // One percent leaves room for curves built from straight edges, yet is tighter than the
        // 0.054 units the rounded corners remove, so square corners would fail.
        Assert.Equal(expectedUnits, area, expectedUnits * 0.01f);
    }

    [Fact]
    public void A_ring_covers_the_band_between_its_edges_and_an_outline_lies_inside_the_edge()
    {
        var host = RenderFixture.HostWithCamera();
        var ring = RenderFixture.Add("Ring", new Vector3(-1, 0, 0), new ShapeRenderer { shape = ShapeKind.Ring, size = new Vector2(2f, 2f), thickness = 0.25f });
        var boxed = RenderFixture.Add("Boxed", new Vector3(1, 0, 0), new ShapeRenderer
        {
            shape = ShapeKind.Rectangle, size = new Vector2(1f, 1f), fill = false, outlineWidth = 0.1f, outlineColor = Color.Red,
        });

        host.Step();

        float ringArea = DrawnArea(RenderFixture.VerticesOf(host.World.DrawList, ring)) / (96f * 96f);
        // Size 2 means outer radius 1, and the thickness is taken inwards, so the inner radius is
        // 0.75 and the band covers about 1.374 square units.
        Assert.Equal(MathF.PI * (1f - 0.75f * 0.75f), ringArea, 0.02f);
        var outline = RenderFixture.VerticesOf(host.World.DrawList, boxed);
        // A 0.1 border on both sides leaves a 0.8 × 0.8 hole, so the frame alone covers 0.36
        // square units; a filled box would give 1.
        Assert.Equal(1f - 0.8f * 0.8f, DrawnArea(outline) / (96f * 96f), 0.001f);
        // Nothing is drawn outside the 1 × 1 box centred at world (1, 0): window x 318..414, y 432..528.
        Assert.All(outline, v =>
        {
            Assert.InRange(v.position.X, 318f - 0.01f, 414f + 0.01f);
            Assert.InRange(v.position.Y, 432f - 0.01f, 528f + 0.01f);
            Assert.Equal(Color.Red, v.color);
        });
    }

    [Fact]
    public void On_a_canvas_element_a_shape_fills_the_element_and_draws_in_canvas_order()
    {
        var host = RenderFixture.HostWithCamera();
        var canvas = new GameObject("Canvas", isUI: true);
        canvas.AddComponent<Canvas>();
        // The shape sets no size of its own, so the drawn quad has to come from the 200 × 100
        // element.
        var panel = new GameObject("Panel", canvas.transform, isUI: true);
        ((RectTransform)panel.transform).Place(Vector2.Zero, new Vector2(540, 960), new Vector2(200, 100));
        var s = panel.AddComponent<ShapeRenderer>();
        var world = RenderFixture.Add("WorldShape", Vector3.Zero, new ShapeRenderer());

        host.Step();

        var v = RenderFixture.VerticesOf(host.World.DrawList, s);
        // Canvas 200 × 100 at half scale, centred on the window.
        Assert.Equal(new Vector2(220, 455), v[0].position);
        // Vertices 0 and 2 are opposite corners: 100 × 50 pixels around (270, 480).
        Assert.Equal(new Vector2(320, 505), v[2].position);
        // The world shape is added after the panel but still has to be drawn before it, so
        // creation order doesn't decide between world and canvas.
        Assert.Equal(new object[] { world, s }, RenderFixture.DrawOrder(host.World.DrawList));
    }
}
