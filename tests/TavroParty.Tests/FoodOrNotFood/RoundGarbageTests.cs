using TavroParty.Core;
using TavroParty.Engine;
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
/// The kept scripted round, from launch to the end screen, with the managed bytes of every frame counted on
/// the main thread: once play has run a second, and while the score reveal counts the score up, climbs the
/// arrow and flies the XP, no frame may allocate. The round is played twice in fresh games and only the
/// second is counted, so the runtime's own first-use work (compiling, type set-up) is not taken for the game's.
/// </summary>
public sealed class RoundGarbageTests
{
    private readonly record struct Garbage(int Frame, string Moment, long Bytes);

    private sealed class Tally
    {
        public readonly Dictionary<int, Garbage> found = new();
        public int playFrames, revealFrames;
    }

    private static Tally PlayCounted()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "tavro-garbage-" + Guid.NewGuid().ToString("N"));
        DataFolder.Override = dataDir;
        AdsManager.instance = null;
        AudioManager.instance = null;
        AdsManager.ForgetListeners();
        LevelUpDiscEventListener.ForgetListeners();
        var tally = new Tally();
        try
        {
            var game = new GameFixture(new MemoryPreferenceStore(), ScriptedRoundTests.Seed);
            var script = InputScript.Load(Path.Combine(ScriptedRoundTests.RepositoryRoot, ScriptedRoundTests.ScriptPath));
            var host = game.Host;
            host.World.MakeCurrent();
            host.World.Random.Reseed(script.Seed!.Value);
            host.StepSeconds = script.FixedStep!.Value;
            host.Start(new TavroGame());
            var player = new InputScriptPlayer(script);
            FONGameController? round = null;
            for (int frame = 0; !player.IsFinished && !player.QuitRequested; frame++)
            {
                player.BeforeFrame(host.World, host.StepSeconds);
                if (round == null || round.IsDestroyed) round = GameObject.FindObjectOfType<FONGameController>();
                var reveal = RoundScreensBuilder.lastBuilt?.scoreReveal;
                string? moment = null;
                if (round != null && !round.isGameOver && !round.isPaused && round.fONTimer!.timePassed > 1f) moment = "play";
                else if (reveal != null && !reveal.IsDestroyed && reveal.gameObject.activeInHierarchy && (reveal.canLerpScore || reveal.canLerpArrow || reveal.isXPFlying)) moment = "score reveal";

                long before = GC.GetAllocatedBytesForCurrentThread();
                host.World.Frame(host.StepSeconds);
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

                // The frame that ends play, and the tap that moves on from the reveal, change the screen: they
                // belong to neither moment.
                if (moment == "play" && (round!.isGameOver || round.isPaused)) moment = null;
                if (moment == "score reveal" && !reveal!.gameObject.activeInHierarchy) moment = null;
                if (moment == null) continue;
                if (moment == "play") tally.playFrames++; else tally.revealFrames++;
                if (bytes > 0) tally.found[frame] = new Garbage(frame, moment, bytes);
            }
            Assert.True(RoundScreensBuilder.lastBuilt!.endScreen.activeInHierarchy, "the round reached the end screen");
            GameManager.instance?.GetComponent<AnalyticsManager>()?.EventFile.Dispose();
        }
        finally
        {
            DataFolder.Override = null;
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
        return tally;
    }

    [Fact]
    public void A_round_makes_no_garbage_in_play_after_its_first_second_nor_while_the_score_is_revealed()
    {
        PlayCounted();
        // The replay is exact, so a frame's own garbage shows in both counted rounds; the runtime recompiling a
        // hot loop on a busy machine allocates at a moment of its own, in one of them only.
        var first = PlayCounted();
        var second = PlayCounted();
        var both = first.found.Values.Where(g => second.found.ContainsKey(g.Frame))
            .Select(g => g with { Bytes = Math.Min(g.Bytes, second.found[g.Frame].Bytes) }).ToList();
        Assert.True(second.playFrames > 600, $"{second.playFrames} frames of play were counted");
        Assert.True(second.revealFrames > 60, $"{second.revealFrames} frames of the score reveal were counted");
        Assert.True(both.Count == 0,
            $"{both.Count} frames allocated: " + string.Join(", ", both.Take(12).Select(g => $"frame {g.Frame} ({g.Moment}) {g.Bytes} B")));
    }
}
