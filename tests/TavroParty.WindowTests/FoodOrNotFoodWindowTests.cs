using System.Numerics;
using TavroParty.Engine.Rendering;
using static TavroParty.WindowTests.RoundShots;

namespace TavroParty.WindowTests;

/// <summary>
/// A whole round of Food or Not Food in a real window: the kept input script starts the game, taps the
/// tile on the main menu, plays the round by swipes and taps through the results to the end screen. Its five
/// screenshots (instructions, an item in flight, the angry reaction, the score reveal, the end screen) are
/// checked for what must show and kept under artifacts/screenshots.
/// </summary>
public class FoodOrNotFoodWindowTests
{
    private static readonly string[] Shots = { "fon_instructions.png", "fon_play.png", "fon_angry.png", "fon_score_reveal.png", "fon_end_screen.png" };

    // Red whatever the skin under it: the tint multiplies the skin, so a dark face goes dark red.
    private static bool Reddened(Rgba32 p) => p.R > 90 && p.R > p.G + 70 && p.R > p.B + 70;


    [Fact]
    public void A_scripted_round_plays_from_the_main_menu_to_the_end_screen()
    {
        GameProcess.SkipWithoutDisplay();
        var shots = PlayKeptScript("fon_round.script", Shots, out var dir);

        // Tavro's words keep off the character who eats.
        LayoutNote.AssertBubbleClearOfTheRound(dir, Shots[..3], mustSpeak: "fon_angry.png");

        // Instructions: the card with its green PLAY button.
        int playButton = InButton(shots["fon_instructions.png"], 540f, 385f, 520f, 170f, Green);
        Assert.True(playButton > 8000, $"PLAY button: {playButton} green pixels");

        // Play: the pink kitchen floor, the dressed character's blue shirt, the clock's coloured fill.
        var inPlay = shots["fon_play.png"];
        var floor = inPlay.At(30, 940);
        Assert.True(floor.R > 200 && floor.G < 215 && floor.B > 140, "pink floor: " + inPlay.Describe(30, 940));
        int shirt = inPlay.Count(190, 600, 350, 700, Blue);
        Assert.True(shirt > 3000, $"the character's shirt: {shirt} blue pixels");
        var clock = CanvasToWindow(540f, 1770f);
        int fill = inPlay.Count((int)clock.X - 45, (int)clock.Y - 45, (int)clock.X + 45, (int)clock.Y + 45, p => Green(p) || (p.R > 200 && p.G is > 100 and < 160 && p.B < 60));
        Assert.True(fill > 300, $"the clock's fill: {fill} green or orange pixels");

        // Angry: the face turns red where it was skin-coloured.
        var angry = shots["fon_angry.png"];
        int red = angry.Count(190, 440, 350, 600, Reddened);
        int redBefore = inPlay.Count(190, 440, 350, 600, Reddened);
        Assert.True(red > 4000 && red > redBefore * 4, $"the angry face: {red} red pixels (in play {redBefore})");

        // Score reveal: the cream board over the dimmed kitchen, and the green NEXT button.
        var reveal = shots["fon_score_reveal.png"];
        var board = CanvasToWindow(610f, 990f);
        var cream = reveal.At(board.X, board.Y);
        Assert.True(cream.R > 220 && cream.G > 200 && cream.B > 170, "score board: " + reveal.Describe(board.X, board.Y));
        int nextButton = InButton(reveal, 540f, 130f, 520f, 160f, Green);
        Assert.True(nextButton > 8000, $"NEXT button: {nextButton} green pixels");

        // End screen: green play again above blue home.
        RoundShots.AssertEndScreen(shots["fon_end_screen.png"]);
    }
}
