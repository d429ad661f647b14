/*
 * Measures the leaderboard screen against an online side in memory, then whole launches with
 * online off and on, and puts both in one report. MeasureScreen starts one game and steps it
 * through rest, filling, list at rest and scrolling; MeasureLaunch starts a new game each time and
 * notes when each milestone is first seen. Both set a new store and call Online before the host
 * starts, because the game finds its store, backend and device in static fields. TearDown clears
 * that state afterwards, so measurements must not overlap.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using TavroParty.Core;
using TavroParty.Engine;
using TavroParty.Engine.Device;
using TavroParty.Engine.Hosting;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Rendering;
using TavroParty.Engine.Storage;
using TavroParty.Menus;
using TavroParty.Online;
using TavroParty.Scenes;
using TavroParty.Services;
using TavroParty.Tests.Online;

namespace TavroParty.Bench;

/// <summary>
/// The online side in the real game, headless: the leaderboard screen filling 50 rows with portraits and
/// scrolling them (answers from an online side in memory, so the figures are the screen's); a launch with
/// the game's own server up to the signed-in player and the first weekly list; and the main menu's start-up
/// with online on against online off, in the same run.
/// </summary>
public static class OnlineBench
{
    private const float Step = 1f / 60f;
    private const int IdleFrames = 600, ScrollFrames = 600, Launches = 3;

    public static int Run(string[] args)
    {
        Console.WriteLine($"Online ({Environment.ProcessorCount} cores, .NET {Environment.Version})");
        TextureLibrary.CacheFolder = Path.Combine(Path.GetTempPath(), "tavroparty-bench-raster");
        // A new name for each run, so no server data from an earlier run can be found. Each online
        // launch makes its own folder inside it.
        var scratch = Path.Combine(Path.GetTempPath(), "tavroparty-bench-online-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(scratch);
        LocalNotifications.scheduler = new KeptNotifications(scratch);

        var screen = MeasureScreen();
        var launches = new List<(double menuMs, bool online)>();
        var signIns = new List<double>();
        var firstLists = new List<double>();
        // A warm-up launch of each kind first, so neither side pays the code's first compilation.
        MeasureLaunch(scratch, online: false);
        MeasureLaunch(scratch, online: true);
        // Off and on take turns, so a slow drift in the machine's speed touches both sides and not
        // just the one measured last.
        for (int i = 0; i < Launches; i++)
        {
            launches.Add((MeasureLaunch(scratch, online: false).menuMs, false));
            var on = MeasureLaunch(scratch, online: true);
            launches.Add((on.menuMs, true));
            signIns.Add(on.signedInMs);
            firstLists.Add(on.firstListMs);
        }
        // A file still held open must not cost the results that are already measured, so a failed
        // delete is passed over.
        try { Directory.Delete(scratch, recursive: true); } catch (IOException) { }

        double off = Median(launches.Where(l => !l.online).Select(l => l.menuMs).ToList());
        double onMs = Median(launches.Where(l => l.online).Select(l => l.menuMs).ToList());
        var body = new StringBuilder();
        body.Append("Run: `dotnet run -c Release --project bench/TavroParty.Bench -- online` (Stopwatch; the real game from its start scene, headless,\n");
        body.Append("540×960, 1/60 s fixed step, memory store). The leaderboard rows come from an online side in memory that answers at once, so the\n");
        body.Append("frames measure the screen; the launches talk to the game's own server (SQLite in a fresh data folder, house players seeded).\n\n");
        body.Append($"Leaderboard screen ({Environment.ProcessorCount} cores, .NET {Environment.Version}); baseline: the main menu at rest in the same run\n\n");
        body.Append("| moment | frames | median ms | p99 ms | max ms | bytes/frame | median / at rest |\n|---|---|---|---|---|---|---|\n");
        // The resting median of this same game divides all four rows, so this row reads 1.00 and
        // the others show their cost relative to it.
        Row(body, "main menu at rest (baseline)", screen.rest, screen.restBytes, Median(screen.rest));
        Row(body, "weekly list filling (request to 50 rows)", screen.fill, screen.fillBytes, Median(screen.rest));
        Row(body, "weekly list of 50 rows at rest", screen.idle, screen.idleBytes, Median(screen.rest));
        Row(body, "weekly list scrolling (flicked up and down)", screen.scroll, screen.scrollBytes, Median(screen.rest));
        body.Append('\n');
        body.Append($"The fill is {screen.fill.Count} frames: the answer arrives on one of them ({F(screen.fill.Max())} ms, {screen.fillPeakBytes:N0} bytes: 47 rows copied from the row\n");
        body.Append("template and 50 portraits set from the catalogue's layers, which are drawn once at start-up, so no portrait is painted here).\n\n");
        body.Append("The flicked list is measured after the list at rest, starting from its top, with a flick every half second.\n\n");
        body.Append($"Launches with the game's own server ({Launches} of each, alternating, after one warm-up of each; wall-clock ms from the host's start):\n\n");
        body.Append("| measure | median ms | min ms | max ms |\n|---|---|---|---|\n");
        LaunchRow(body, "main menu shown, online off", launches.Where(l => !l.online).Select(l => l.menuMs).ToList());
        LaunchRow(body, "main menu shown, online on (own server starting)", launches.Where(l => l.online).Select(l => l.menuMs).ToList());
        LaunchRow(body, "signed in to the cloud", signIns);
        LaunchRow(body, "first weekly list on screen", firstLists);
        body.Append('\n');
        body.Append($"Online on / off for the main menu: {(onMs / off).ToString("0.00", CultureInfo.InvariantCulture)}× (the server starts on the thread pool; nothing on the main thread waits for it).\n");
        Console.WriteLine(body);
        ResultsFile.WriteSection("## Online in the game", body.ToString());
        return 0;
    }

    private sealed class ScreenSamples
    {
        public readonly List<double> rest = new(), fill = new(), idle = new(), scroll = new();
        /// <summary>
        /// MeasureScreen writes the first four once per moment as bytes per frame. fillPeakBytes is
        /// the largest single frame of the fill.
        /// </summary>
        public long restBytes, fillBytes, idleBytes, scrollBytes, fillPeakBytes;
    }

    /// <summary>
    /// Built anew for each game, so nothing that one launch saves reaches the next.
    /// </summary>
    private static MemoryPreferenceStore FinishedPlayer()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(Constants.FirstLaunch, 1);
        store.SetInt(Constants.Prefs.characterSelectComplete, 1);
        store.SetInt(Constants.Prefs.adsPrivacyReplied, 1);
        store.SetInt(Constants.Prefs.leaderboardTutorialShown, 1);
        store.SetInt(Constants.Prefs.equippedOutfitHead, 6);
        store.SetInt(Constants.Prefs.equippedOutfitTorso, 27);
        store.SetInt(Constants.Prefs.equippedOutfitLegs, 48);
        store.SetInt(Constants.Stats.appLaunchCount, 2);
        return store;
    }

    /// <summary>
    /// Clears the static state of the game before, then installs the given backend. With null there
    /// is no probe either, which is the offline case; otherwise the probe ignores the address it is
    /// handed and asks the backend itself.
    /// </summary>
    private static void Online(ICloudBackend? backend)
    {
        CloudManager.instance = null;
        CloudManager.cloudInitAction = null;
        CloudCalls.Reset();
        CloudManager.backend = backend;
        var probe = backend == null ? null : new Reachability("http://127.0.0.1/", (_, token) => backend.ProbeAsync(token), 1);
        GameManager.device = new DeviceServices(_ => false, probe);
    }

    private static ScreenSamples MeasureScreen()
    {
        var cloud = new FakeCloud { currentUser = "me" };
        // A fixed seed gives the rows the same costumes on every run, so runs draw comparable
        // portraits.
        var rand = new Random(5);
        for (int i = 0; i < 50; i++)
        {
            // Fifty players with falling scores. The signed-in one is i = 20 with 50,000 - 700 *
            // 20 = 36,000 weekly points, so twenty rows rank above it; the last row still has
            // 15,700.
            cloud.records[i == 20 ? "me" : "p" + i] = new()
            {
                ["qevPlayerName"] = "Player " + i,
                ["qevCostumeIDs"] = new List<object?> { (long)rand.Next(2), (long)rand.Next(3), (long)rand.Next(27, 48), (long)rand.Next(6), (long)rand.Next(6, 27) },
                ["qevWeeklyTier"] = 10L,
                ["qevWeeklyScore"] = 50_000L - 700 * i,
                ["qevAllTimeScore"] = 90_000L - 900 * i,
            };
        }
        UserController.store = FinishedPlayer();
        Online(cloud);
        var s = new ScreenSamples();
        var host = new HeadlessHost(seed: 1);
        host.Start(new TavroGame());
        var clock = new Stopwatch();
        // Frame returns the milliseconds and leaves its allocation here, so callers read it before
        // they step again.
        long bytes;
        double Frame()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            host.World.Frame(Step);
            double ms = clock.Elapsed.TotalMilliseconds;
            // Both figures are taken before returning, so the growth of the caller's sample list
            // is not counted in them.
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            return ms;
        }
        var deadline = Stopwatch.StartNew();
        // Waits for the menu and the first sync together. A controller that doesn't exist yet
        // gives null, which matches neither outcome, so the loop goes on.
        while (!(MenuController.instance is { } m && m.currentMenus.Count > 0 && m.IsOnTop(MenuType.MainMenuScreen)
                 && GameObject.FindObjectOfType<LeaderboardController>()?.lastSync is SyncOutcome.Agreed or SyncOutcome.Merged))
        {
            Frame();
            // Outside Frame's clock: it gives work on other threads a moment without entering any
            // sample.
            Thread.Sleep(1);
            if (deadline.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException("the bench player did not sign in");
        }
        // 200 frames that are run but not kept, so the menu's opening stays out of the baseline.
        for (int i = 0; i < 200; i++) Frame();
        long total = 0;
        for (int i = 0; i < IdleFrames; i++) { s.rest.Add(Frame()); total += bytes; }
        s.restBytes = total / IdleFrames;

        var menus = MenuController.instance!;
        var screen = (LeaderboardScreen)menus.FindMenu(MenuType.Leaderboard)!;
        // Called outside Frame, so the cost of opening the screen itself is in no sample; the fill
        // begins with the frame after it.
        menus.ShowMenu(MenuType.Leaderboard, "PreviousMenu");
        total = 0;
        // The fill lasts as long as the loading screen is up. It must be active when ShowMenu
        // returns, since with no fill frames the average below would divide by zero.
        while (screen.loadingScreen!.activeSelf)
        {
            s.fill.Add(Frame());
            total += bytes;
            s.fillPeakBytes = Math.Max(s.fillPeakBytes, bytes);
            // The loop doesn't sleep, so its limit is a number of frames and not a time.
            if (s.fill.Count > 10_000) throw new TimeoutException("the list never filled");
        }
        s.fillBytes = total / s.fill.Count;
        // 120 frames left out of the samples, to let the filled list settle before it is measured
        // at rest.
        for (int i = 0; i < 120; i++) Frame();
        total = 0;
        for (int i = 0; i < IdleFrames; i++) { s.idle.Add(Frame()); total += bytes; }
        s.idleBytes = total / IdleFrames;
        var scroll = screen.weeklyScroll!;
        total = 0;
        for (int i = 0; i < ScrollFrames; i++)
        {
            // A flick every half second, alternately down and up the list.
            if (i % 30 == 0) scroll.velocity = new Vector2(0f, (i / 30) % 2 == 0 ? 4000f : -4000f);
            s.scroll.Add(Frame());
            total += bytes;
        }
        s.scrollBytes = total / ScrollFrames;
        TearDown(host.World);
        return s;
    }

    private static (double menuMs, double signedInMs, double firstListMs) MeasureLaunch(string scratch, bool online)
    {
        // A folder of its own makes each server start from empty data, so every online launch does
        // the same work.
        var folder = Path.Combine(scratch, Guid.NewGuid().ToString("N"));
        UserController.store = FinishedPlayer();
        ServerBackend? backend = online ? ServerBackend.Embedded(folder) : null;
        // Started once the backend object exists, so the times cover Online, the host's start and
        // the frames, but not the construction of the backend.
        var clock = Stopwatch.StartNew();
        Online(backend);
        var host = new HeadlessHost(seed: 1);
        host.Start(new TavroGame());
        // -1 means not seen yet. The tests below use it to keep the first sighting, and a
        // milestone still missing when the 90 s run out is returned as -1.
        double menu = -1, signedIn = -1, list = -1;
        bool asked = false;
        while (clock.Elapsed < TimeSpan.FromSeconds(90))
        {
            host.World.Frame(Step);
            var menus = MenuController.instance;
            if (menu < 0 && menus != null && menus.currentMenus.Count > 0 && menus.IsOnTop(MenuType.MainMenuScreen)) menu = clock.Elapsed.TotalMilliseconds;
            // With online off there is no sign-in or list to wait for, so the launch ends as soon
            // as the menu is up.
            if (!online) { if (menu >= 0) break; continue; }
            var auth = GameObject.FindObjectOfType<AuthController>();
            if (signedIn < 0 && auth != null && auth.isSignedInCloud) signedIn = clock.Elapsed.TotalMilliseconds;
            var lb = GameObject.FindObjectOfType<LeaderboardController>();
            // Waits until a sync has had some outcome, so the list is not asked for earlier. asked
            // keeps the handler from being added, and the screen from being opened, a second time.
            if (!asked && menu >= 0 && lb != null && lb.lastSync != SyncOutcome.None)
            {
                asked = true;
                // Attached before the screen opens, so an answer that comes at once is not missed.
                // Updates that didn't succeed are ignored and later ones don't move the time.
                lb.weeklyLeaderboardUpdate += (map, state) => { if (state == LeaderboardReturnState.success && list < 0) list = clock.Elapsed.TotalMilliseconds; };
                menus!.ShowMenu(MenuType.Leaderboard, "PreviousMenu");
            }
            if (list >= 0) break;
            Thread.Sleep(1);
        }
        TearDown(host.World);
        // The game goes first and the server after it. Waiting here keeps this server's shutdown
        // from running into the next launch.
        if (backend != null) backend.DisposeAsync().AsTask().Wait();
        return (menu, signedIn, list);
    }

    private static void TearDown(World world)
    {
        // The objects end while the backend is still installed, and only then does Online(null)
        // take it away.
        MenusBench.TearDown(world);
        Online(null);
    }

    private static void Row(StringBuilder body, string name, List<double> times, long bytes, double rest) =>
        body.Append($"| {name} | {times.Count} | {F(Median(times))} | {F(P99(times))} | {F(times.Max())} | {bytes:N0} | {(Median(times) / rest).ToString("0.00", CultureInfo.InvariantCulture)} |\n");

    private static void LaunchRow(StringBuilder body, string name, List<double> times) =>
        body.Append($"| {name} | {F(Median(times))} | {F(times.Min())} | {F(times.Max())} |\n");

    /// <summary>
    /// Sorts a copy and leaves the samples in order. Three launches give index 1; an even count
    /// gives the upper of the two middle values, such as index 300 of 600.
    /// </summary>
    private static double Median(List<double> v) { var s = v.OrderBy(x => x).ToList(); return s.Count == 0 ? 0 : s[s.Count / 2]; }
    /// <summary>
    /// With 600 samples this is index 594, so five frames are slower than the figure shown.
    /// </summary>
    private static double P99(List<double> v) { var s = v.OrderBy(x => x).ToList(); return s.Count == 0 ? 0 : s[Math.Min(s.Count - 1, (int)(s.Count * 0.99))]; }
    private static string F(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);
}
