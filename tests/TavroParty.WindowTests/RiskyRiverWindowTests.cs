using System.Numerics;
using TavroParty.Engine.Rendering;
using static TavroParty.WindowTests.RoundShots;

namespace TavroParty.WindowTests;

/// <summary>
/// A whole round of Risky River in a real window, from a fresh data folder started at rank 6: the kept input
/// script taps the tile, plays the river by taps (a hit, the first ring and its tutorial, zaps, watches, a
/// zone change, a continue) and taps through the results to the end screen. Its screenshots are checked for
/// what must show and kept under artifacts/screenshots.
/// </summary>
public class RiskyRiverWindowTests
{
    private static readonly string[] Shots =
    {
        "rr_instructions.png", "rr_play.png", "rr_tutorial.png", "rr_attack_ring.png", "rr_zone_cross_fade.png", "rr_score_reveal.png", "rr_end_screen.png",
    };

    private static bool Water(Rgba32 p) => p.B > 200 && p.R < 150;
    private static bool BuoyRed(Rgba32 p) => p.R > 200 && p.G < 90 && p.B < 110;
    // The attack ring's and aura's electric yellow.
    private static bool Electric(Rgba32 p) => p.R > 220 && p.G > 200 && p.B < 150;
    // Halfway between the yellow and the pink banks: neither the yellow's blue-free gold nor the pink's deep magenta.
    private static bool Blended(Rgba32 p) => p.R > 200 && p.B is >= 70 and <= 175 && p.G is >= 110 and <= 200;

    [Fact]
    public void A_scripted_round_plays_from_the_main_menu_to_the_end_screen()
    {
        GameProcess.SkipWithoutDisplay();
        var shots = PlayKeptScript("rr_round.script", Shots, out var dir, "--start-rank", "6");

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

        RoundShots.AssertEndScreen(shots["rr_end_screen.png"]);
    }
}
