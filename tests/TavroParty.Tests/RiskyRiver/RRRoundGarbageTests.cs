using TavroParty.Engine.Objects;
using TavroParty.Engine.Storage;
using TavroParty.Framework;
using TavroParty.Minigames.RiskyRiver;
using TavroParty.Services;
using TavroParty.Tests.Framework;
using TavroParty.Tests.Support;

namespace TavroParty.Tests.RiskyRiver;

/// <summary>
/// The kept scripted round passes animals, changes lanes, is hit, zaps and crosses zones; once play has run a
/// second no frame of it may allocate: spawns, their analytics lines, lane changes and the points text reuse what they
/// have; bushes, callouts and animals first shown mid-round were made ready with the scene, and the shake, the watch's
/// flight, its sparkle, the time captions, the ring's flashing and the zone cross-fades run on kept sequences.
/// </summary>
public sealed class RRRoundGarbageTests
{
    private static RRGameManager? round;

    [Fact]
    public void A_round_makes_no_garbage_in_play_after_its_first_second()
    {
        RoundGarbage.AssertNone(RRScriptedRoundTests.ScriptPath, MakeGame, InPlay, playFrames: 600, revealFrames: 60);
    }

    private static GameFixture MakeGame()
    {
        round = null;
        var store = new MemoryPreferenceStore();
        GameStartup.SeedStartRank(store, RRScriptedRoundTests.StartRank);
        return new GameFixture(store, RRScriptedRoundTests.Seed);
    }

    private static bool InPlay()
    {
        if (round == null || round.IsDestroyed) round = GameObject.FindObjectOfType<RRGameManager>();
        return round is { currentGameState: GameplayState.Running, gameTimeElapsed: > 1f };
    }
}
