using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using TavroParty.Engine.Diagnostics;
using TavroParty.Engine.Hosting;
using RL = Raylib_cs.Raylib;

namespace TavroParty.Engine.Raylib;

/// <summary>
/// Runs the game in a desktop window: each frame reads the mouse, touch points, keys, typed text, the wheel,
/// the window size and focus into the world, runs one world frame and draws it. F3 shows the debug overlay.
/// With a fixed step the frames advance by exactly that step (replays, screenshots). Closing the window, a
/// script's quit or a finished screenshot ends <see cref="Run"/>.
/// </summary>
public sealed class DesktopHost
{
    private const int MaxPointers = 4;
    private readonly HostOptions options;
    private readonly InputScript? script;
    private readonly DebugOverlay overlay = new();
    private readonly bool[] touchDown = new bool[MaxPointers];
    private readonly Vector2[] touchPos = new Vector2[MaxPointers];
    private readonly char[] typedBuffer = new char[64];
    private readonly List<string> pendingShots = new();
    private InputScriptPlayer? player;
    private bool mouseDown;
    private Vector2 lastWindowMouse = new(float.NaN, float.NaN);
    private int mouseWindowWidth;
    private volatile bool closeRequested;
    private int exitCode;

    public DesktopHost(HostOptions options, InputScript? script = null)
    {
        this.options = options ?? throw new ArgumentNullException(nameof(options));
        this.script = script;
        FixedStep = options.FixedStep ?? script?.FixedStep;
        World = new World(options.Seed ?? script?.Seed ?? options.ResolveSeed()) { FixedStepRun = FixedStep != null };
        World.Screen.SetWindowSize(options.WindowWidth, options.WindowHeight);
    }

    /// <summary>
    /// Makes the host on a worker thread (it touches nothing outside the process), so the main thread can ask
    /// for the display meanwhile; <see cref="Run(Func{IGameDefinition})"/> then makes its world current there.
    /// </summary>
    public static Task<DesktopHost> MakeOnWorker(HostOptions options, InputScript? script = null) => Task.Run(() =>
    {
        var host = new DesktopHost(options, script);
        World.ClearCurrent();
        return host;
    });

    public World World { get; }
    public float? FixedStep { get; }
    public RaylibRenderBackend? Backend { get; private set; }
    /// <summary>Seconds the last frame took on the wall clock (update, draw and present).</summary>
    public double LastFrameSeconds { get; private set; }
    /// <summary>Of those: reading input and running the world's frame.</summary>
    public double LastUpdateSeconds { get; private set; }
    /// <summary>Of those: playing the draw list (the driver may still be working on it).</summary>
    public double LastDrawSeconds { get; private set; }
    /// <summary>Of those: handing the finished picture to the window (the rasteriser finishing and presenting).</summary>
    public double LastPresentSeconds { get; private set; }

    /// <summary>After every presented frame.</summary>
    public event Action<DesktopHost>? FrameEnded;

    /// <summary>Once, when the window's opening colour is on screen (before the game's first frame); never without one.</summary>
    public event Action<DesktopHost>? WindowShown;

    /// <summary>Ends the loop after the current frame (any thread: a stop signal).</summary>
    public void RequestClose() => closeRequested = true;

    /// <summary>Raised with a screenshot's full path once it is written, while its frame is still the world's.</summary>
    public event Action<string>? ScreenshotSaved;

    /// <summary>Saves the next drawn frame as a PNG at the path (as a script's screenshot command does).</summary>
    public void RequestScreenshot(string path) => pendingShots.Add(path);

    /// <summary>Opens the window, starts the game's first scene and runs until the window closes. Returns the exit code.</summary>
    public int Run(IGameDefinition game) => Run(() => game);

