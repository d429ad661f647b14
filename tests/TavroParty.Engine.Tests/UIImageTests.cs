/*
 * Checks what images put into the draw list: how much area they cover, where they lie and which
 * part of the texture they show. Most tests get a centred image from a shared helper, set its
 * fill, sprite or colour, step the host so that it is drawn, and then measure the result in window
 * pixels. Lengths are set in canvas units and come out halved, so areas come out at a quarter.
 */
using System.Numerics;
using TavroParty.Engine.Hosting;
using TavroParty.Engine.Rendering;
using TavroParty.Engine.UI;

namespace TavroParty.Engine.Tests;

public class UIImageTests
{
    // At 540 × 960 a canvas unit is half a window pixel.
    private const float Scale = 0.5f;

    /// <summary>
    /// Does not step the host, so a test can finish setting up the image before the first draw. The
    /// image gets no placement and sits at the canvas centre, (540, 960), on which the position
    /// checks rely.
    /// </summary>
    private static (HeadlessHost host, Image image) ImageOf(Vector2 size, UISprite? sprite = null)
    {
        var host = new HeadlessHost();
        var canvas = UIBuilder.Canvas();
        var image = UIBuilder.Image(canvas.transform, "Image", sprite, size);
        return (host, image);
    }

    /// <summary>
    /// Only the dimensions count here: the buffer is four zero bytes a pixel, with no pattern in
    /// it.
    /// </summary>
    private static Texture Checker(int w, int h) => new("test", w, h, new byte[w * h * 4]);

    /// <summary>
    /// The share equals the amount where the sweep ends on an axis or, in a square, on a diagonal.
    /// An eighth of a turn on a 600 × 300 image would cover only 1/16, a triangle of 150 × 150 / 2
    /// = 11,250 out of 180,000 square units, so the rows with eighths use squares.
    /// </summary>
    [Theory]
    [InlineData(0.25f, FillOrigin.Top, true, 400, 400, 0.25f)]
    [InlineData(0.25f, FillOrigin.Bottom, false, 600, 300, 0.25f)]
    [InlineData(0.5f, FillOrigin.Left, true, 600, 300, 0.5f)]
    [InlineData(0.75f, FillOrigin.Right, true, 300, 600, 0.75f)]
    [InlineData(0.125f, FillOrigin.Top, true, 400, 400, 0.125f)]
    [InlineData(0.875f, FillOrigin.Right, false, 400, 400, 0.875f)]
    // The sweep is by angle, like a clock hand: 36° past the bottom middle of a square covers tan 36° / 8.
    [InlineData(0.1f, FillOrigin.Bottom, true, 400, 400, 0.0908178f)]
    public void A_radial_fill_covers_the_swept_share_of_its_rectangle(float amount, FillOrigin origin, bool clockwise, float w, float h, float share)
    {
        var (host, image) = ImageOf(new Vector2(w, h));
        image.type = ImageType.Filled;
        image.fillMethod = FillMethod.Radial360;
        image.fillOrigin = origin;
        image.fillClockwise = clockwise;
        image.fillAmount = amount;
        host.Step();
        float full = w * h * Scale * Scale;
        // Three decimals are enough to tell the last row's share, 0.091, from its amount of 0.1.
        Assert.Equal(share, UITestKit.DrawnArea(host.World, image) / full, 3);
    }

