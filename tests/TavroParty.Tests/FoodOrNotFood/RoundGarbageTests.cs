using TavroParty.Engine.Objects;
using TavroParty.Engine.Storage;
using TavroParty.Minigames.FoodOrNotFood;
using TavroParty.Tests.Framework;
using TavroParty.Tests.Support;

namespace TavroParty.Tests.FoodOrNotFood;

/// <summary>
/// The kept scripted round, from launch to the end screen, with the managed bytes of every frame counted on
/// the main thread: once play has run a second, on the frame play ends, and on every frame of the score reveal (the
/// frame that shows it and books the round into the profile, the leaderboard totals and the analytics, the board laid
/// out, the score counted up, the arrow climbing, the verdict and the XP flying, the wait for Next), no frame may allocate.
/// </summary>
public sealed class RoundGarbageTests
{
    private static FONGameController? round;

    [Fact]
    public void A_round_makes_no_garbage_in_play_after_its_first_second_nor_while_the_score_is_revealed()
    {
        RoundGarbage.AssertNone(ScriptedRoundTests.ScriptPath, MakeGame, InPlay, playFrames: 600, revealFrames: 60);
    }

    private static GameFixture MakeGame()
    {
        round = null;
        return new GameFixture(new MemoryPreferenceStore(), ScriptedRoundTests.Seed);
    }

    private static bool InPlay()
    {
        if (round == null || round.IsDestroyed) round = GameObject.FindObjectOfType<FONGameController>();
        return round is { isGameOver: false, isPaused: false, fONTimer.timePassed: > 1f };
    }
}
