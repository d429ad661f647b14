using TavroParty.Core;
using TavroParty.Engine.Hosting;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Storage;
using TavroParty.Framework;
using TavroParty.Minigames.RiskyRiver;
using TavroParty.Scenes;
using TavroParty.Services;
using TavroParty.Tests.FoodOrNotFood;
using TavroParty.Tests.Support;

namespace TavroParty.Tests.RiskyRiver;

/// <summary>
/// The scripted round kept in assets/scripts: the real game from a fresh profile started at rank 6, played
/// by the script's taps, must reach the end screen with the round booked once. The window tests play the
/// same file with --start-rank 6.
/// </summary>
public sealed class RRScriptedRoundTests : KeptScriptTests
{
    public const string ScriptPath = "assets/scripts/rr_round.script";
    public const int Seed = 2025;
    public const int StartRank = 6;

    public RRScriptedRoundTests()
        : base("rr", ScriptPath, Seed, StartRank)
    {
    }

    [Fact]
    public void The_kept_script_plays_a_round_with_hits_zaps_watches_zones_and_a_continue_to_the_end_screen()
    {
        PlayTheKeptScript();
        var gm = GameObject.FindObjectOfType<RRGameManager>(includeInactive: true)!;
        var profile = Game.Profile;
        Assert.True(gm.currentZone >= 3, $"at least two zones crossed: zone {gm.currentZone}");
        Assert.True(gm.playerPoints > 10000, $"points {gm.playerPoints}");
        Assert.Equal(gm.playerPoints, profile.GetMinigameScore(MiniGame.RiskyRiver));
        Assert.Equal(1, profile.GetMinigameSessionsCount(MiniGame.RiskyRiver));
        Assert.True(gm.gameTimeElapsed >= RRGameManager.RoundSeconds, "the clock ran out");
        Assert.True(gm.isAttackRingTutorialInvoked, "the first ring brought the tutorial");
        Assert.True(profile.GetPlayerXP() > XPCalculator.GetXPRequiredForRank(StartRank));
        // The second continue offer came, so the first was taken.
        Assert.Equal(3, Game.Store.GetInt(Constants.BonusScreenFlow, 0));

        // What happened on the river, from the game's own analytics record.
        var analytics = GameManager.instance!.GetComponent<AnalyticsManager>()!;
        analytics.EventFile.Flush();
        var events = File.ReadAllText(Path.Combine(analytics.EventFile.Folder, AnalyticsEventFile.FileName));
        foreach (var name in new[] { Constants.AnalyticEvents.NoOfEnemiesDestroyed, Constants.AnalyticEvents.NoOfSheildsCollected, Constants.AnalyticEvents.NoOfGoldWatchesCollected })
            Assert.Contains("\"" + AnalyticsManager.MinigameEventName(name, MiniGame.RiskyRiver) + "\"", events);
    }

    /// <summary>
    /// Writes the script again after a change to the round; run by hand and commit the file. The bot's own
    /// run checks the story the script tells: a hit, zaps with the ring, a watch, two zones, one continue.
    /// </summary>
    [Fact(Explicit = true)]
    public void Write_the_scripted_round()
    {
        LaunchForTheBot();
        var bot = new RRRoundBot(Game.Host, Seed);
        bot.PlayRound();
        Assert.True(bot.Hits >= 1, "hit at least once");
        Assert.True(bot.Rings >= 1, "took a ring");
        Assert.True(bot.Zaps >= 1, "zapped an animal");
        Assert.True(bot.Watches >= 1, "took a watch");
        Assert.True(bot.HighestZone >= 3, $"zone {bot.HighestZone}");
        Assert.Equal(1, bot.Continues);
        Assert.Equal(7, bot.Shots.Count);
        Keep(bot);
    }
}