    /// <summary>
    /// Like <see cref="Run(IGameDefinition)"/>, with the game asked for only once the window is open: what the
    /// game reads from the machine before its first scene can be read on a worker while the window opens
    /// (<paramref name="defineGame"/> waits for it). Whatever it throws ends the run with the window closed.
    /// </summary>
    public int Run(Func<IGameDefinition> defineGame)
    {
        StartupTrace.Mark("host-run");
        World.MakeCurrent();
        // The sound card opens on a worker while the window opens: neither needs the other, and no frame runs yet.
        var opening = OpenAudioInBackground();
        try { OpenWindow(); }
        catch
        {
            try { opening.GetAwaiter().GetResult()?.Dispose(); }
            catch (Exception e) { Log.Debug($"The sound output opened beside a window that did not: {e.Message}"); }
            throw;
        }
        StartupTrace.Mark("window-open");
        ShowOpeningColor();
        // The cap starts after the opening picture: held to it, that picture would wait out a frame's time.
        if (options.TargetFps > 0) RL.SetTargetFPS(options.TargetFps);
        IDisposable? audio = null;
        Backend = new RaylibRenderBackend();
        UI.UIFonts.BuiltInFallback ??= RaylibBuiltInFont.Build();
        StartupTrace.Mark("backend-and-builtin-font");
        try
        {
            World.Screen.SetWindowSize(RL.GetScreenWidth(), RL.GetScreenHeight());
            try { audio = opening.GetAwaiter().GetResult(); }
            catch (Exception e) { Log.Error($"Opening the sound output failed; running silent: {e.Message}"); }
            StartupTrace.Mark("audio-open");

            if (script != null)
            {
                player = new InputScriptPlayer(script);
                player.ResizeRequested += ResizeWindow;
                player.ScreenshotRequested += pendingShots.Add;
            }
            var game = defineGame();
            StartupTrace.Mark("game-defined");
            World.MakeCurrent();
            game.Register(World);
            World.Scenes.LoadScene(game.StartScene);
            StartupTrace.Mark("start-scene-asked");
            Loop();
        }
        finally
        {
            audio?.Dispose();
            Backend.Dispose();
            RL.CloseWindow();
        }
        return exitCode;
    }

    private Task<IDisposable?> OpenAudioInBackground()
    {
        var open = options.OpenAudio;
        if (open == null) return Task.FromResult<IDisposable?>(null);
        return Task.Run(() => open(World));
    }

