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
/// Plays a kept round script in a fresh game and counts the managed bytes of every frame on the main thread,
/// by moment: play (as the round says, with the frames that end it and take it up again) and the score reveal (from
/// the frame that shows it and books the round, while it is on screen). The round is played three
/// times and only the frames that allocate in both of the last two are kept: the first run pays the runtime's own
/// first-use work, and a hot loop recompiled mid-round on a busy machine allocates at a moment of its own, in one run only.
/// </summary>
public static class RoundGarbage
{
    public const string Play = "play", Reveal = "score reveal";

    public readonly record struct Frame(int Index, string Moment, long Bytes);

    public sealed record Result(IReadOnlyDictionary<string, int> Frames, IReadOnlyList<Frame> Allocating, bool ReachedTheEnd)
    {
        public int FramesOf(string moment) => Frames.TryGetValue(moment, out int n) ? n : 0;

        public string Describe() => $"{Allocating.Count} frames allocated: "
            + string.Join(", ", Allocating.Take(12).Select(f => $"frame {f.Index} ({f.Moment}) {f.Bytes} B"));
    }

    /// <param name="makeGame">Builds the game on a fresh store (the rank the round needs seeded).</param>
    /// <param name="inPlay">Read before and after each frame: a frame is play when it is true both times.</param>
    public static Result Count(string scriptPath, Func<GameFixture> makeGame, Func<bool> inPlay)
    {
        PlayOnce(scriptPath, makeGame, inPlay);
        var first = PlayOnce(scriptPath, makeGame, inPlay);
        var second = PlayOnce(scriptPath, makeGame, inPlay);
        var both = first.found.Values.Where(f => second.found.ContainsKey(f.Index))
            .Select(f => f with { Bytes = Math.Min(f.Bytes, second.found[f.Index].Bytes) }).OrderBy(f => f.Index).ToList();
        return new Result(second.frames, both, second.reachedTheEnd);
    }

    /// <summary>
    /// Plays the script as <see cref="Count"/> does and fails on any frame that allocated, after checking that
    /// more than <paramref name="playFrames"/> frames of play were counted and, when <paramref name="revealFrames"/>
    /// is given, that the round reached the end screen through more than that many frames of the score reveal.
    /// </summary>
    public static void AssertNone(string scriptPath, Func<GameFixture> makeGame, Func<bool> inPlay, int playFrames, int revealFrames = 0)
    {
        var result = Count(scriptPath, makeGame, inPlay);
        if (revealFrames > 0) Assert.True(result.ReachedTheEnd, "the round reached the end screen");
        Assert.True(result.FramesOf(Play) > playFrames, $"{result.FramesOf(Play)} frames of play were counted");
        if (revealFrames > 0)
            Assert.True(result.FramesOf(Reveal) > revealFrames, $"{result.FramesOf(Reveal)} frames of the score reveal were counted");
        Assert.True(result.Allocating.Count == 0, result.Describe());
    }

    private sealed class Tally
    {
        public readonly Dictionary<int, Frame> found = new();
        public readonly Dictionary<string, int> frames = new();
        public bool reachedTheEnd;
    }

    // A frame is play when play holds before or after it, so the frame that ends play (and one that takes it up
    // again after a pause, a pop-up or a continue) counts; it is the score reveal when the reveal is on screen after
    // it, so the frame that shows it and books the round counts. The tap that moves on from the reveal builds the
    // next screen and belongs to neither.
    private static string? MomentOf(string? before, string? after) =>
        before == Play || after == Play ? Play : after == Reveal ? Reveal : null;

    private static string? MomentNow(Func<bool> inPlay)
    {
        if (inPlay()) return Play;
        var reveal = RoundScreensBuilder.lastBuilt?.scoreReveal;
        return reveal is { IsDestroyed: false } && reveal.gameObject.activeInHierarchy ? Reveal : null;
    }

    private static Tally PlayOnce(string scriptPath, Func<GameFixture> makeGame, Func<bool> inPlay)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "tavro-garbage-" + Guid.NewGuid().ToString("N"));
        DataFolder.Override = dataDir;
        // As the kept-script replays start: no server left behind by an earlier run to wait for.
        Online.OnlineFixture.Forget();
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
                var was = MomentNow(inPlay);
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.World.Frame(host.StepSeconds);
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                var moment = MomentOf(was, MomentNow(inPlay));
                if (moment == null) continue;
                tally.frames[moment] = tally.frames.GetValueOrDefault(moment) + 1;
                if (bytes > 0) tally.found[frame] = new Frame(frame, moment, bytes);
            }
            tally.reachedTheEnd = RoundScreensBuilder.lastBuilt?.endScreen.activeInHierarchy ?? false;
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
