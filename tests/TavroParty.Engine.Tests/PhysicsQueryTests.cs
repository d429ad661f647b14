/*
 * Checks the static 2D queries (ray casts, overlaps, screen picking, visibility) and the delivery
 * of taps to colliders, using small scenes whose answers can be worked out by hand. Each test
 * builds a HeadlessHost before its objects. Neither the objects nor the static queries are handed
 * that host, so they depend on what its construction sets up, and that order must stay. Box then
 * places the colliders, and results are compared with edges worked out from position and half
 * size. Tests that expect a pick, a tap or a visible box also add a camera, which fixes the scale
 * between pixels and world units.
 */
using System.Numerics;
using TavroParty.Engine.Hosting;
using TavroParty.Engine.Input;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Physics;
using TavroParty.Engine.Rendering;

namespace TavroParty.Engine.Tests;

public class PhysicsQueryTests
{
    /// <summary>
    /// The box is centred on its position, so size 1 at x = 3 spans 2.5 to 3.5. Rotation is in
    /// degrees.
    /// </summary>
    private static BoxCollider2D Box(string name, Vector3 pos, Vector2 size, int layer = 0, float rotation = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.localPosition = pos;
        go.transform.localRotation = rotation;
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        return box;
    }

    [Theory]
    [InlineData(100f, "Near", 2.5f)]
    [InlineData(2.6f, "Near", 2.5f)]
    [InlineData(2.4f, null, 0f)]
    public void A_ray_hits_the_nearest_collider_within_its_distance(float distance, string? expected, float expectedDistance)
    {
        _ = new HeadlessHost();
        Box("Far", new Vector3(6, 0, 0), Vector2.One);
        Box("Near", new Vector3(3, 0, 0), Vector2.One);

        // The direction has length 2, yet the limit and the reported distance are in world units:
        // the near edge lies at 3 - 0.5 = 2.5, so a limit of 2.6 reaches it and 2.4 stops short.
        var hit = Physics2D.Raycast(Vector2.Zero, new Vector2(2, 0), distance);

        Assert.Equal(expected, hit.collider?.name);
        if (expected == null) { Assert.False(hit); return; }
        Assert.True(hit);
        Assert.Equal(expectedDistance, hit.distance, 4);
        Assert.Equal(new Vector2(2.5f, 0), hit.point);
        Assert.Equal(-Vector2.UnitX, hit.normal);
    }

    [Fact]
    public void Ray_cast_all_lists_hits_nearest_first_and_a_ray_starting_inside_hits_at_once()
    {
        _ = new HeadlessHost();
        // The boxes are made in the order C, A, B, so a result in creation order would fail the
        // check below.
        Box("C", new Vector3(9, 0, 0), Vector2.One);
        Box("A", new Vector3(0, 0, 0), Vector2.One);
        Box("B", new Vector3(5, 0, 0), Vector2.One);
        var hits = new List<RaycastHit2D>();

        int n = Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX, hits);

