using TavroParty.Core;
using TavroParty.Engine.Hosting;
using TavroParty.Engine.Storage;
using TavroParty.Framework;
using TavroParty.Scenes;
using TavroParty.Services;
using TavroParty.Tests.FoodOrNotFood;
using TavroParty.Tests.Support;

namespace TavroParty.Tests.Framework;

/// <summary>
/// Plays a kept round script in a fresh game and counts the managed bytes of every frame on the main thread
/// while the round says it is in play. The round is played three times and only the frames that allocate in both
/// of the last two are kept: the first run pays the runtime's own first-use work, and a hot loop recompiled
/// mid-round on a busy machine allocates at a moment of its own, in one run only.
/// </summary>
public static class RoundGarbage
{
    public readonly record struct Frame(int Index, long Bytes);

    public sealed record Result(int PlayFrames, IReadOnlyList<Frame> Allocating)
    {
        public string Describe() => $"{Allocating.Count} of {PlayFrames} frames in play allocated: "
            + string.Join(", ", Allocating.Take(12).Select(f => $"frame {f.Index} {f.Bytes} B"));
    }

    /// <param name="makeGame">Builds the game on a fresh store (the rank the round needs seeded).</param>
    /// <param name="inPlay">Read before and after each frame: a frame counts when it is true both times.</param>
    public static Result Count(string scriptPath, Func<GameFixture> makeGame, Func<bool> inPlay)
    {
        Play(scriptPath, makeGame, inPlay);
        var first = Play(scriptPath, makeGame, inPlay);
        var second = Play(scriptPath, makeGame, inPlay);
        var both = first.found.Where(f => second.found.ContainsKey(f.Key))
            .Select(f => new Frame(f.Key, Math.Min(f.Value, second.found[f.Key]))).OrderBy(f => f.Index).ToList();
        return new Result(second.playFrames, both);
    }

    private sealed class Tally
    {
        public readonly Dictionary<int, long> found = new();
        public int playFrames;
    }

    private static Tally Play(string scriptPath, Func<GameFixture> makeGame, Func<bool> inPlay)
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
            var game = makeGame();
            var script = InputScript.Load(Path.Combine(ScriptedRoundTests.RepositoryRoot, scriptPath));
            var host = game.Host;
            host.World.MakeCurrent();
            host.World.Random.Reseed(script.Seed!.Value);
            host.StepSeconds = script.FixedStep!.Value;
            host.Start(new TavroGame());
            var player = new InputScriptPlayer(script);
            for (int frame = 0; !player.IsFinished && !player.QuitRequested; frame++)
            {
                player.BeforeFrame(host.World, host.StepSeconds);
                bool counted = inPlay();
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.World.Frame(host.StepSeconds);
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                // The frame that ends play changes the screen: it is not play.
                if (!counted || !inPlay()) continue;
                tally.playFrames++;
                if (bytes > 0) tally.found[frame] = bytes;
            }
            GameManager.instance?.GetComponent<AnalyticsManager>()?.EventFile.Dispose();
        }
        finally
        {
            DataFolder.Override = null;
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
        return tally;
    }
}
