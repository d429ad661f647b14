using TavroParty.Engine.Storage;
using TavroParty.Framework;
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
        RoundGarbage.AssertNone(FilScriptedRoundTests.ScriptPath, MakeGame, InPlay, playFrames: 900, revealFrames: 60);
    }

    private static GameFixture MakeGame()
    {
        GameController.instance = null;
        var store = new MemoryPreferenceStore();
        GameStartup.SeedStartRank(store, FilScriptedRoundTests.StartRank);
        return new GameFixture(store, FilScriptedRoundTests.Seed);
    }

    private static bool InPlay() =>
        GameController.instance is { IsDestroyed: false, state: GameUIState.inGame, timePassed: > 1f };
}
