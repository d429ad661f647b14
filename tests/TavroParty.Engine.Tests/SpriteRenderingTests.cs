/*
 * Checks where sprites land in the window, which texture part they show, in what order they are
 * drawn and when they are let go. The tests build a host through RenderFixture, add SpriteRenderer
 * objects, step the host and inspect the resulting draw list, so any change to a transform or
 * renderer needs another step before it can be observed. Window positions follow from 96 pixels
 * per world unit, with y growing downwards in the window and upwards in the world. The last test
 * relies on two helpers that keep strong references out of its own stack frame.
 */
using System.Numerics;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Rendering;

namespace TavroParty.Engine.Tests;

public class SpriteRenderingTests
{
    /// <summary>
    /// Used for pixel positions and for texture coordinates alike; the flip cases differ by at
    /// least 0.4, so 0.01 still tells them apart.
    /// </summary>
    private const float Tolerance = 0.01f;

    /// <summary>
    /// Compares by distance rather than per component, since the positions come out of
    /// floating-point transforms, and reports both points on failure.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < Tolerance, $"expected {expected}, drawn at {actual}");
    }

    /// <summary>
    /// The game area stays 540 × 960 and the spare window space is split evenly: (1000 − 540) / 2 =
    /// 230 at each side, (1200 − 960) / 2 = 120 above and below.
    /// </summary>
    [Theory]
    // Portrait window: the game screen fills it.
    [InlineData(540, 960, 0f, 0f)]
    // Wide window: 540 × 960 in the middle, bars left and right.
    [InlineData(1000, 960, 230f, 0f)]
    // Tall window: bars above and below.
    [InlineData(540, 1200, 0f, 120f)]
    public void Sprite_lands_where_the_camera_puts_it_inside_the_letter_box(int windowW, int windowH, float barX, float barY)
    {
        var host = RenderFixture.HostWithCamera(windowW, windowH);
        // 100 × 50 pixels at 100 per unit: 1 × 0.5 world units, pivot in the middle.
        var sprite = RenderFixture.Add("Box", new Vector3(1f, 2f, 0f),
            new SpriteRenderer { sprite = Sprite.Create(RenderFixture.BlankTexture(100, 50)) });

        host.Step();

        Assert.Equal(new RectF(barX, barY, 540, 960), host.World.Screen.viewport);
        var v = RenderFixture.VerticesOf(host.World.DrawList, sprite);
        // A quad is two triangles. Vertices 0, 1, 2 and 5 cover its four corners, which is why the
        // checks below skip 3 and 4.
        Assert.Equal(6, v.Length);
        // 960 pixels show 10 units: 96 per unit. World (1, 2) is 96 right of and 192 above the centre (270, 480).
        AssertNear(new Vector2(barX + 366 - 48, barY + 288 - 24), v[0].position); // top-left
        // The centre is at x 270 + 96 = 366 and y 480 − 192 = 288, shifted by the bars. A 1 × 0.5
        // unit sprite measures 96 × 48 pixels, so its edges lie 48 and 24 away from that centre.
        AssertNear(new Vector2(barX + 366 - 48, barY + 288 + 24), v[1].position); // bottom-left
        AssertNear(new Vector2(barX + 366 + 48, barY + 288 + 24), v[2].position); // bottom-right
        AssertNear(new Vector2(barX + 366 + 48, barY + 288 - 24), v[5].position); // top-right
    }

    [Fact]
    public void Pivot_scale_rotation_and_size_override_follow_the_transform()
    {
        var host = RenderFixture.HostWithCamera();
        // The pivot sits at the origin, so scaling and turning must leave that corner at the
        // window centre (270, 480).
        var sr = RenderFixture.Add("Pole", new Vector3(0f, 0f, 0f), new SpriteRenderer
        {
            // Pivot at the bottom-left corner; drawn 2 × 1 units whatever the texture size.
            sprite = new Sprite(RenderFixture.BlankTexture(10, 10), pivot: Vector2.Zero),
            size = new Vector2(2f, 1f),
        });
        // Scale applies before rotation: the 2 × 1 size first shrinks to 1 × 1, then the quarter
        // turn sends (1, 0) to (0, 1) and (1, 1) to (−1, 1). Rotating first would stretch along
        // the wrong axis.
        sr.transform.localRotation = 90f;
        sr.transform.localScale = new Vector3(0.5f, 1f, 1f);

        host.Step();

        // Vertex indices stay tied to the local corners, not to where those corners end up on
        // screen after the turn.
        var v = RenderFixture.VerticesOf(host.World.DrawList, sr);
        // Local (0,0)-(1,1) after scale, turned a quarter left: the rectangle spans x -1..0, y 0..1 in the world.
        AssertNear(new Vector2(270, 480), v[1].position);          // local bottom-left stays on the pivot
        AssertNear(new Vector2(270, 480 - 96), v[2].position);     // local bottom-right → world (0, 1)
        AssertNear(new Vector2(270 - 96, 480 - 96), v[5].position); // local top-right → world (-1, 1)
    }

    /// <summary>
    /// The columns give the coordinates expected at the top-left and bottom-right vertices. flipX
    /// exchanges only the two u values, flipY only the two v values, and both together exchange
    /// both pairs.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0.2f, 0.2f, 0.6f, 0.8f)]
    [InlineData(true, false, 0.6f, 0.2f, 0.2f, 0.8f)]
    [InlineData(false, true, 0.2f, 0.8f, 0.6f, 0.2f)]
    [InlineData(true, true, 0.6f, 0.8f, 0.2f, 0.2f)]
    public void Flipping_swaps_the_texture_coordinates_of_the_source_rectangle(bool flipX, bool flipY, float u0, float v0, float u1, float v1)
    {
        var host = RenderFixture.HostWithCamera();
        // Source rectangle 40 × 30 at (20, 10) of a 100 × 50 texture: u 0.2..0.6, v 0.2..0.8.
        var sprite = new Sprite(RenderFixture.BlankTexture(100, 50), new RectF(20, 10, 40, 30));
        var sr = RenderFixture.Add("Flip", Vector3.Zero, new SpriteRenderer { sprite = sprite, flipX = flipX, flipY = flipY });

        host.Step();

        var v = RenderFixture.VerticesOf(host.World.DrawList, sr);
        AssertNear(new Vector2(u0, v0), v[0].uv); // top-left corner
        AssertNear(new Vector2(u1, v1), v[2].uv); // bottom-right corner
        // The picture flips, the quad does not move.
        Assert.True(v[0].position.X < v[2].position.X && v[0].position.Y < v[2].position.Y);
    }

    /// <summary>
    /// Sorting layer outranks everything, then sorting order, then depth with larger z drawn first,
    /// and creation order settles ties. Back has the smallest z, which would put it last by depth,
    /// yet its layer −1 draws it first; Near and NearTwin differ only in creation order.
    /// </summary>
    [Fact]
    public void Sorting_order_comes_first_then_far_before_near_then_creation_order()
    {
        var host = RenderFixture.HostWithCamera();
        var tex = RenderFixture.BlankTexture(4, 4);
        var top = RenderFixture.Add("Top", new Vector3(0, 0, 0), new SpriteRenderer { sprite = Sprite.Create(tex), sortingOrder = 1 });
        var far = RenderFixture.Add("Far", new Vector3(0, 0, 5), new SpriteRenderer { sprite = Sprite.Create(tex) });
        var near = RenderFixture.Add("Near", new Vector3(0, 0, -1), new SpriteRenderer { sprite = Sprite.Create(tex) });
        var twin = RenderFixture.Add("NearTwin", new Vector3(0, 0, -1), new SpriteRenderer { sprite = Sprite.Create(tex) });
        var back = RenderFixture.Add("Back", new Vector3(0, 0, -9), new SpriteRenderer { sprite = Sprite.Create(tex), sortingLayer = -1 });

        host.Step();
        Assert.Equal(new object[] { back, far, near, twin, top }, RenderFixture.DrawOrder(host.World.DrawList));

        // Depth through a parent counts, and a change is seen the next frame.
        var holder = new GameObject("Holder");
        holder.transform.localPosition = new Vector3(0, 0, 10);
        // With worldPositionStays false, Far keeps its local z of 5 and ends up at world z 15.
        // Near moves to 20 and therefore has to overtake it, although Far's own local position
        // never changed.
        far.transform.SetParent(holder.transform, worldPositionStays: false);
        near.transform.localPosition = new Vector3(0, 0, 20);
        host.Step();
        Assert.Equal(new object[] { back, near, far, twin, top }, RenderFixture.DrawOrder(host.World.DrawList));
    }

    [Fact]
    public void Renderers_are_sorted_again_only_when_their_order_can_have_changed()
    {
        var host = RenderFixture.HostWithCamera();
        var tex = RenderFixture.BlankTexture(4, 4);
        var a = RenderFixture.Add("A", new Vector3(0, 0, 3), new SpriteRenderer { sprite = Sprite.Create(tex) });
        var b = RenderFixture.Add("B", new Vector3(0, 0, 2), new SpriteRenderer { sprite = Sprite.Create(tex) });
        var c = RenderFixture.Add("C", new Vector3(0, 0, 1), new SpriteRenderer { sprite = Sprite.Create(tex) });
        var rendering = host.World.Rendering;
        host.Step();
        // The baseline is taken after the first step, which already had to sort the new renderers.
        int sorts = rendering.SortCount;

        // Sliding sideways keeps the order: no frame sorts.
        for (int i = 0; i < 10; i++)
        {
            // Only x moves; z stays 3, so the sort keys are unchanged while the transform still
            // changes every frame.
            a.transform.localPosition = new Vector3(i * 0.1f, 0, 3);
            host.Step();
        }
        Assert.Equal(sorts, rendering.SortCount);
        Assert.Equal(new object[] { a, b, c }, RenderFixture.DrawOrder(host.World.DrawList));

        // A change of depth, of order and a renderer shown again each put it where it belongs at once.
        c.transform.localPosition = new Vector3(0, 0, 9);
        host.Step();
        Assert.Equal(new object[] { c, a, b }, RenderFixture.DrawOrder(host.World.DrawList));
        // A higher sorting order beats depth: A moves to the end although it lies farther away
        // than B.
        a.sortingOrder = 2;
        host.Step();
        Assert.Equal(new object[] { c, b, a }, RenderFixture.DrawOrder(host.World.DrawList));
        b.enabled = false;
        // This step runs a frame without B, so enabling it afterwards brings a renderer back into
        // the list instead of merely changing its order.
        host.Step();
        b.enabled = true;
        b.sortingOrder = -1;
        host.Step();
        Assert.Equal(new object[] { b, c, a }, RenderFixture.DrawOrder(host.World.DrawList));
        Assert.True(rendering.SortCount > sorts);
    }

    [Fact]
    public void Tint_and_an_invisible_colour_are_respected()
    {
        var host = RenderFixture.HostWithCamera();
        var tex = RenderFixture.BlankTexture(4, 4);
        var tinted = RenderFixture.Add("Tinted", Vector3.Zero, new SpriteRenderer { sprite = Sprite.Create(tex), color = new Color(1, 0.5f, 0.25f, 0.5f) });
        // A fully transparent colour and a renderer with no sprite must each leave the draw list
        // without an entry, rather than adding invisible geometry.
        var hidden = RenderFixture.Add("Hidden", Vector3.Zero, new SpriteRenderer { sprite = Sprite.Create(tex), color = Color.Clear });
        var empty = RenderFixture.Add("Empty", Vector3.Zero, new SpriteRenderer());

        host.Step();

        Assert.All(RenderFixture.VerticesOf(host.World.DrawList, tinted), v => Assert.Equal(new Color(1, 0.5f, 0.25f, 0.5f), v.color));
        Assert.False(host.World.DrawList.Drew(hidden));
        Assert.False(host.World.DrawList.Drew(empty));
    }

    /// <summary>
    /// One case per rule: a negative start, an end past the edge (95 + 10 = 105 on a texture 100
    /// wide) and a zero width.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f, 10f, 10f)]
    [InlineData(95f, 0f, 10f, 10f)]
    [InlineData(0f, 0f, 0f, 10f)]
    public void A_source_rectangle_outside_the_texture_is_refused(float x, float y, float w, float h)
    {
        var tex = RenderFixture.BlankTexture(100, 50, "atlas");
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite(tex, new RectF(x, y, w, h)));
        // The message has to name the texture, so that a bad rectangle can be traced to its image.
        Assert.Contains("atlas", e.Message);
    }

    /// <summary>
    /// Keeps the texture and renderer locals in a frame that is gone once the method returns.
    /// Inlined into the test, they could stay reachable from its stack and keep the texture alive;
    /// only the weak reference gets out.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference SpriteWithItsOwnTexture()
    {
        var tex = RenderFixture.BlankTexture(8, 8, "only mine");
        RenderFixture.Add("Doomed", Vector3.Zero, new SpriteRenderer { sprite = Sprite.Create(tex) });
        return new WeakReference(tex);
    }

    /// <summary>
    /// Not inlined for the same reason: the object returned by Find must not linger in the caller's
    /// frame during the collection.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void Destroy(string name) => GameObject.Destroy(GameObject.Find(name));

    [Fact]
    public void A_destroyed_sprite_lets_its_texture_be_collected_so_the_backend_can_free_it()
    {
        var host = RenderFixture.HostWithCamera();
        var texture = SpriteWithItsOwnTexture();
        host.Step(2);
        Assert.True(texture.IsAlive);

        Destroy("Doomed");
        // The frames after Destroy give the world the chance to drop what it still refers to, such
        // as last frame's draw list entries.
        host.Step(2);
        // Finalizers run between the two passes and may release further objects, which the second
        // pass then reclaims.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(texture.IsAlive, "something in the world still holds the destroyed sprite");
    }
}
