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
/// while the round says it is in play (or in another moment a test names: the score reveal, say). The round is
/// played three times and only the frames that allocate in both of the last two are kept: the first run pays the
/// runtime's own first-use work, and a hot loop recompiled mid-round on a busy machine allocates at a moment of
/// its own, in one run only.
/// </summary>
public static class RoundGarbage
{
    /// <summary>The moment of a frame counted by <see cref="Count(string, Func{GameFixture}, Func{bool})"/>.</summary>
    public const string Play = "play";

    public readonly record struct Frame(int Index, long Bytes, string Moment = Play);

    public sealed record Result(IReadOnlyDictionary<string, int> FramesCounted, IReadOnlyList<Frame> Allocating)
    {
        public int PlayFrames => FramesOf(Play);
        public int FramesOf(string moment) => FramesCounted.GetValueOrDefault(moment);

        public string Describe() => $"{Allocating.Count} of {PlayFrames} frames in play allocated: "
            + string.Join(", ", Allocating.Take(12).Select(f => $"frame {f.Index} {f.Bytes} B"));
    }

    /// <param name="makeGame">Builds the game on a fresh store (the rank the round needs seeded).</param>
    /// <param name="inPlay">Read before and after each frame: a frame counts when it is true both times.</param>
    public static Result Count(string scriptPath, Func<GameFixture> makeGame, Func<bool> inPlay) =>
        Count(scriptPath, makeGame, () => inPlay() ? Play : null, _ => inPlay());

    /// <param name="makeGame">Builds the game on a fresh store; it also forgets what the readers kept of the last game.</param>
    /// <param name="momentBefore">Read before each frame: the moment the frame belongs to, or null when it is not counted.</param>
    /// <param name="stillIn">Read after the frame with its moment: false when the frame ended the moment (it changed
    /// the screen), so it belongs to none.</param>
    /// <param name="atEnd">Runs when each replay has ended, while its game still stands (to check where it got).</param>
    public static Result Count(string scriptPath, Func<GameFixture> makeGame, Func<string?> momentBefore, Func<string, bool> stillIn, Action? atEnd = null)
    {
        PlayOnce(scriptPath, makeGame, momentBefore, stillIn, atEnd);
        var first = PlayOnce(scriptPath, makeGame, momentBefore, stillIn, atEnd);
        var second = PlayOnce(scriptPath, makeGame, momentBefore, stillIn, atEnd);
        var both = first.found.Where(f => second.found.ContainsKey(f.Key))
            .Select(f => f.Value with { Bytes = Math.Min(f.Value.Bytes, second.found[f.Key].Bytes) }).OrderBy(f => f.Index).ToList();
        return new Result(second.frames, both);
    }

    private sealed class Tally
    {
        public readonly Dictionary<int, Frame> found = new();
        public readonly Dictionary<string, int> frames = new();
    }

    private static Tally PlayOnce(string scriptPath, Func<GameFixture> makeGame, Func<string?> momentBefore, Func<string, bool> stillIn, Action? atEnd)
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
                string? moment = momentBefore();
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.World.Frame(host.StepSeconds);
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (moment == null || !stillIn(moment)) continue;
                tally.frames[moment] = tally.frames.GetValueOrDefault(moment) + 1;
                if (bytes > 0) tally.found[frame] = new Frame(frame, bytes, moment);
            }
            atEnd?.Invoke();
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