    private void OpenWindow()
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        bool open = false;
        if (options.Antialias)
        {
            RL.SetConfigFlags(flags | ConfigFlags.Msaa4xHint);
            RL.InitWindow(options.WindowWidth, options.WindowHeight, options.Title);
            open = RL.IsWindowReady();
            if (!open) Log.Warning("A window with 4x multisampling could not be opened; trying without.");
        }
        if (!open)
        {
            RL.SetConfigFlags(flags);
            RL.InitWindow(options.WindowWidth, options.WindowHeight, options.Title);
            if (!RL.IsWindowReady()) throw new WindowUnavailableException("the game window could not be opened (the display refused it); run with --headless --script FILE, or under a virtual screen");
        }
        // Escape is the game's back key, not a way out.
        RL.SetExitKey(KeyboardKey.Null);
        Input.Clipboard.reader = static () => RL.GetClipboardText_();
        RL.SetWindowMinSize(180, 320);
    }

    /// <summary>
    /// Presents the opening colour as the window's first picture, before the game is asked for and its first
    /// scene built: the player sees the game's colour as soon as the window library can show anything.
    /// </summary>
    private void ShowOpeningColor()
    {
        if (options.OpeningColor is not Color c) return;
        RL.BeginDrawing();
        PictureClear.Clear(RaylibRenderBackend.ToRaylib(new Color(c.R, c.G, c.B)));
        RL.EndDrawing();
        StartupTrace.Mark("opening-color-presented");
        WindowShown?.Invoke(this);
    }

    private void Loop()
    {
        var clock = new Stopwatch();
        bool screenshotDone = false;
        bool firstFrame = StartupTrace.Enabled;
        while (!closeRequested)
        {
            if (RL.WindowShouldClose()) break;
            clock.Restart();
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            float dt = FixedStep ?? RL.GetFrameTime();

            ReadInput();
            player?.BeforeFrame(World, dt);
            World.Frame(dt);
            if (firstFrame) StartupTrace.Mark("first-frame-updated");
            // Read from the world's keys, so a script can show the overlay as well as the desk's F3.
            if (World.Input.GetKeyDown(Input.Key.F3)) overlay.Visible = !overlay.Visible;
            LastUpdateSeconds = clock.Elapsed.TotalSeconds;

            RL.BeginDrawing();
            Backend!.Render(World.DrawList, World.Screen);
            if (firstFrame) StartupTrace.Mark("first-frame-drawn");
            LastDrawSeconds = clock.Elapsed.TotalSeconds - LastUpdateSeconds;
            overlay.Draw();
            for (int i = 0; i < pendingShots.Count; i++) Capture(pendingShots[i]);
            pendingShots.Clear();
            if (!screenshotDone && options.ScreenshotPath != null && World.Time.realTime + 1e-4 >= options.ScreenshotAfterSeconds)
            {
                screenshotDone = true;
                exitCode = Capture(options.ScreenshotPath) ? 0 : 1;
                closeRequested = true;
            }
            double beforePresent = clock.Elapsed.TotalSeconds;
            RL.EndDrawing();
            LastPresentSeconds = clock.Elapsed.TotalSeconds - beforePresent;
            if (firstFrame) { StartupTrace.Mark("first-frame-presented"); firstFrame = false; }

            if (player != null && player.QuitRequested) closeRequested = true;
            LastFrameSeconds = clock.Elapsed.TotalSeconds;
            overlay.Record(LastFrameSeconds * 1000.0, (LastUpdateSeconds + LastDrawSeconds) * 1000.0, GC.GetAllocatedBytesForCurrentThread() - allocatedBefore);
            FrameEnded?.Invoke(this);
        }
    }

    private void ReadInput()
    {
        var input = World.Input;
        var screen = World.Screen;

        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        if (w != screen.windowWidth || h != screen.windowHeight) screen.SetWindowSize(w, h);
        // A replay must not depend on where the desktop's focus happens to be.
        if (FixedStep == null) World.SetFocus(RL.IsWindowFocused());
        // While a script plays, it alone is the player: the desk's mouse and keys would spoil the replay.
        if (player != null && !player.IsFinished) return;

        var windowMouse = RL.GetMousePosition();
        var mouse = screen.WindowToScreen(windowMouse);
        bool down = RL.IsMouseButtonDown(MouseButton.Left);
        if (RL.IsMouseButtonPressed(MouseButton.Left) && !down)
        {
            // Pressed and released between two frames: still a tap.
            input.SetPointer(0, mouse, true);
            input.SetPointer(0, mouse, false);
        }
        else if (down != mouseDown || windowMouse != lastWindowMouse || screen.windowWidth != mouseWindowWidth)
            input.SetPointer(0, mouse, down);
        mouseDown = down;
        lastWindowMouse = windowMouse;
        mouseWindowWidth = screen.windowWidth;

        // The first finger already drives the mouse; further fingers become pointers 1..3.
        int touches = Math.Min(RL.GetTouchPointCount(), MaxPointers);
        for (int id = 1; id < MaxPointers; id++)
        {
            if (id < touches)
            {
                touchPos[id] = screen.WindowToScreen(RL.GetTouchPosition(id));
                touchDown[id] = true;
                input.SetPointer(id, touchPos[id], true);
            }
            else if (touchDown[id])
            {
                touchDown[id] = false;
                input.SetPointer(id, touchPos[id], false);
            }
        }

        float wheel = RL.GetMouseWheelMove();
        if (wheel != 0f) input.AddScroll(wheel);

        var keys = RaylibKeyMap.Pairs;
        for (int i = 0; i < keys.Length; i++)
        {
            var (key, rk) = keys[i];
            bool held = RL.IsKeyDown(rk);
            if (RL.IsKeyPressed(rk) && !held) input.TapKey(key);
            else input.SetKey(key, held);
        }

        int typed = 0;
        for (int cp = RL.GetCharPressed(); cp > 0; cp = RL.GetCharPressed())
        {
            if (cp < 0x20 || (cp >= 0xD800 && cp <= 0xDFFF) || cp > 0x10FFFF) continue;
            if (typed + 2 > typedBuffer.Length) break;
            typed += new System.Text.Rune(cp).EncodeToUtf16(typedBuffer.AsSpan(typed));
        }
        if (typed > 0) input.TypeText(new string(typedBuffer, 0, typed));
    }

    private void ResizeWindow(int width, int height)
    {
        RL.SetWindowSize(width, height);
        World.Screen.SetWindowSize(width, height);
    }

    /// <summary>Saves what has been drawn so far this frame as a PNG.</summary>
    private bool Capture(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            Rlgl.DrawRenderBatchActive();
            var image = RL.LoadImageFromScreen();
            bool ok;
            try { ok = RL.ExportImage(image, full); }
            finally { RL.UnloadImage(image); }
            if (ok) Log.Info($"Screenshot saved to '{full}' ({image.Width}x{image.Height}).");
            if (ok) ScreenshotSaved?.Invoke(full);
            else Log.Error($"Screenshot could not be written to '{full}'.");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot could not be written to '{path}': {e.Message}");
            return false;
        }
    }
}
