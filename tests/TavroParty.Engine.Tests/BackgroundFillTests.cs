using System.Numerics;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Rendering;

namespace TavroParty.Engine.Tests;

/// <summary>
/// The game screen's background fill is left out when the first thing drawn is an opaque picture over the
/// whole screen (a round's backdrop), and kept whenever any of it could show.
/// </summary>
public class BackgroundFillTests
{
    public enum Backdrop { Opaque, SeeThroughPixel, SeeThroughLastPixel, FadedColour, OnePixelShort, Turned, BehindASmallSprite }

    [Theory]
    [InlineData(Backdrop.Opaque, 540, 960, false)]
    // A wide window: the backdrop covers the game screen, and the bars beside it are not the fill's.
    [InlineData(Backdrop.Opaque, 1000, 960, false)]
    [InlineData(Backdrop.SeeThroughPixel, 540, 960, true)]
    [InlineData(Backdrop.SeeThroughLastPixel, 540, 960, true)]
    [InlineData(Backdrop.FadedColour, 540, 960, true)]
    [InlineData(Backdrop.OnePixelShort, 540, 960, true)]
    // Turned a little and large enough to cover the screen all the same: not an upright rectangle, so kept.
    [InlineData(Backdrop.Turned, 540, 960, true)]
    [InlineData(Backdrop.BehindASmallSprite, 540, 960, true)]
    public void The_fill_is_left_out_only_under_an_opaque_full_screen_picture(Backdrop kind, int windowW, int windowH, bool fillDrawn)
    {
        var host = RenderFixture.HostWithCamera(windowW, windowH);
        // 5 × 5: the pixels are read many at a time, and the last few one by one.
        var pixels = Enumerable.Repeat((byte)255, 5 * 5 * 4).ToArray();
        if (kind == Backdrop.SeeThroughPixel) pixels[7] = 254;
        if (kind == Backdrop.SeeThroughLastPixel) pixels[^1] = 0;
        // 96 pixels per unit: the 540 × 960 screen is 5.625 × 10 units.
        var size = kind switch
        {
            Backdrop.OnePixelShort => new Vector2(5.625f - 1f / 96f, 10f),
            Backdrop.Turned => new Vector2(14f, 14f),
            _ => new Vector2(5.625f, 10f),
        };
        var backdrop = RenderFixture.Add("Backdrop", new Vector3(0f, 0f, 5f), new SpriteRenderer
        {
            sprite = Sprite.Create(new Texture("wall", 5, 5, pixels)),
            size = size,
            color = kind == Backdrop.FadedColour ? new Color(1f, 1f, 1f, 0.98f) : Color.White,
        });
        if (kind == Backdrop.Turned) backdrop.transform.localRotation = 10f;
        if (kind == Backdrop.BehindASmallSprite)
            RenderFixture.Add("Crumb", Vector3.Zero, new SpriteRenderer { sprite = Sprite.Create(Texture.WhitePixel, 1f) }).sortingOrder = -1;

        host.Step();

        var commands = host.World.DrawList.Commands.ToArray();
        Assert.Equal(fillDrawn, commands.Any(c => c.kind == DrawCommandKind.Triangles && c.source == null));
        Assert.True(host.World.DrawList.Drew(backdrop));
        // The fill comes back as soon as the backdrop stops covering.
        backdrop.enabled = false;
        host.Step();
        Assert.Contains(host.World.DrawList.Commands.ToArray(), c => c.kind == DrawCommandKind.Triangles && c.source == null);
    }
}
