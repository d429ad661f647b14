/*
 * Checks the textures that TextureFactory draws in code by reading single pixels out of their
 * bytes. Most assertions look at alpha, since shapes are white and only their coverage varies.
 * Requests are cached by kind and arguments, so equal requests must give the same instance.
 */
using TavroParty.Engine.Rendering;

namespace TavroParty.Engine.Tests;

public class TextureFactoryTests
{
    /// <summary>
    /// Pixels are stored row by row from the top, four bytes each, with alpha as the fourth.
    /// </summary>
    private static byte Alpha(Texture t, int x, int y) => t.Pixels[(y * t.Width + x) * 4 + 3];

    [Fact]
    public void The_same_request_returns_the_same_texture_and_different_ones_do_not()
    {
        Assert.Same(TextureFactory.Circle(32), TextureFactory.Circle(32));
        Assert.NotSame(TextureFactory.Circle(32), TextureFactory.Circle(33));
        Assert.NotSame(TextureFactory.Circle(32), TextureFactory.SoftDot(32));
        Assert.Same(TextureFactory.Gradient(Color.Red, Color.Blue), TextureFactory.Gradient(Color.Red, Color.Blue));
        // The order of the colours is part of the key, because swapping them turns the gradient
        // round.
        Assert.NotSame(TextureFactory.Gradient(Color.Red, Color.Blue), TextureFactory.Gradient(Color.Blue, Color.Red));
    }

    [Fact]
    public void Discs_are_solid_inside_clear_outside_and_soft_dots_fade_out()
    {
        var disc = TextureFactory.Circle(64);
        Assert.Equal(255, Alpha(disc, 32, 32));
        Assert.Equal(255, Alpha(disc, 1, 32));
        Assert.Equal(0, Alpha(disc, 0, 0));
        Assert.Equal(255, disc.Pixels[0]); // white, so a tint shows as itself

        var dot = TextureFactory.SoftDot(64);
        Assert.True(Alpha(dot, 32, 32) > 240);
        // This point is halfway between centre and rim, so it must be clearly neither solid nor
        // clear.
        Assert.InRange(Alpha(dot, 16, 32), 40, 215);
        Assert.Equal(0, Alpha(dot, 0, 32));
    }

    [Fact]
    public void A_rounded_rectangle_cuts_its_corners_but_keeps_its_edges()
    {
        var r = TextureFactory.RoundedRect(40, 20, 8);
        Assert.Equal((40, 20), (r.Width, r.Height));
        // The corner pixel's centre is about 10.6 from the arc's centre at (8, 8), outside the
        // radius of 8; pixel (5, 5) is about 3.5 away and so solid.
        Assert.Equal(0, Alpha(r, 0, 0));
        Assert.Equal(255, Alpha(r, 20, 0));
        Assert.Equal(255, Alpha(r, 0, 10));
        Assert.Equal(255, Alpha(r, 5, 5));
    }

    [Fact]
    public void A_gradient_runs_from_its_first_colour_at_the_top_to_its_last_at_the_bottom()
    {
        var g = TextureFactory.Gradient(Color.Red, Color.Blue.WithAlpha(0.5f), 16);
        Assert.Equal((1, 16), (g.Width, g.Height));
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, g.Pixels[..4]);
        // Half alpha is 127.5 and is rounded up to 128.
        Assert.Equal(new byte[] { 0, 0, 255, 128 }, g.Pixels[^4..]);

        var across = TextureFactory.Gradient(Color.Red, Color.Blue, 16, vertical: false);
        Assert.Equal((16, 1), (across.Width, across.Height));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    [InlineData(5000)]
    public void Impossible_sizes_are_refused(int side) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => TextureFactory.Circle(side));
}
