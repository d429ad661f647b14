/*
 * Runs a one-scene game in a small desktop window twice, with and without an opening colour in the
 * host options. Handlers on the host's events and the game factory each append a word to a shared
 * list, so the order of that list proves what came first. The opening picture is sampled live
 * inside the shown handler, while the game's own picture is read afterwards from the screenshot
 * the host wrote.
 */
using TavroParty.Engine;
using TavroParty.Engine.Hosting;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Raylib;
using TavroParty.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace TavroParty.WindowTests;

/// <summary>
/// The window's first picture is its opening colour, shown before the game is even asked for; the game's
/// own first frame follows and covers it.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public class OpeningColorWindowTests
{
    /// <summary>
    /// About (43, 16, 85) in bytes, against roughly (26, 204, 51) for the scene; the green channel
    /// alone tells the two pictures apart.
    /// </summary>
    private static readonly Color Opening = Color.FromHex("#2b1055");
    private static readonly Color SceneGreen = new(0.1f, 0.8f, 0.2f);

    private sealed class GreenGame : IGameDefinition
    {
        public int StartScene => 0;

        public void Register(World world) => world.Scenes.Register(0, "Green", _ =>
        {
            var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
            cam.orthographicSize = 5f;
            cam.backgroundColor = SceneGreen;
        });
    }

    /// <summary>The centre pixel of what the window shows, the picture kept as a screenshot.</summary>
    private static Raylib_cs.Color CentreOfScreen(string keepAs)
    {
        // Raylib hands back unmanaged memory, so the finally block must release it even when the
        // export throws; the pixel is copied out before that.
        var image = RL.LoadImageFromScreen();
        try
        {
            RL.ExportImage(image, keepAs);
            return RL.GetImageColor(image, image.Width / 2, image.Height / 2);
        }
        finally { RL.UnloadImage(image); }
    }

    /// <summary>
    /// Compares each channel on its own and ignores alpha.
    /// </summary>
    private static bool Near(Raylib_cs.Color p, Color c) =>
        Math.Abs(p.R - c.R8) <= Screenshot.Tolerance && Math.Abs(p.G - c.G8) <= Screenshot.Tolerance && Math.Abs(p.B - c.B8) <= Screenshot.Tolerance;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_opening_colour_is_on_screen_before_the_game_is_asked_for_and_only_when_set(bool withColor)
    {
        GameProcess.SkipWithoutDisplay();
        var dir = Path.Combine(Path.GetTempPath(), "tavro-opening-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var png = Path.Combine(dir, "scene.png");
        // At a fixed step of 1/60 s, the 0.05 s screenshot delay amounts to three frames.
        var host = new DesktopHost(new HostOptions
        {
            FixedStep = 1f / 60f, VSync = false, TargetFps = 0, Seed = 1, WindowWidth = 270, WindowHeight = 480,
            ScreenshotPath = png, ScreenshotAfterSeconds = 0.05f, OpeningColor = withColor ? Opening : null,
        });
        var order = new List<string>();
        Raylib_cs.Color? shown = null;
        host.WindowShown += _ =>
        {
            order.Add("shown");
            shown = CentreOfScreen(Path.Combine(dir, "opening.png"));
        };
        // The event repeats, so only its first firing is recorded; otherwise the exact list
        // comparisons below would fail.
        host.FrameEnded += _ => { if (!order.Contains("frame")) order.Add("frame"); };

        // Passing a factory instead of a finished game lets the list record when the host asks for
        // it.
        Assert.Equal(0, host.Run(() =>
        {
            order.Add("defined");
            return new GreenGame();
        }));

        if (withColor)
        {
            Assert.Equal(new[] { "shown", "defined", "frame" }, order);
            Assert.True(Near(shown!.Value, Opening), $"the window's first picture is the opening colour, not {shown}");
            GameProcess.KeepArtefact(Path.Combine(dir, "opening.png"), "opening-color.png");
        }
        else
        {
            // With no colour set, the shown event must not fire at all.
            Assert.Equal(new[] { "defined", "frame" }, order);
        }
        // The game's own frame covers the opening colour.
        var shot = new Screenshot(png);
        // The centre of the 270 by 480 window.
        Assert.True(Screenshot.Near(shot.At(135, 240), SceneGreen), shot.Describe(135, 240));
    }
}
