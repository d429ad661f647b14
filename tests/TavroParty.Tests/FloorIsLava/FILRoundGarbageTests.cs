using TavroParty.Engine.Storage;
using TavroParty.Minigames.FloorIsLava;
using TavroParty.Services;
using TavroParty.Tests.Framework;
using TavroParty.Tests.Support;

namespace TavroParty.Tests.FloorIsLava;

/// <summary>
/// The kept scripted round hops, lands, scores, falls in and takes a watch; once play has run a second no frame
/// of it may allocate: jump sounds, landing dips, the score and callout texts and the analytics all reuse what they have,
/// and the lava reset, the watch's flight and the bonus caption run again on their kept sequences.
/// </summary>
public sealed class FILRoundGarbageTests
{
    [Fact]
    public void A_round_makes_no_garbage_in_play_after_its_first_second_nor_while_the_score_is_revealed()
    {
        var result = RoundGarbage.Count(FilScriptedRoundTests.ScriptPath, MakeGame, InPlay);
        Assert.True(result.ReachedTheEnd, "the round reached the end screen");
        Assert.True(result.FramesOf(RoundGarbage.Play) > 900, $"{result.FramesOf(RoundGarbage.Play)} frames of play were counted");
        Assert.True(result.FramesOf(RoundGarbage.Reveal) > 60, $"{result.FramesOf(RoundGarbage.Reveal)} frames of the score reveal were counted");
        Assert.True(result.Allocating.Count == 0, result.Describe());
    }

    private static GameFixture MakeGame()
    {
        GameController.instance = null;
        var store = new MemoryPreferenceStore();
        GameStartup.SeedStartRank(store, FilScriptedRoundTests.StartRank);
        return new GameFixture(store, FilScriptedRoundTests.Seed);
    }

    private static bool InPlay() =>
        GameController.instance is { IsDestroyed: false, state: GameController.GameState.inGame, timePassed: > 1f };
}
