using TavroParty.Core;
using TavroParty.Engine.Hosting;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Storage;
using TavroParty.Framework;
using TavroParty.Minigames.FoodOrNotFood;
using TavroParty.Scenes;
using TavroParty.Services;
using TavroParty.Tests.Support;

namespace TavroParty.Tests.FoodOrNotFood;

/// <summary>
/// The scripted round kept in assets/scripts: the real game from launch, played by the script's taps and
/// swipes, must reach the end screen with the round booked. The window tests play the same file.
/// </summary>
public sealed class ScriptedRoundTests : KeptScriptTests
{
    public const string ScriptPath = "assets/scripts/fon_round.script";
    public const int Seed = 2024;

    public ScriptedRoundTests()
        : base("fon", ScriptPath, Seed)
    {
    }

    [Fact]
    public void The_kept_script_plays_a_round_from_the_main_menu_to_the_end_screen()
    {
        PlayTheKeptScript();
        var gc = GameObject.FindObjectOfType<FONGameController>(includeInactive: true)!;
        var profile = Game.Profile;
        Assert.True(gc.score > 5000, $"the script feeds the food: score {gc.score}");
        Assert.Equal(gc.score, profile.GetMinigameScore(MiniGame.FoodOrNotFood));
        Assert.Equal(1, profile.GetMinigameSessionsCount(MiniGame.FoodOrNotFood));
        Assert.True(profile.GetPlayerXP() >= 350);
        Assert.Equal(FONTimer.GameOverText, gc.fONTimer!.remainingTimerText_1!.text);
    }

    /// <summary>Writes the script again after a change to the round; run by hand and commit the file.</summary>
    [Fact(Explicit = true)]
    public void Write_the_scripted_round()
    {
        LaunchForTheBot();
        var bot = new FonRoundBot(Game.Host, Seed);
        bot.PlayRound();
        Assert.Equal(1, bot.NonFoodsFed);
        Assert.True(bot.Throws > 0, "some non-food was thrown away");
        Assert.Equal(5, bot.Shots.Count);
        Keep(bot);
    }
}
