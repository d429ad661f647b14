/*
 * Plays a test round over and over and files each frame's time and allocations under what the
 * screens are showing. Run picks the headless or the window loop; both set up the game through
 * NewGame, ask Driver once a frame to push the round on, and record the frame that follows under
 * the Phase that Advance returned. Table sets the median of each phase against the resting end
 * screen, and Run leaves the result in a temporary file named after the mode. Write joins the
 * files of both modes into one results section, so each mode needs its own run before the section
 * is complete.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using TavroParty.Core;
using TavroParty.Engine;
using TavroParty.Engine.Device;
using TavroParty.Engine.Hosting;
using TavroParty.Engine.Raylib;
using TavroParty.Engine.Storage;
using TavroParty.Framework;
using TavroParty.Tests.Support;

namespace TavroParty.Bench;

/// <summary>
/// Frame cost of the round screens' busiest moments, the score reveal's count-up and the cash flight, against
/// the same scene resting on the end screen: rounds of the test round played over and over, each frame timed and
/// its main-thread allocations counted, headless (<c>framework</c>) and in the desktop window under the virtual
/// display (<c>framework --xvfb</c>). Writes the "## Round screens" section of bench/RESULTS.md with both when run
/// with <c>--write</c> after the other mode has been run (the figures of each run are printed).
/// </summary>
public static class FrameworkBench
{
    /// <summary>
    /// Other marks the frames spent waiting or changing screens; Samples drops them, and the
    /// remaining values key its two dictionaries.
    /// </summary>
    private enum Phase { Other, Idle, CountUp, CashFlight }

    /// <summary>One round at a time, driven by the round's own handlers; reports the phase of the frame to come.</summary>
    private sealed class Driver
    {
        private readonly TestRoundGame game;
        /// <summary>
        /// Runs from 0 to 6 and then back to 1, so step 0 belongs to the first round alone.
        /// </summary>
        private int step;
        public string stepName => step.ToString(CultureInfo.InvariantCulture);
        private int idleFrames;
        /// <summary>
        /// Counts restarts, the uncounted warm-up round included, so the loops run until it reaches
        /// their own round count plus one.
        /// </summary>
        public int rounds;

        public Driver(TestRoundGame game) => this.game = game;

        /// <summary>
        /// Call it once between two frames: it acts on the state the last frame left and names the
        /// phase the next frame is recorded under. It moves at most one step per call.
        /// </summary>
        public Phase Advance(World world)
        {
            var ui = game.UI;
            var s = game.Screens;
            if (ui == null) return Phase.Other;
            // When a step's guard fails no case matches, so the step stays put, Other is returned
            // and the same condition is tried again after the next frame.
            switch (step)
            {
                // The instructions are up once the round screen has started.
                case 0 when ui.currentUIState == GameUIState.pregame && s.preGameScreen.gameObject.activeInHierarchy:
                    ui.ProcessUIStateUpdate(GameUIState.pregameCountdown);
                    step = 1;
                    break;
                case 1 when ui.currentUIState == GameUIState.inGame:
                    // The points go in before the clock is moved, while the round is still in
                    // play; step 2 then waits for the game itself to reach the bonus screen.
                    game.Round.AddPoints(45000);
                    game.Round.gameTimeElapsed = 14.95f;
                    step = 2;
                    break;
                case 2 when ui.currentUIState == GameUIState.showBonusScreen:
                    s.bonusOffer.NoThanksButtonCallBack();
                    step = 3;
                    break;
                case 3:
                    if (s.scoreReveal.isCounting) return Phase.CountUp;
                    // Next is pressed only once a verdict is set and the XP flight is over; frames
                    // between the end of counting and that moment fall under Other.
                    if (s.scoreReveal.verdict != ScoreVerdict.None && !s.scoreReveal.isXPFlying)
                    {
                        s.scoreReveal.HandleNextButton();
                        step = 4;
                    }
                    break;
                case 4 when s.earnResourcesScreen.gameObject.activeInHierarchy:
                    s.earnResourcesScreen.CollectCashHandler();
                    step = 5;
                    return Phase.CashFlight;
                case 5:
                    // The frame after Collect was already labelled by step 4, so this continues
                    // the same phase. The call that first sees the end screen returns Other, and
                    // resting frames start with the call after it.
                    if (!s.endScreen.activeInHierarchy) return Phase.CashFlight;
                    step = 6;
                    idleFrames = 0;
                    break;
                case 6:
                    // Rest on the end screen a while: the baseline of the same scene.
                    if (++idleFrames <= 200) return Phase.Idle;
                    // Reached on the 201st call of this step, after exactly 200 idle frames. The
                    // restart leads to step 1, which waits for play to begin without passing the
                    // instructions again.
                    ui.HandleRestartButton();
                    rounds++;
                    step = 1;
                    break;
            }
            return Phase.Other;
        }
    }

    private sealed class Samples
    {
        public readonly Dictionary<Phase, List<double>> ms = new();
        public readonly Dictionary<Phase, long> bytes = new();

        public void Add(Phase phase, double milliseconds, long allocated)
        {
            if (phase == Phase.Other) return;
            // Both dictionaries gain a phase on its first sample, so a phase found in one is also
            // in the other, which Row relies on.
            if (!ms.TryGetValue(phase, out var list)) ms[phase] = list = new List<double>();
            list.Add(milliseconds);
            bytes[phase] = bytes.GetValueOrDefault(phase) + allocated;
        }
    }

    private static TestRoundGame NewGame()
    {
        // These statics are shared by the whole process, so they are set before the game is
        // created and handed to a host.
        TestRoundGame.ForgetRun();
        UserController.store = new MemoryPreferenceStore();
        GameManager.device = new DeviceServices(_ => false);
        return new TestRoundGame();
    }

    /// <summary>The player is at the top rank, so no level-up pop-up interrupts the rounds.</summary>
    private static void TopRank() => GameManager.instance!.profileManager.SetPlayerXP(XPCalculator.GetXPRequiredForRank(XPCalculator.MaxRank));

    /// <summary>
    /// The flags may stand anywhere in the arguments. The table is saved before Write runs, so the
    /// section holds this run's figures together with whatever the last run of the other mode left
    /// behind.
    /// </summary>
    public static int Run(string[] args)
    {
        bool window = Array.IndexOf(args, "--xvfb") >= 0;
        var samples = window ? RunWindow() : RunHeadless();
        string table = Table(samples);
        Console.WriteLine(window ? "Desktop window under Xvfb" : "Headless");
        Console.WriteLine(table);
        // Read inside Write builds the same path from "headless" or "xvfb"; change the name in
        // both places or the section will show "(not run)".
        var cache = Path.Combine(Path.GetTempPath(), "tavro-framework-bench-" + (window ? "xvfb" : "headless") + ".md");
        File.WriteAllText(cache, table);
        if (Array.IndexOf(args, "--write") >= 0) Write();
        return 0;
    }

    private static Samples RunHeadless()
    {
        const int rounds = 12;
        var game = NewGame();
        var host = new HeadlessHost(seed: 5);
        host.Start(game);
        host.Step();
        // TopRank dereferences GameManager.instance, so it has to wait until the first step has
        // run the game's start scene.
        TopRank();
        host.World.Scenes.LoadScene(TestRoundGame.RoundScene);
        host.Step(2);
        var driver = new Driver(game);
        var samples = new Samples();
        var clock = new Stopwatch();
        // The first round warms up the art, the fonts and the sound bank; it is not counted.
        while (driver.rounds < 1) { driver.Advance(host.World); host.Step(); }
        // The warm-up has already brought the counter to 1, so this measures 12 full rounds, which
        // gives 12 × 200 = 2,400 idle frames.
        while (driver.rounds < rounds + 1)
        {
            // Advance runs before the byte counter is read and the clock restarted, so the cost of
            // the button handlers it calls directly stays out of the sample.
            var phase = driver.Advance(host.World);
            long before = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            host.World.Frame(host.StepSeconds);
            double ms = clock.Elapsed.TotalMilliseconds;
            samples.Add(phase, ms, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return samples;
    }

    private static Samples RunWindow()
    {
        const int rounds = 6;
        var game = NewGame();
        var host = new DesktopHost(new HostOptions { VSync = false, TargetFps = 0, FixedStep = 1f / 60f, Seed = 5 });
        var driver = new Driver(game);
        var samples = new Samples();
        // Carries the label from one FrameEnded call to the next: what Advance returns at the end
        // of one frame describes the frame that the following call records.
        var phase = Phase.Other;
        long lastAllocated = 0;
        int frames = 0;
        host.FrameEnded += h =>
        {
            frames++;
            long now = GC.GetAllocatedBytesForCurrentThread();
            // Uses the phase set by the previous call, so it must come before Advance overwrites
            // it. The check on rounds leaves out the warm-up round, and with it the first frame,
            // for which lastAllocated is still 0.
            if (driver.rounds >= 1) samples.Add(phase, h.LastFrameSeconds * 1000.0, now - lastAllocated);
            if (frames == 1)
            {
                TopRank();
                h.World.Scenes.LoadScene(TestRoundGame.RoundScene);
            }
            phase = driver.Advance(h.World);
            // Closes after the warm-up and six measured rounds, or after 36,000 frames, ten
            // minutes of game time at the fixed step, so a stuck round cannot keep the window open
            // forever.
            if (driver.rounds >= rounds + 1 || frames > 60 * 600) h.RequestClose();
            // Read last, so that what this handler allocates, list growth and Advance included, is
            // not charged to the next frame.
            lastAllocated = GC.GetAllocatedBytesForCurrentThread();
        };
        int exit = host.Run(game);
        if (exit != 0) throw new InvalidOperationException("the window closed with exit code " + exit);
        // Hitting the frame limit or closing the window early ends here with the step and state it
        // stopped at, instead of a table made from too few rounds.
        if (driver.rounds < rounds + 1)
            throw new InvalidOperationException($"the rounds stopped after {driver.rounds} at step {driver.stepName} ({frames} frames, state {game.UI?.currentUIState})");
        return samples;
    }

    private static string Table(Samples s)
    {
        var sb = new StringBuilder();
        sb.AppendLine("| moment | frames | median ms | p99 ms | mean ms | bytes/frame | median / end screen |");
        sb.AppendLine("|---|---|---|---|---|---|---|");
        // The idle figures are the divisor for every row, so the baseline row itself shows 1.0. A
        // phase without samples makes the dictionary lookup throw.
        var idle = FrameStats.Of(s.ms[Phase.Idle].ToArray());
        Row(sb, "end screen (baseline)", s, Phase.Idle, idle);
        Row(sb, "score reveal count-up", s, Phase.CountUp, idle);
        Row(sb, "cash flight", s, Phase.CashFlight, idle);
        return sb.ToString();
    }

    private static void Row(StringBuilder sb, string name, Samples s, Phase phase, FrameStats baseline)
    {
        var list = s.ms[phase];
        var stats = FrameStats.Of(list.ToArray());
        string F(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);
        // Whole-number division drops the fraction: 60,100 bytes over 2,400 frames print as 25.
        // This is a mean, so a single frame with a large allocation raises it, unlike the median
        // time beside it.
        long perFrame = s.bytes[phase] / list.Count;
        sb.AppendLine($"| {name} | {stats.Frames} | {F(stats.MedianMs)} | {F(stats.P99Ms)} | {F(stats.MeanMs)} | {perFrame} | {(stats.MedianMs / baseline.MedianMs).ToString("0.0", CultureInfo.InvariantCulture)} |");
    }

    private static void Write()
    {
        string Read(string mode)
        {
            var p = Path.Combine(Path.GetTempPath(), "tavro-framework-bench-" + mode + ".md");
            return File.Exists(p) ? File.ReadAllText(p) : "(not run)\n";
        }
        // The round counts, the score and the 200 resting frames are written out as plain text
        // here, so a change to those numbers in Driver, RunHeadless or RunWindow has to be
        // repeated in this text. Only the two tables, the core count and the runtime version are
        // filled in.
        var body = $"""
            Run: `dotnet run -c Release --project bench/TavroParty.Bench -- framework` (headless) and
            `xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/TavroParty.Bench -- framework --xvfb --write`.
            Scene: the test round (tests/TavroParty.Tests/Support/TestRoundGame.cs) with every round screen built, played over
            and over by its own handlers: a score of 45,000 (the arrow climbs five lines), the results, the cash collected, play
            again. A frame is counted as "count-up" while the score counts, "cash flight" from Collect until the end screen is
            up (coins launched and flying, HUD counter counting), "end screen" for 200 resting frames of each round (the
            baseline, same scene and same objects). Bytes/frame = managed bytes allocated by the main thread per frame of that
            moment. The first round (art rasterised, fonts and sounds made) is not counted. {Environment.ProcessorCount} cores,
            .NET {Environment.Version}; the machine is shared with other builds, so p99 is noisy.

            Headless (HeadlessHost: World.Frame only, 12 rounds):

            {Read("headless")}
            Desktop window under Xvfb (DesktopHost, llvmpipe software GL, vsync off, fixed step 1/60; whole loop with present; 6 rounds):

            {Read("xvfb")}
            Allocations: 24 bytes of every frame, the end screen's too, come from the engine's audio system (an empty world
            with only `AudioSystem` shows the same 24; an empty world shows 0). The round screens add one short string per
            frame while a number changes: the counting score (the label's text is a string, so a new number is a new string,
            made only when the shown value changes) and, during the cash flight, the HUD's bucks counter. Nothing else in
            the screens allocates per frame: countdown digits come from a table, sequences and flights are made once per
            showing. The count-up costs about twice the resting frame headless (two label layouts a frame, the arrow, the
            board), which is small beside drawing and presenting in the window.
            """;
        ResultsFile.WriteSection("## Round screens", body);
    }
}
