using TavroParty.Engine.Storage;
using TavroParty.Framework;
using TavroParty.Minigames.FloorIsLava;
using TavroParty.Services;
using TavroParty.Tests.Framework;
using TavroParty.Tests.Support;

namespace TavroParty.Tests.FloorIsLava;

/// <summary>
/// The kept scripted round hops, lands, scores, falls in and takes a watch; once play has run a second no frame
/// of it may allocate: jump sounds, landing dips, the score and callout texts and the analytics all reuse what they have.
/// Run by hand until the last three frames are gone: the lava reset, the watch's flight and the bonus caption
/// still start a new timed sequence each (about 200 to 900 bytes on the frame of a fall or a watch).
/// </summary>
public sealed class FILRoundGarbageTests
{
    [Fact(Explicit = true)]
    public void A_round_makes_no_garbage_in_play_after_its_first_second()
    {
        var result = RoundGarbage.Count(FilScriptedRoundTests.ScriptPath, MakeGame, InPlay);
        Assert.True(result.PlayFrames > 900, $"{result.PlayFrames} frames of play were counted");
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
        GameController.instance is { IsDestroyed: false, state: GameUIState.inGame, timePassed: > 1f };
}