    [Fact]
    public void A_quarter_clock_from_the_top_clockwise_is_the_top_right_quarter()
    {
        var (host, image) = ImageOf(new Vector2(400, 400));
        image.type = ImageType.Filled;
        image.fillMethod = FillMethod.Radial360;
        image.fillOrigin = FillOrigin.Top;
        image.fillAmount = 0.25f;
        host.Step();
        var vertices = UITestKit.DrawnVertices(host.World, image);
        // Six vertices are two triangles. As fillClockwise is not set, the check below also holds
        // its default to clockwise.
        Assert.Equal(6, vertices.Count);
        var centre = host.World.Screen.CanvasToWindow(new Vector2(540, 960));
        // Window y runs down: the top-right quarter is right of and above the centre.
        Assert.All(vertices, v => Assert.True(v.position.X >= centre.X - 0.01f && v.position.Y <= centre.Y + 0.01f));

        image.fillAmount = 0f;
        host.Step();
        Assert.False(host.World.DrawList.Drew(image));
        image.fillAmount = 1f;
        host.Step();
        Assert.Equal(400 * 400 * Scale * Scale, UITestKit.DrawnArea(host.World, image), 1f);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.3f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.3f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.6f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.6f)]
    public void A_bar_fill_shows_its_share_from_the_origin_side_with_matching_texture_coordinates(FillMethod method, FillOrigin origin, float amount)
    {
        var (host, image) = ImageOf(new Vector2(800, 100), new UISprite(Checker(64, 8)));
        image.type = ImageType.Filled;
        image.fillMethod = method;
        image.fillOrigin = origin;
        image.fillAmount = amount;
        host.Step();
        // The whole bar is 400 × 50 pixels, so 0.3 across is 120 pixels wide and 0.6 upwards is 30
        // pixels high.
        var full = RectF.FromCenter(host.World.Screen.CanvasToWindow(new Vector2(540, 960)), new Vector2(800, 100) * Scale);
        var drawn = UITestKit.DrawnBounds(host.World, image);
        var vertices = UITestKit.DrawnVertices(host.World, image);
        if (method == FillMethod.Horizontal)
        {
            Assert.Equal(full.Width * amount, drawn.Width, 0.01f);
            Assert.Equal(origin == FillOrigin.Left ? full.xMin : full.xMax, origin == FillOrigin.Left ? drawn.xMin : drawn.xMax, 0.01f);
            // The coordinate follows the position within the whole bar, so a fill crops the
            // picture and does not squeeze it: 0.3 from the right shows u from 0.7 to 1.
            Assert.All(vertices, v => Assert.Equal((v.position.X - full.xMin) / full.Width, v.uv.X, 0.001f));
        }
        else
        {
            Assert.Equal(full.Height * amount, drawn.Height, 0.01f);
            // Window y runs down, so the bottom edge is yMax.
            Assert.Equal(origin == FillOrigin.Bottom ? full.yMax : full.yMin, origin == FillOrigin.Bottom ? drawn.yMax : drawn.yMin, 0.01f);
            Assert.All(vertices, v => Assert.Equal((v.position.Y - full.yMin) / full.Height, v.uv.Y, 0.001f));
        }
    }

    [Fact]
    public void A_sliced_panel_keeps_its_corners_while_the_middle_stretches()
    {
        var sprite = new UISprite(Checker(60, 60), new Insets(20, 20, 20, 20));
        var (host, image) = ImageOf(new Vector2(600, 200), sprite);
        // The type is not set by this test; a sprite with borders is enough to make the image
        // sliced.
        Assert.Equal(ImageType.Sliced, image.type);
        host.Step();
        var v = UITestKit.DrawnVertices(host.World, image);
        Assert.Equal(9 * 6, v.Count);
        Assert.Equal(600 * 200 * Scale * Scale, UITestKit.DrawnArea(host.World, image), 1f);
        // The first quad is the bottom-left corner: 20 units square, showing the source's bottom-left 20 px.
        var corner = UITestKit.DrawnBounds(host.World, image);
        float xs = float.MaxValue, xe = float.MinValue;
        for (int i = 0; i < 6; i++) { xs = MathF.Min(xs, v[i].position.X); xe = MathF.Max(xe, v[i].position.X); }
        Assert.Equal(20 * Scale, xe - xs, 0.01f);
        Assert.Equal(corner.xMin, xs, 0.01f);
        // Texture v runs down, so the corner's inner point, 20 px from the left and 20 px up from
        // the bottom of 60, lies at (20/60, 40/60).
        Assert.Contains(v.Take(6), x => MathF.Abs(x.uv.X - 20f / 60f) < 0.001f && MathF.Abs(x.uv.Y - 40f / 60f) < 0.001f);

        // Smaller than its borders, the panel shrinks the borders instead of folding over.
        image.rectTransform.sizeDelta = new Vector2(30, 30);
        host.Step();
        // Opposite borders ask for 40 units where there are 30, yet the panel must still cover
        // exactly its own 225 square pixels.
        Assert.Equal(30 * 30 * Scale * Scale, UITestKit.DrawnArea(host.World, image), 0.5f);
    }

    [Fact]
    public void Preserving_the_aspect_letter_boxes_the_picture_inside_its_rectangle()
    {
        var (host, image) = ImageOf(new Vector2(400, 400), new UISprite(Checker(200, 100)));
        // A 2:1 picture in a square keeps the full width and half the height, 400 × 200 units.
        image.preserveAspect = true;
        host.Step();
        var drawn = UITestKit.DrawnBounds(host.World, image);
        Assert.Equal(400 * Scale, drawn.Width, 0.01f);
        Assert.Equal(200 * Scale, drawn.Height, 0.01f);
    }

    [Fact]
    public void A_fade_from_a_canvas_group_multiplies_into_the_colour_and_a_clear_panel_draws_nothing()
    {
        var (host, image) = ImageOf(new Vector2(100, 100));
        image.color = new Color(1, 0, 0, 0.8f);
        UIBuilder.Group(image).alpha = 0.5f;
        host.Step();
        Assert.Equal(0.4f, UITestKit.DrawnVertices(host.World, image)[0].color.A, 0.001f);
        image.color = Color.Clear;
        host.Step();
        Assert.False(host.World.DrawList.Drew(image));
    }

    [Fact]
    public void A_mask_clips_drawing_to_its_rectangle_and_skips_children_wholly_outside()
    {
        var host = new HeadlessHost();
        var canvas = UIBuilder.Canvas();
        var view = UIBuilder.Box(canvas.transform, "View", Color.Gray, new Vector2(400, 400));
        view.gameObject.AddComponent<RectMask>();
        var inside = UIBuilder.Box(view.transform, "Inside", Color.White, new Vector2(100, 100));
        // This box spans 550 to 650 units above the centre, while the view ends at 200, so no part
        // of it can show.
        var outside = UIBuilder.Box(view.transform, "Outside", Color.White, new Vector2(100, 100)).Centered(new Vector2(0, 600), new Vector2(100, 100));
        host.Step();
        Assert.True(host.World.DrawList.Drew(inside));
        Assert.False(host.World.DrawList.Drew(outside));
        var clip = default(RectF);
        int depth = 0, maxDepth = 0;
        foreach (var c in host.World.DrawList.Commands)
        {
            // The mask's clip is the one at depth 2, nested in a single outer clip. The depth must
            // return to 0 by the end, since a push without its pop would leave later drawing
            // clipped.
            if (c.kind == DrawCommandKind.PushClip) { depth++; if (depth == 2) clip = c.clip; maxDepth = Math.Max(maxDepth, depth); }
            if (c.kind == DrawCommandKind.PopClip) depth--;
        }
        Assert.Equal(2, maxDepth);
        Assert.Equal(0, depth);
        Assert.Equal(UITestKit.DrawnBounds(host.World, view), clip);
    }
}
