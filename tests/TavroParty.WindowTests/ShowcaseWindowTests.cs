using System.Numerics;
using TavroParty.Engine;
using TavroParty.Engine.Rendering;
using TavroParty.Showcase;

namespace TavroParty.WindowTests;

/// <summary>
/// The game's window under a real (virtual) display: screenshots of the showcase, checked for what must be
/// visible where the scene puts it, and kept under artifacts/screenshots.
/// </summary>
public class ShowcaseWindowTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    // The showcase's game screen is 540 × 960 pixels: 96 per world unit, half a pixel per canvas unit.
    private const float PixelsPerUnit = 960f / (2f * ShowcaseScene.CameraHalfHeight);

    private static Vector2 WorldToWindow(Vector2 world, Vector2 screenOrigin) =>
        screenOrigin + new Vector2(270f + world.X * PixelsPerUnit, 480f - world.Y * PixelsPerUnit);

    private static Vector2 CanvasToWindow(Vector2 canvas, Vector2 screenOrigin) =>
        screenOrigin + new Vector2(canvas.X / 2f, 960f - canvas.Y / 2f);

    private static string NewFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tavro-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    private static Screenshot Take(string artefactName, params string[] args)
    {
        var dir = NewFolder();
        var result = GameProcess.Run(dir, Timeout, args);
        Assert.True(result.ExitCode == 0, $"the game exited with {result.ExitCode}:\n{result.Errors}");
        var png = Directory.GetFiles(dir, "*.png", SearchOption.AllDirectories).Single();
        GameProcess.KeepArtefact(png, artefactName);
        return new Screenshot(png);
    }

    /// <summary>What the showcase must show on a game screen whose top-left corner is at <paramref name="o"/>.</summary>
    private static void AssertShowcaseContent(Screenshot shot, Vector2 o)
    {
        // Sky: blue at the top, lighter further down.
        var high = shot.At(o.X + 20, o.Y + 170);
        var low = shot.At(o.X + 20, o.Y + 570);
        Assert.True(high.B > high.R + 60, "sky is blue: " + shot.Describe(o.X + 20, o.Y + 170));
        Assert.True(low.R + low.G + low.B > high.R + high.G + high.B + 60, $"sky lightens downwards: {high} above, {low} below");

        // The coin's gold face, left of its letter (it bobs by less than 10 pixels).
        var coin = WorldToWindow(ShowcaseScene.CoinPosition, o) + new Vector2(-25f, 0f);
        var gold = shot.At(coin.X, coin.Y);
        Assert.True(gold.R > 200 && gold.G is > 120 and < 235 && gold.B < 110, "coin is gold: " + shot.Describe(coin.X, coin.Y));

        // The mascot's purple body below its smile.
        var body = WorldToWindow(ShowcaseScene.MascotPosition + new Vector2(0f, ShowcaseScene.MascotHeight * (0.5f - 110f / 130f)), o);
        var purple = shot.At(body.X, body.Y);
        Assert.True(purple.B > purple.G + 80 && purple.R > purple.G, "mascot is purple: " + shot.Describe(body.X, body.Y));

        // The button's face, left of its label.
        var button = CanvasToWindow(ShowcaseScene.ButtonCentre - new Vector2(ShowcaseScene.ButtonSize.X / 2f - 30f, 0f), o);
        Assert.True(Screenshot.Near(shot.At(button.X, button.Y), ShowcaseScene.ButtonColor), "button is orange: " + shot.Describe(button.X, button.Y));

        // The title is drawn in white letters over the sky.
        int white = shot.Count((int)o.X + 60, (int)o.Y + 30, (int)o.X + 480, (int)o.Y + 120, p => p.R > 235 && p.G > 235 && p.B > 235);
        Assert.True(white > 400, $"title letters: {white} white pixels");

        // The list shows its items inside its window and clips them at its edges.
        var listTopLeft = CanvasToWindow(ShowcaseScene.ListCentre + new Vector2(-ShowcaseScene.ListSize.X, ShowcaseScene.ListSize.Y) / 2f, o);
        var listBottomRight = CanvasToWindow(ShowcaseScene.ListCentre + new Vector2(ShowcaseScene.ListSize.X, -ShowcaseScene.ListSize.Y) / 2f, o);
        int x0 = (int)listTopLeft.X, y0 = (int)listTopLeft.Y, x1 = (int)listBottomRight.X, y1 = (int)listBottomRight.Y;
        Func<Rgba32, bool> item = p => Screenshot.Near(p, ShowcaseScene.ItemColorA, 12) || Screenshot.Near(p, ShowcaseScene.ItemColorB, 12);
        int inside = shot.Count(x0, y0, x1, y1, item);
        int above = shot.Count(x0, y0 - 30, x1, y0 - 2, item);
        int below = shot.Count(x0, y1 + 2, x1, y1 + 30, item);
        Assert.True(inside > (x1 - x0) * (y1 - y0) / 3, $"list items: {inside} item pixels in the list");
        Assert.Equal(0, above);
        Assert.Equal(0, below);

        // Ground along the bottom.
        var ground = shot.At(o.X + 270, o.Y + 935);
        Assert.True(Screenshot.Near(ground, ShowcaseScene.GroundColor), "ground is green: " + shot.Describe(o.X + 270, o.Y + 935));
    }

    [Fact]
    public void Showcase_after_one_second_shows_sky_sprites_button_list_and_ground()
    {
        GameProcess.SkipWithoutDisplay();

        var shot = Take("showcase-540x960.png", "--showcase", "--screenshot", "showcase.png", "--after", "1.0", "--fixed-step", "0.016666", "--seed", "1");

        Assert.Equal((540, 960), (shot.Width, shot.Height));
        AssertShowcaseContent(shot, Vector2.Zero);
    }

    [Fact]
    public void A_wide_window_from_a_script_shows_the_game_between_black_bars()
    {
        GameProcess.SkipWithoutDisplay();
        var dir = NewFolder();
        var script = Path.Combine(dir, "wide.txt");
        File.WriteAllText(script, """
            # resize at once, look after a second, then leave
            0 seed 1
            0 step 0.016666
            0 resize 1000 960
            1 screenshot shots/wide.png
            1.05 quit
            """);

        var result = GameProcess.Run(dir, Timeout, "--showcase", "--script", script);

        Assert.True(result.ExitCode == 0, $"the game exited with {result.ExitCode}:\n{result.Errors}");
        var png = Path.Combine(dir, "shots", "wide.png");
        Assert.True(File.Exists(png), "the script's screenshot was written:\n" + result.Errors);
        GameProcess.KeepArtefact(png, "showcase-1000x960.png");
        var shot = new Screenshot(png);
        Assert.Equal((1000, 960), (shot.Width, shot.Height));
        // 540 × 960 in the middle: bars of 230 pixels each side.
        foreach (var x in new[] { 0, 100, 228, 772, 900, 999 })
            foreach (var y in new[] { 0, 300, 700, 959 })
                Assert.True(Screenshot.Near(shot.At(x, y), Color.Black, 2), "bar is black: " + shot.Describe(x, y));
        AssertShowcaseContent(shot, new Vector2(230, 0));
    }

    [Fact]
    public void Holding_the_button_shrinks_and_darkens_it()
    {
        GameProcess.SkipWithoutDisplay();
        var dir = NewFolder();
        var script = Path.Combine(dir, "press.txt");
        var c = ShowcaseScene.ButtonCentre;
        File.WriteAllText(script, $"""
            0 seed 1
            0 step 0.016666
            0.5 down {c.X} {c.Y}
            1 screenshot held.png
            1.2 up {c.X} {c.Y}
            1.25 quit
            """);

        var result = GameProcess.Run(dir, Timeout, "--showcase", "--script", script);

        Assert.True(result.ExitCode == 0, $"the game exited with {result.ExitCode}:\n{result.Errors}");
        var png = Path.Combine(dir, "held.png");
        GameProcess.KeepArtefact(png, "showcase-button-held.png");
        var shot = new Screenshot(png);
        float halfWidth = ShowcaseScene.ButtonSize.X / 2f;
        var inside = CanvasToWindow(c - new Vector2(halfWidth - 50f, 0f), Vector2.Zero);
        var pressedTint = ShowcaseScene.ButtonColor * new Color(0.8f, 0.8f, 0.8f);
        Assert.True(Screenshot.Near(shot.At(inside.X, inside.Y), pressedTint), "held button is darker: " + shot.Describe(inside.X, inside.Y));
        // 5 units inside the resting edge: face at rest, but the shrunken face has drawn back and the outline shows.
        var edge = CanvasToWindow(c - new Vector2(halfWidth - 5f, 0f), Vector2.Zero);
        Assert.True(Screenshot.Near(shot.At(edge.X, edge.Y), Color.White), "held button has shrunk: " + shot.Describe(edge.X, edge.Y));
    }
}
