/*
 * Plays a fixed script through the real game and reports frame times and allocations for each
 * moment of it. Run measures an empty world, then the game headless, then in a window if a display
 * is set, and builds one report. Measure prepares the store and a host, and a Driver steers the
 * game: BeforeFrame acts on the menus and picks the list for the coming frame, the frame runs, and
 * AfterFrame files its time and bytes there. The menus, store and device are reached through
 * static fields, so runs go one at a time and end with TearDown.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using TavroParty.Core;
using TavroParty.Engine;
using TavroParty.Engine.Hosting;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Raylib;
using TavroParty.Engine.Rendering;
using TavroParty.Engine.Storage;
using TavroParty.Engine.UI;
using TavroParty.Menus;
using TavroParty.Scenes;

namespace TavroParty.Bench;

/// <summary>
/// The main menu's busiest moments in the real game (scene table, start-up and all): the main menu at rest,
/// a finger dragging the customize screen's strip of item pages back and forth (21 thumbnails on three pages,
/// the live avatar above), the unlock roulette, and switching screens. Headless, and in the window under the
/// virtual display when there is one. The store is in memory so the figures are the game's work, not the
/// disk's (a durable store write costs ~0.3 ms, see the preference store section).
/// </summary>
public static class MenusBench
{
    private const float Step = 1f / 60f;
    /// <summary>
    /// Spins and the roulette phase belong together: six spins cover three head pages and three
    /// body pages.
    /// </summary>
    private const int IdleFrames = 600, ScrollFrames = 600, Spins = 6, Switches = 40;

    private sealed class Samples
    {
        public readonly List<double> idle = new(), scroll = new(), spin = new(), switches = new();
        /// <summary>
        /// scrollBytes and spinBytes are running sums while the script plays. Driver.Next divides
        /// them by their frame counts when the last phase ends, so read them after Measure returns.
        /// </summary>
        public long idleBytes, scrollBytes, spinBytes;
        public int idleFrames, scrollFrames, spinFrames, spinFramesAllocating;
    }

    public static int Run(string[] args)
    {
        Console.WriteLine($"Menus ({Environment.ProcessorCount} cores, .NET {Environment.Version})");
        // A fixed name under the temp folder, not deleted at the end, so a later run can find what
        // this one left there. The online bench points at the same folder.
        TextureLibrary.CacheFolder = Path.Combine(Path.GetTempPath(), "tavroparty-bench-raster");
        var rows = new StringBuilder();
        long audioOnly = AudioSystemBytesPerFrame();
        var headless = Measure(window: false);
        Rows(rows, "headless", headless);
        Samples? windowed = null;
        // With no DISPLAY variable windowed stays null, and both its table rows and its part of
        // the screen-switch sentence are left out.
        if (Environment.GetEnvironmentVariable("DISPLAY") != null)
        {
            windowed = Measure(window: true);
            Rows(rows, "window (Xvfb)", windowed);
        }
        var body = new StringBuilder();
        body.Append("Run: `xvfb-run -a -s \"-screen 0 1280x1024x24\" dotnet run -c Release --project bench/TavroParty.Bench -- menus` (Stopwatch; the real game from its start scene,\n");
        body.Append("540×960 window, 1/60 s fixed step, memory store; the window rows use the virtual display's software GL with vsync off).\n");
        body.Append("Moments: the main menu at rest; a finger dragging the customize screen's page strip back and forth (21 item thumbnails on three pages\n");
        body.Append("and the live, animated avatar); the unlock roulette (" + Spins.ToString(CultureInfo.InvariantCulture) + " spins, from the tap to the equipped winner); a screen switch is the\n");
        body.Append("call that opens or closes a screen plus the frame that follows it.\n\n");
        body.Append($"Menus ({Environment.ProcessorCount} cores, .NET {Environment.Version})\n\n");
        body.Append("| moment | host | frames | median ms | p99 ms | bytes/frame | median / at rest |\n|---|---|---|---|---|---|---|\n");
        body.Append(rows);
        body.Append('\n');
        body.Append("Screen switch (open or close plus one frame): headless median " + F(Median(headless.switches)) + " ms, p99 " + F(P99(headless.switches)) + " ms");
        if (windowed != null) body.Append("; window median " + F(Median(windowed.switches)) + " ms, p99 " + F(P99(windowed.switches)) + " ms");
        body.Append(" (" + Switches.ToString(CultureInfo.InvariantCulture) + " switches between the main menu, the shop and the customize screen).\n");
        body.Append("During the roulette " + headless.spinFramesAllocating.ToString(CultureInfo.InvariantCulture) + " of " + headless.spinFrames.ToString(CultureInfo.InvariantCulture)
            + " headless frames allocate, the taps that start a spin and the frames that reveal a winner (the price label, the analytics line, the\n");
        body.Append("confetti copy, the dressed avatar); the frames between them allocate nothing (the bucks counter counts in place, each flash pops by itself).\n");
        body.Append("An empty world holding only the audio system allocates " + audioOnly.ToString(CultureInfo.InvariantCulture) + " bytes a frame by itself (the sound output, not the menus); beyond that, frames at rest\n");
        // The two figures come from separate runs and are whole numbers, so the difference can
        // fall just below zero; Max shows that as 0.
        body.Append("and while the strip is dragged allocate " + Math.Max(0, headless.idleBytes - audioOnly).ToString(CultureInfo.InvariantCulture) + " and " + Math.Max(0, headless.scrollBytes - audioOnly).ToString(CultureInfo.InvariantCulture)
            + " bytes. The window's cost is mostly the software rasteriser filling the full-screen backdrop and panels.\n");
        Console.WriteLine(body);
        ResultsFile.WriteSection("## Menus", body.ToString());
        return 0;
    }

    /// <summary>
    /// The resting median divides all three rows, so the first row reads 1.00 and the others say
    /// how many times dearer a typical frame is: 0.300 ms against 0.200 ms at rest gives 1.50.
    /// </summary>
    private static void Rows(StringBuilder rows, string host, Samples s)
    {
        double rest = Median(s.idle);
        Row(rows, "main menu at rest", host, s.idle, s.idleBytes, rest);
        Row(rows, "customize strip dragged", host, s.scroll, s.scrollBytes, rest);
        Row(rows, "unlock roulette", host, s.spin, s.spinBytes, rest);
    }

    private static void Row(StringBuilder rows, string name, string host, List<double> times, long bytes, double rest) =>
        rows.Append($"| {name} | {host} | {times.Count} | {F(Median(times))} | {F(P99(times))} | {bytes} | {(Median(times) / rest).ToString("0.00", CultureInfo.InvariantCulture)} |\n");

    /// <summary>Bytes a frame of an empty world with only the audio system, which every game world has.</summary>
    private static long AudioSystemBytesPerFrame()
    {
        var host = new HeadlessHost(seed: 1);
        host.World.MakeCurrent();
        host.World.GetSystem<Engine.Audio.AudioSystem>();
        // These 120 steps run before the counter is read, which keeps start-up allocations out of
        // the average.
        host.Step(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(600);
        // The counter covers the calling thread alone, and the division drops the fraction: 599
        // bytes over 600 steps count as 0.
        return (GC.GetAllocatedBytesForCurrentThread() - before) / 600;
    }

    /// <summary>The game from its start scene with a finished character and money to spend, driven frame by frame.</summary>
    private static Samples Measure(bool window)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(Constants.FirstLaunch, 1);
        store.SetInt(Constants.Prefs.characterSelectComplete, 1);
        store.SetInt(Constants.Prefs.equippedOutfitHead, 6);
        store.SetInt(Constants.Prefs.equippedOutfitTorso, 27);
        store.SetInt(Constants.Prefs.equippedOutfitLegs, 48);
        store.SetInt(Constants.Prefs.standardCurrency, 1_000_000);
        store.SetInt(Constants.Prefs.premiumCurrency, 1000);
        // The store and device are static, so they are put in place before either host starts the
        // game that uses them.
        UserController.store = store;
        GameManager.device = new Engine.Device.DeviceServices(_ => false);

        var samples = new Samples();
        var driver = new Driver(samples);
        if (!window)
        {
            var host = new HeadlessHost(seed: 1);
            host.Start(new TavroGame());
            var clock = new Stopwatch();
            while (!driver.done)
            {
                // The driver's own work stays outside the clock and the byte counter. A menu call
                // made here is therefore not part of the frame's figures; for screen switches the
                // driver times the call itself and adds it.
                driver.BeforeFrame(host.World);
                long before = GC.GetAllocatedBytesForCurrentThread();
                clock.Restart();
                host.World.Frame(Step);
                // Arguments are evaluated from left to right before the call, so the time is taken
                // first, then the bytes, and what AfterFrame allocates as its lists grow is not
                // counted.
                driver.AfterFrame(host.World, clock.Elapsed.TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - before);
            }
            TearDown(host.World);
        }
        else
        {
            var options = new HostOptions { VSync = false, TargetFps = 0, FixedStep = Step, Seed = 1 };
            var host = new DesktopHost(options);
            long last = 0;
            bool first = true;
            // The window host owns the loop, so one handler does both halves: it files the frame
            // that has just ended, then prepares the next one.
            host.FrameEnded += h =>
            {
                long now = GC.GetAllocatedBytesForCurrentThread();
                // The first frame ends with no earlier reading in last, so it is not filed.
                if (!first) driver.AfterFrame(h.World, h.LastFrameSeconds * 1000.0, now - last);
                first = false;
                // BeforeFrame sets done, so one more frame passes before this line sees it. That
                // frame has no bucket and adds no sample.
                if (driver.done) { TearDown(h.World); h.RequestClose(); return; }
                driver.BeforeFrame(h.World);
                // Read after BeforeFrame, so the driver's allocations stay out of the next frame's
                // difference.
                last = GC.GetAllocatedBytesForCurrentThread();
            };
            host.Run(new TavroGame());
        }
        return samples;
    }

    /// <summary>Ends the run's objects so the next run starts with no managers left over.</summary>
    internal static void TearDown(World world)
    {
        world.MakeCurrent();
        // ToList takes copies, so the loops don't walk the live collections while their objects
        // are being destroyed.
        foreach (var scene in world.Scenes.LoadedScenes.ToList())
            foreach (var root in scene.RootObjects.ToList()) GameObject.Destroy(root);
        // The persistent scene is cleared separately, after the loaded ones; its objects would
        // otherwise outlive them.
        foreach (var root in world.Scenes.Persistent.RootObjects.ToList()) GameObject.Destroy(root);
        // One more frame after the Destroy calls, so the world has run past them before the next
        // run starts. OnlineBench relies on this method too.
        world.Frame(Step);
    }

    /// <summary>The moments, one after the other; each frame it says what to do next and where the frame's figures go.</summary>
    private sealed class Driver
    {
        private readonly Samples samples;
        /// <summary>
        /// frames counts within the current phase. Next sets it to 0 and BeforeFrame adds one
        /// before the switch, so a phase sees 1 on its first frame.
        /// </summary>
        private int phase, frames, switches, spins;
        private List<double>? bucket;
        private readonly Stopwatch clock = new();
        /// <summary>
        /// Time of the last open or close call, waiting for its frame to be added; -1 means none is
        /// waiting.
        /// </summary>
        private double pendingSwitch = -1;
        public bool done;

        public Driver(Samples samples) => this.samples = samples;

        private static MenuController? Menus => MenuController.instance;

        public void BeforeFrame(World world)
        {
            world.MakeCurrent();
            bucket = null;
            frames++;
            switch (phase)
            {
                case 0: // start-up: the splash, then the main menu's opening
                    // The main menu has to stay on top for 201 frames in a row. Whenever something
                    // covers it the count goes back to 0.
                    if (Menus != null && Menus.currentMenus.Count > 0 && Menus.IsOnTop(MenuType.MainMenuScreen)) { if (frames > 200) Next(); }
                    else frames = 0;
                    break;
                case 1: // screen switches: open a screen, close it again, each with the frame after it
                    if (frames % 30 == 1)
                    {
                        clock.Restart();
                        // A cycle of four: open the shop, go back, open the customize screen, go
                        // back. With an even number of switches the last one is a close, which
                        // leaves the main menu for phase 2.
                        if (switches % 2 == 0) Menus!.ShowMenu(switches % 4 == 0 ? MenuType.ShopScreen : MenuType.CustomizationScreen, "PreviousMenu");
                        else Menus!.BackButtonCallback("PreviousMenu");
                        pendingSwitch = clock.Elapsed.TotalMilliseconds;
                        switches++;
                    }
                    // The 40th switch comes on frame 1 + 39 * 30 = 1171. Waiting for remainder 2
                    // leaves the phase on frame 1172, once the frame that belongs to that switch
                    // has been filed.
                    if (switches >= Switches && frames % 30 == 2) Next();
                    break;
                case 2: // the customize screen opens and settles
                    if (frames == 1) Menus!.ShowMenu(MenuType.CustomizationScreen, "PreviousMenu");
                    if (frames > 120) Next();
                    break;
                case 3: // a finger drags the strip back and forth
                {
                    bucket = samples.scroll;
                    var input = world.Input;
                    var centre = new Vector2(540f, 510f);
                    // A sine sweep around x = 540, from 120 to 960. One swing there and back takes
                    // 2π / 0.05, about 126 frames or 2.1 s at the fixed step.
                    var at = centre + new Vector2(MathF.Sin(frames * 0.05f) * 420f, 0f);
                    var screen = world.Screen.CanvasToScreen(at);
                    // Frame 1 presses, frames 2 to 599 move and frame 600 releases. The bucket was
                    // chosen above, so the release frame is still filed after Next and the drag
                    // gives 600 samples.
                    if (frames == 1) input.SetPointer(0, world.Screen.CanvasToScreen(centre), true);
                    else if (frames < ScrollFrames) input.MovePointer(0, screen);
                    else { input.SetPointer(0, screen, false); Next(); }
                    break;
                }
                case 4: // the roulette: a spin on each page of each tab, frames from the tap to the winner
                {
                    var customize = (CustomizeScreen)Menus!.FindMenu(MenuType.CustomizationScreen)!;
                    if (customize.unlockRandomSequenceRunning) { bucket = samples.spin; break; }
                    // frames restarts at each tap and goes on counting through the spin. A spin of
                    // 40 frames or more can be followed by the next tap at once, a shorter one
                    // waits for the rest.
                    if (frames < 40) break;
                    if (spins >= Spins) { Next(); break; }
                    // Spins 0 to 2 use head pages 0 to 2, and spins 3 to 5 use body pages 0 to 2.
                    // The page has to be shown before the unlock is pressed.
                    var pages = (spins / 3) switch { 0 => customize.headPips, _ => customize.bodyPips };
                    customize.ShowPip(pages[spins % 3]);
                    customize.UnlockButtonCallback();
                    bucket = samples.spin;
                    spins++;
                    frames = 0;
                    break;
                }
                case 5: // home again, once the last celebration and the host's words are over
                    if (frames == 1) Menus!.ShowMenu(MenuType.MainMenuScreen, "");
                    if (frames > 720) Next();
                    break;
                case 6: // at rest, measured last so that every path of the frame has been compiled
                    bucket = samples.idle;
                    if (frames > IdleFrames) Next();
                    break;
                default:
                    done = true;
                    break;
            }
        }

        public void AfterFrame(World world, double ms, long bytes)
        {
            // Handled before the bucket check, because the switch phase sets no bucket and would
            // return below without filing anything.
            if (pendingSwitch >= 0)
            {
                samples.switches.Add(pendingSwitch + ms);
                pendingSwitch = -1;
            }
            if (bucket == null) return;
            bucket.Add(ms);
            // Compares references, not contents: the list that BeforeFrame picked tells which
            // counters this frame belongs to.
            if (bucket == samples.idle) { samples.idleBytes += bytes; samples.idleFrames++; }
            else if (bucket == samples.scroll) { samples.scrollBytes += bytes; samples.scrollFrames++; }
            else if (bucket == samples.spin)
            {
                samples.spinBytes += bytes;
                samples.spinFrames++;
                if (bytes > 0) samples.spinFramesAllocating++;
            }
        }

        private void Next()
        {
            if (phase == 6)
            {
                // Max guards against division by zero if a moment had no frames.
                samples.idleBytes /= Math.Max(1, samples.idleFrames);
                samples.scrollBytes /= Math.Max(1, samples.scrollFrames);
                samples.spinBytes /= Math.Max(1, samples.spinFrames);
            }
            phase++;
            frames = 0;
        }
    }

    /// <summary>
    /// An empty list gives 0 instead of being handed to FrameStats.
    /// </summary>
    private static double Median(List<double> v) => v.Count == 0 ? 0 : FrameStats.Of(v.ToArray()).MedianMs;
    private static double P99(List<double> v) => v.Count == 0 ? 0 : FrameStats.Of(v.ToArray()).P99Ms;
    private static string F(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);
}
