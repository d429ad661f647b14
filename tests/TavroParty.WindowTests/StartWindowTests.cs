/*
 * Runs the game twice in a window, saves a screenshot of each run and judges it by counting pixels
 * of a chosen colour inside fixed rectangles. Both runs share one new data folder, a fixed frame
 * step and a seed, and differ in the --after value: 1 catches the title card, 3.5 the main menu.
 * The rectangles are in pixels of a 540 by 960 picture, so that size is asserted before the first
 * count.
 */
namespace TavroParty.WindowTests;

/// <summary>The game as a player starts it: the title card, then the main menu taking over.</summary>
public class StartWindowTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    private static Screenshot Shoot(string artefact, string dataDir, float after)
    {
        var dir = Path.Combine(Path.GetTempPath(), "tavro-start-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var png = Path.Combine(dir, "shot.png");
        // The invariant culture writes 3.5 with a point even where the machine's own culture would
        // write a comma.
        var r = GameProcess.Run(dir, Timeout, "--data-dir", dataDir, "--screenshot", png, "--after", after.ToString(System.Globalization.CultureInfo.InvariantCulture), "--fixed-step", "0.016666", "--seed", "3");
        Assert.True(r.ExitCode == 0 && File.Exists(png), $"the game exited with {r.ExitCode}:\n{r.Errors}");
        GameProcess.KeepArtefact(png, artefact);
        return new Screenshot(png);
    }

    /// <summary>
    /// A range per channel lets shaded and blended pixels count too: (200, 80, 150) passes, while
    /// white fails on green.
    /// </summary>
    private static bool JacketPink(Engine.Rendering.Rgba32 p) => p.R > 170 && p.G < 120 && p.B > 90 && p.B < 220;
    private static bool LogoGold(Engine.Rendering.Rgba32 p) => p.R > 230 && p.G > 160 && p.B < 90;
    private static bool BarBlue(Engine.Rendering.Rgba32 p) => p.B > 200 && p.G > 180 && p.R < 210;

    [Fact]
    public void The_title_card_shows_the_host_the_logo_and_a_loading_bar_then_the_main_menu_replaces_it()
    {
        GameProcess.SkipWithoutDisplay();
        var data = Path.Combine(Path.GetTempPath(), "tavro-start-data-" + Guid.NewGuid().ToString("N"));

        var splash = Shoot("splash.png", data, 1.0f);
        Assert.Equal((540, 960), (splash.Width, splash.Height));
        Assert.True(splash.Count(130, 480, 410, 700, JacketPink) > 4000, "the host's pink jacket fills the middle of the card");
        Assert.True(splash.Count(40, 60, 500, 240, LogoGold) > 1500, "the gold logo sits at the top");
        int bar = splash.Count(95, 845, 445, 865, BarBlue);
        Assert.True(bar > 600, $"the loading bar has filled part of the way ({bar} pixels)");

        var menu = Shoot("main-menu.png", data, 3.5f);
        Assert.True(menu.Count(130, 480, 410, 700, JacketPink) < 1000, "the title card is gone from the main menu");
    }
}
