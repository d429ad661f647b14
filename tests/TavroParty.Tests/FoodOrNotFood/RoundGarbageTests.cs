using TavroParty.Engine.Objects;
using TavroParty.Engine.Storage;
using TavroParty.Framework;
using TavroParty.Minigames.FoodOrNotFood;
using TavroParty.Tests.Framework;
using TavroParty.Tests.Support;

namespace TavroParty.Tests.FoodOrNotFood;

/// <summary>
/// The kept scripted round, from launch to the end screen, with the managed bytes of every frame counted on
/// the main thread: once play has run a second, and while the score reveal counts the score up, climbs the
/// arrow and flies the XP, no frame may allocate. The round is replayed in fresh games and only frames that
/// allocate in two of them count (see <see cref="RoundGarbage"/>), so the runtime's own first-use work
/// (compiling, type set-up) is not taken for the game's.
/// </summary>
public sealed class RoundGarbageTests
{
    private const string Reveal = "score reveal";

    private static FONGameController? round;
    private static ScoreReveal? reveal;

    [Fact]
    public void A_round_makes_no_garbage_in_play_after_its_first_second_nor_while_the_score_is_revealed()
    {
        var result = RoundGarbage.Count(ScriptedRoundTests.ScriptPath, MakeGame, MomentBefore, StillIn,
            atEnd: static () => Assert.True(RoundScreensBuilder.lastBuilt!.endScreen.activeInHierarchy, "the round reached the end screen"));
        Assert.True(result.PlayFrames > 600, $"{result.PlayFrames} frames of play were counted");
        Assert.True(result.FramesOf(Reveal) > 60, $"{result.FramesOf(Reveal)} frames of the score reveal were counted");
        Assert.True(result.Allocating.Count == 0,
            $"{result.Allocating.Count} frames allocated: " + string.Join(", ", result.Allocating.Take(12).Select(g => $"frame {g.Index} ({g.Moment}) {g.Bytes} B")));
    }

    private static GameFixture MakeGame()
    {
        round = null;
        reveal = null;
        return new GameFixture(new MemoryPreferenceStore(), ScriptedRoundTests.Seed);
    }

    private static string? MomentBefore()
    {
        if (round == null || round.IsDestroyed) round = GameObject.FindObjectOfType<FONGameController>();
        reveal = RoundScreensBuilder.lastBuilt?.scoreReveal;
        if (round != null && !round.isGameOver && !round.isPaused && round.fONTimer!.timePassed > 1f) return RoundGarbage.Play;
        if (reveal != null && !reveal.IsDestroyed && reveal.gameObject.activeInHierarchy && (reveal.canLerpScore || reveal.canLerpArrow || reveal.isXPFlying)) return Reveal;
        return null;
    }

    /// <summary>The frame that ends play, and the tap that moves on from the reveal, change the screen: they
    /// belong to neither moment.</summary>
    private static bool StillIn(string moment) =>
        moment == RoundGarbage.Play ? !(round!.isGameOver || round.isPaused) : reveal!.gameObject.activeInHierarchy;
}
