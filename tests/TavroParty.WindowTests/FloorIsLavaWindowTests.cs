using System.Numerics;
using TavroParty.Engine.Rendering;
using static TavroParty.WindowTests.RoundShots;

namespace TavroParty.WindowTests;

/// <summary>
/// A whole round of Floor Is Lava in a real window, from a new profile at rank 3: the kept input script makes
/// the character, taps the tile, hops along the furniture with the on-screen buttons, leaps into the lava
/// once, continues by video and taps through the results. Its six screenshots (instructions, mid-jump, the
/// fall with its flames, the clock red in its last stretch, the continue offer, the end screen) are checked for
/// what must show and kept under artifacts/screenshots.
/// </summary>
public class FloorIsLavaWindowTests
{
    private static readonly string[] Shots =
    {
        "fil_instructions.png", "fil_mid_jump.png", "fil_lava_flames.png", "fil_clock_red.png", "fil_continue_offer.png", "fil_end_screen.png",
    };

    private static bool Lava(Rgba32 p) => p.R > 200 && p.G is > 40 and < 190 && p.B < 90;
    // The flame's yellow to orange tongues.
    private static bool Flame(Rgba32 p) => p.R > 240 && p.G is > 70 and < 235 && p.B < 110;
    private static bool ClockRed(Rgba32 p) => p.R > 200 && p.G < 80 && p.B < 90;


    [Fact]
    public void A_scripted_round_plays_from_the_main_menu_to_the_end_screen()
    {
        GameProcess.SkipWithoutDisplay();
        var shots = PlayKeptScript("fil_round.script", Shots, out var dir, "--start-rank", "3");

        // Tavro's words at GO!!! and through the round keep off the character and the seats ahead of it.
        LayoutNote.AssertBubbleClearOfTheRound(dir, Shots[..5], mustSpeak: "fil_mid_jump.png");

        // Mid-jump: the lava under the row and the two jump buttons, green HOP and orange LEAP.
        var jump = shots["fil_mid_jump.png"];
        int lava = jump.Count(0, 700, 540, 800, Lava);
        Assert.True(lava > 12000, $"the lava: {lava} pixels");
        int hop = InButton(jump, 260f, 165f, 440f, 250f, Green);
        Assert.True(hop > 8000, $"HOP button: {hop} green pixels");

        // The fall: flames rise above the lava where the character went in (world x 0.2, left of the middle).
        var fall = shots["fil_lava_flames.png"];
        int flames = fall.Count(95, 595, 175, 668, Flame);
        int before = jump.Count(95, 595, 175, 668, Flame);
        Assert.True(flames > 100 && flames > before * 2, $"the flames: {flames} flame pixels (mid-jump {before})");

        // The last stretch: the clock's fill is red.
        var red = shots["fil_clock_red.png"].Count(215, 20, 325, 130, ClockRed);
        Assert.True(red > 200, $"the red clock: {red} pixels");

        // The continue offer: its green video button.
        int video = InButton(shots["fil_continue_offer.png"], 540f, 855f, 640f, 170f, Green);
        Assert.True(video > 8000, $"WATCH VIDEO button: {video} green pixels");

        // End screen: green play again above blue home.
        RoundShots.AssertEndScreen(shots["fil_end_screen.png"]);
    }
}