        Assert.Equal(3, n);
        Assert.Equal(new[] { "A", "B", "C" }, hits.Select(h => h.collider!.name));
        // A spans -0.5 to 0.5 around the ray's start, so it counts as hit at distance 0 instead of
        // being skipped.
        Assert.Equal(0f, hits[0].distance);
        Assert.Equal(4.5f, hits[1].distance, 4);
    }

    [Fact]
    public void A_ray_toward_a_circle_meets_its_edge_scaled_with_its_object()
    {
        _ = new HeadlessHost();
        var go = new GameObject("Mouth");
        go.transform.localPosition = new Vector3(0, 4, 0);
        // Only x is stretched, but the circle stays a circle: its radius follows the larger scale,
        // 0.5 * 2 = 1, which puts its lowest point at y = 4 - 1 = 3. Without the scale the hit
        // would come at 3.5.
        go.transform.localScale = new Vector3(2, 1, 1);
        go.AddComponent<CircleCollider2D>().radius = 0.5f;

        var hit = Physics2D.Raycast(Vector2.Zero, Vector2.UnitY);
        // At x = 1.2 the ray passes outside the scaled radius of 1.
        var miss = Physics2D.Raycast(new Vector2(1.2f, 0), Vector2.UnitY);

        Assert.Equal(3f, hit.distance, 4);
        Assert.Equal(Vector2.UnitY * 3f, hit.point);
        Assert.Equal(-Vector2.UnitY, hit.normal);
        Assert.False(miss);
    }

    [Fact]
    public void Overlap_point_respects_the_layer_mask_and_picks_the_nearest_depth()
    {
        _ = new HeadlessHost();
        // Both boxes cover the origin. The smaller z counts as nearer, so Front at 1 wins over
        // Back at 5 although it was made later.
        Box("Back", new Vector3(0, 0, 5), new Vector2(4, 4), layer: 0);
        Box("Front", new Vector3(0, 0, 1), new Vector2(2, 2), layer: 3);

        Assert.Equal("Front", Physics2D.OverlapPoint(Vector2.Zero)?.name);
        // The mask holds one bit per layer. Clearing bit 3 hides Front and leaves Back on layer 0,
        // while the mask of bit 5 alone matches neither box.
        Assert.Equal("Back", Physics2D.OverlapPoint(Vector2.Zero, ~(1 << 3))?.name);
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero, 1 << 5));
        // Front reaches only 1 from the centre and Back reaches 2, so this point lies in Back
        // alone.
        Assert.Equal("Back", Physics2D.OverlapPoint(new Vector2(1.5f, 1.5f))?.name);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(2.5f, 0)));
    }

    [Fact]
    public void A_rotated_box_covers_its_turned_corners_and_not_the_square_ones()
    {
        _ = new HeadlessHost();
        var diamond = Box("Diamond", Vector3.Zero, new Vector2(2, 2), rotation: 45f);

        // Turned by 45 degrees, the corners lie on the axes at the square root of 2, about 1.414,
        // so 1.35 up the y axis is inside. The point (0.95, 0.95) would be inside the unturned
        // square, but 0.95 + 0.95 = 1.9 exceeds 1.414.
        Assert.True(diamond.OverlapPoint(new Vector2(0, 1.35f)));
        Assert.False(diamond.OverlapPoint(new Vector2(0.95f, 0.95f)));
        float r = MathF.Sqrt(2f);
        Assert.Equal(-r, diamond.bounds.xMin, 4);
        Assert.Equal(2 * r, diamond.bounds.Height, 4);
        var hit = Physics2D.Raycast(new Vector2(-5, 0), Vector2.UnitX);
        Assert.Equal(5f - r, hit.distance, 4);
    }

    [Fact]
    public void Overlap_circle_finds_the_colliders_it_reaches()
    {
        _ = new HeadlessHost();
        Box("Near", new Vector3(1.2f, 0, 0), Vector2.One);
        Box("Far", new Vector3(3, 0, 0), Vector2.One);
        var results = new List<Collider2D>();

        // Near has its centre at 1.2, outside the circle, but its left edge at 0.7 is inside:
        // reaching any part of a collider is enough. Far begins at 2.5, so it takes the radius of
        // 2.6 to reach it.
        Assert.Equal(1, Physics2D.OverlapCircleAll(Vector2.Zero, 1f, results));
        Assert.Equal("Near", results[0].name);
        Assert.Equal(2, Physics2D.OverlapCircleAll(Vector2.Zero, 2.6f).Length);
        Assert.Null(Physics2D.OverlapCircle(new Vector2(0, 5), 1f));
    }

    [Fact]
    public void Picking_at_a_screen_point_goes_through_the_main_camera_and_takes_the_topmost_collider()
    {
        var host = new HeadlessHost(0, 540, 960);
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.orthographicSize = 5;
        cam.transform.localPosition = new Vector3(0, 0, -10);
        Box("Table", new Vector3(2, 0, 0), new Vector2(2, 2));
        var item = Box("Item", new Vector3(2, 0, 0), new Vector2(1, 1));
        // Table and Item share the same z, so the sorting order of a renderer on the same object
        // is what puts Item on top.
        item.gameObject.AddComponent<SortedMarker>().sortingOrder = 5;

        // 96 screen pixels per world unit; world (2, 0) is at screen (270 + 192, 480).
        Assert.Equal("Item", Physics2D.PickAt(new Vector2(462, 480))?.name);
        // 70 pixels are about 0.73 world units, which is past Item's half width of 0.5 but within
        // Table's 1.
        Assert.Equal("Table", Physics2D.PickAt(new Vector2(462 + 70, 480))?.name);
        Assert.Null(Physics2D.PickAt(new Vector2(100, 100)));
        var all = new List<Collider2D>();
        Assert.Equal(2, Physics2D.PickAllAt(new Vector2(462, 480), all));
        Assert.Equal("Item", all[0].name);
    }

    /// <summary>
    /// Counts the presses and clicks that arrive, so a test can tell one delivery from none or from
    /// two.
    /// </summary>
    private sealed class Pressable : Component, IPointerDownHandler, IPointerClickHandler
    {
        public int downs, clicks;
        public Vector2 lastWorld;
        public void OnPointerDown(PointerEventData e) { downs++; lastWorld = e.worldPosition; }
        public void OnPointerClick(PointerEventData e) => clicks++;
    }

    [Fact]
    public void A_tap_on_a_world_collider_reaches_its_pointer_handlers_through_the_dispatcher()
    {
        var host = new HeadlessHost(0, 540, 960);
        new GameObject("Camera").AddComponent<Camera>().orthographicSize = 5;
        var item = Box("Apple", new Vector3(2, 0, 0), new Vector2(1, 1)).gameObject;
        var pressable = item.AddComponent<Pressable>();
        var other = Box("Shoe", new Vector3(-2, 0, 0), new Vector2(1, 1)).gameObject.AddComponent<Pressable>();

        // Tap takes canvas points, which here are twice the window pixels: (462, 480) in the
        // window becomes (924, 960).
        host.Tap(new Vector2(924, 960)); // canvas point over world (2, 0)
        // This point is on the centre line x = 0, between the boxes, which begin 1.5 to either
        // side.
        host.Tap(new Vector2(540, 1500)); // over nothing

        Assert.Equal((1, 1), (pressable.downs, pressable.clicks));
        Assert.Equal(new Vector2(2, 0), pressable.lastWorld);
        Assert.Equal((0, 0), (other.downs, other.clicks));
    }

    private sealed class Spawner : Component
    {
        public Pressable? spawned;
        /// <summary>
        /// The collider is made inside a frame's update and not during test setup. The guard keeps
        /// later frames from making another.
        /// </summary>
        protected internal override void Update()
        {
            if (spawned != null) return;
            spawned = Box("Spawned", new Vector3(2, 0, 0), new Vector2(1, 1)).gameObject.AddComponent<Pressable>();
        }
    }

    [Fact]
    public void A_collider_first_made_during_a_frame_can_be_tapped_from_the_next_frames()
    {
        var host = new HeadlessHost(0, 540, 960);
        new GameObject("Camera").AddComponent<Camera>().orthographicSize = 5;
        var spawner = new GameObject("Spawner").AddComponent<Spawner>();
        host.Step(2);
        host.Tap(new Vector2(924, 960));
        Assert.Equal(1, spawner.spawned!.clicks);
    }

    /// <summary>
    /// Draws nothing; it gives an object a renderer whose sorting order a test can set.
    /// </summary>
    private sealed class SortedMarker : Renderer
    {
        public override void Draw(DrawContext ctx) { }
    }

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(3.2f, 0f, true)]    // half across the right edge (view half width 2.8125)
    [InlineData(3.4f, 0f, false)]   // wholly past it
    [InlineData(0f, -5.6f, false)]
    public void Visibility_tells_whether_any_part_is_inside_the_camera_view(float x, float y, bool expected)
    {
        _ = new HeadlessHost(0, 540, 960);
        new GameObject("Camera").AddComponent<Camera>().orthographicSize = 5;
        var item = Box("Item", new Vector3(x, y, 0), new Vector2(1, 1));
        Assert.Equal(expected, Visibility.IsVisible(item));
    }

    [Fact]
    public void Nothing_is_visible_without_a_camera()
    {
        _ = new HeadlessHost();
        // Even an area around the origin counts as not visible, and picking gives null instead of
        // throwing.
        Assert.False(Visibility.IsVisible(new RectF(-1, -1, 2, 2)));
        Assert.Null(Physics2D.PickAt(new Vector2(10, 10)));
    }
}
