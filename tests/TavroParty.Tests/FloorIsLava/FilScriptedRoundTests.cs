using TavroParty.Core;
using TavroParty.Engine.Hosting;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Storage;
using TavroParty.Framework;
using TavroParty.Minigames.FloorIsLava;
using TavroParty.Scenes;
using TavroParty.Services;
using TavroParty.Tests.FoodOrNotFood;
using TavroParty.Tests.Support;

namespace TavroParty.Tests.FloorIsLava;

/// <summary>
/// The scripted Floor Is Lava round kept in assets/scripts: the real game from launch with a new profile at
/// rank 3, played by the script's taps, reaches the end screen with the round booked once.
/// </summary>
public sealed class FilScriptedRoundTests : KeptScriptTests
{
    public const string ScriptPath = "assets/scripts/fil_round.script";
    public const int Seed = 2026;
    public const int StartRank = 3;

    public FilScriptedRoundTests()
        : base("fil", ScriptPath, Seed, StartRank)
    {
    }

    [Fact]
    public void The_kept_script_plays_a_round_from_the_main_menu_to_the_end_screen()
    {
        PlayTheKeptScript();
        var common = GameObject.FindObjectOfType<MinigamesController>(includeInactive: true)!;
        var profile = Game.Profile;
        Assert.True(common.score > 3000, $"the script hops along the furniture: score {common.score}");
        Assert.Equal(common.score, profile.GetMinigameScore(MiniGame.FloorIsLava));
        Assert.Equal(1, profile.GetMinigameSessionsCount(MiniGame.FloorIsLava));
        Assert.Equal(GameUIState.endGame, GameController.instance!.state);
    }

    /// <summary>Writes the script again after a change to the round; run by hand and commit the file.</summary>
    [Fact(Explicit = true)]
    public void Write_the_scripted_round()
    {
        LaunchForTheBot();
        var bot = new FilRoundBot(Game.Host, Seed);
        bot.PlayRound();
        Assert.True(bot.Falls >= 1, "the bot leapt into the lava");
        Assert.Equal(6, bot.Shots.Count);
        Keep(bot);
    }
}
