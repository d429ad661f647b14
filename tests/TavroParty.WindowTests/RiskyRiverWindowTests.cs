using System.Numerics;
using TavroParty.Engine.Rendering;

namespace TavroParty.WindowTests;

/// <summary>
/// A whole round of Risky River in a real window, from a fresh data folder started at rank 6: the kept input
/// script taps the tile, plays the river by taps (a hit, the first ring and its tutorial, zaps, watches, a
/// zone change, a continue) and taps through the results to the end screen. Its screenshots are checked for
/// what must show and kept under artifacts/screenshots.
/// </summary>
public class RiskyRiverWindowTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(300);
    private static readonly string[] Shots =
    {
        "rr_instructions.png", "rr_play.png", "rr_tutorial.png", "rr_attack_ring.png", "rr_zone_cross_fade.png", "rr_score_reveal.png", "rr_end_screen.png",
    };

    // The default window shows the 1080 × 1920 canvas at half size with no letter-box.
    private static Vector2 CanvasToWindow(float x, float y) => new(x / 2f, 960f - y / 2f);

    private static bool Green(Rgba32 p) => p.G > p.R + 60 && p.G > p.B + 40;
    private static bool Blue(Rgba32 p) => p.B > p.R + 60 && p.B > p.G + 20;
    private static bool Water(Rgba32 p) => p.B > 200 && p.R < 150;
    private static bool BuoyRed(Rgba32 p) => p.R > 200 && p.G < 90 && p.B < 110;
    // The attack ring's and aura's electric yellow.
    private static bool Electric(Rgba32 p) => p.R > 220 && p.G > 200 && p.B < 150;
    // Halfway between the yellow and the pink banks: neither the yellow's blue-free gold nor the pink's deep magenta.
    private static bool Blended(Rgba32 p) => p.R > 200 && p.B is >= 70 and <= 175 && p.G is >= 110 and <= 200;

    private static int InButton(Screenshot shot, float cx, float cy, float w, float h, Func<Rgba32, bool> test)
    {
        var c = CanvasToWindow(cx, cy);
        return shot.Count((int)(c.X - w / 4f), (int)(c.Y - h / 4f), (int)(c.X + w / 4f), (int)(c.Y + h / 4f), test);
    }

    [Fact]
    public void A_scripted_round_plays_from_the_main_menu_to_the_end_screen()
    {
        GameProcess.SkipWithoutDisplay();
        var dir = Path.Combine(Path.GetTempPath(), "tavro-rr-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var script = Path.Combine(GameProcess.RepositoryRoot, "assets", "scripts", "rr_round.script");
        var result = GameProcess.Run(dir, Timeout, "--script", script, "--data-dir", Path.Combine(dir, "data"), "--start-rank", "6");
        Assert.True(result.ExitCode == 0, $"the game exited with {result.ExitCode}:\n{result.Errors}");

        var shots = new Dictionary<string, Screenshot>();
        foreach (var name in Shots)
        {
            var png = Path.Combine(dir, name);
            Assert.True(File.Exists(png), $"no screenshot {name}:\n{result.Output}\n{result.Errors}");
            GameProcess.KeepArtefact(png, name);
            shots[name] = new Screenshot(png);
        }

        // Tavro's words keep off the character in its ring and the lanes above it where the animals come in.
        LayoutNote.AssertBubbleClearOfTheRound(dir, Shots[..5], mustSpeak: "rr_attack_ring.png");

        // Instructions: the cream card over the river, with the host's speech bubble.
        var card = shots["rr_instructions.png"].At(270, 600);
        Assert.True(card.R > 220 && card.G > 200 && card.B > 150, "instructions card: " + shots["rr_instructions.png"].Describe(270, 600));

        // Play: water in both lanes either side of the red and white buoy rope.
        var play = shots["rr_play.png"];
        int left = play.Count(110, 300, 230, 500, Water), right = play.Count(310, 300, 430, 500, Water);
        Assert.True(left > 6000 && right > 6000, $"water in the lanes: {left} and {right} pixels");
        int rope = play.Count(255, 100, 285, 850, BuoyRed);
        Assert.True(rope > 1500, $"the lane rope: {rope} red pixels");

        // Tutorial: its green COOL! button.
        int cool = InButton(shots["rr_tutorial.png"], 540f, 490f, 460f, 160f, Green);
        Assert.True(cool > 6000, $"COOL! button: {cool} green pixels");

        // Attack ring: the electric yellow of the ring and its aura round the character, far beyond a normal ring's.
        int electric = shots["rr_attack_ring.png"].Count(60, 450, 480, 850, Electric);
        int normal = shots["rr_zone_cross_fade.png"].Count(60, 450, 480, 850, Electric);
        Assert.True(electric > 3000 && electric > normal * 4, $"the attack look: {electric} electric pixels (normal ring {normal})");

        // Cross-fade: the banks halfway between two looks.
        int blended = shots["rr_zone_cross_fade.png"].Count(0, 100, 50, 900, Blended);
        int before = shots["rr_play.png"].Count(0, 100, 50, 900, Blended);
        Assert.True(blended > 8000 && blended > before * 3, $"banks mid-fade: {blended} blended pixels (settled banks {before})");

        // Score reveal: the green NEXT button.
        int nextButton = InButton(shots["rr_score_reveal.png"], 610f, 130f, 520f, 160f, Green);
        Assert.True(nextButton > 8000, $"NEXT button: {nextButton} green pixels");

        // End screen: green play again above blue home.
        var end = shots["rr_end_screen.png"];
        int again = InButton(end, 540f, 595f, 640f, 150f, Green);
        int home = InButton(end, 540f, 405f, 640f, 150f, Blue);
        Assert.True(again > 8000, $"PLAY AGAIN button: {again} green pixels");
        Assert.True(home > 8000, $"HOME button: {home} blue pixels");
    }
}
