using System.Numerics;
using TavroParty.Engine.Input;
using TavroParty.Engine.Objects;

namespace TavroParty.Engine.Hosting;

/// <summary>
/// Runs the world with no window: fixed steps as fast as the machine allows, pointer and keys injected by
/// the caller, and everything the frame would draw left readable in <see cref="World.DrawList"/>.
/// Positions for presses are canvas reference coordinates (1080 × 1920, y up) unless named otherwise.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(int seed = 0, int windowWidth = 540, int windowHeight = 960)
    {
        World = new World(seed) { FixedStepRun = true };
        World.Screen.SetWindowSize(windowWidth, windowHeight);
    }

    public World World { get; }
    public float StepSeconds { get; set; } = 1f / 60f;

    private volatile bool stopRequested;

    /// <summary>Ends <see cref="Play"/> after the current frame (any thread: a stop signal).</summary>
    public void RequestStop() => stopRequested = true;

    public void Start(IGameDefinition game)
    {
        World.MakeCurrent();
        game.Register(World);
        World.Scenes.LoadScene(game.StartScene);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Frame(StepSeconds);
    }

    /// <summary>Steps whole frames until at least the given real seconds have passed.</summary>
    public void Run(float seconds)
    {
        int frames = Math.Max(1, (int)MathF.Ceiling(seconds / StepSeconds - 1e-4f));
        Step(frames);
    }

    /// <summary>Steps until the condition holds; false if it did not within the time limit.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 10f)
    {
        double end = World.Time.realTime + maxSeconds;
        while (!condition())
        {
            if (World.Time.realTime >= end) return false;
            Step();
        }
        return true;
    }

    public Vector2 CanvasToScreen(Vector2 canvas) => World.Screen.CanvasToScreen(canvas);

    public void PointerDown(Vector2 canvas, int pointerId = 0) => World.Input.SetPointer(pointerId, CanvasToScreen(canvas), true);
    public void PointerMove(Vector2 canvas, int pointerId = 0) => World.Input.MovePointer(pointerId, CanvasToScreen(canvas));
    public void PointerUp(Vector2 canvas, int pointerId = 0) => World.Input.SetPointer(pointerId, CanvasToScreen(canvas), false);

    /// <summary>Press, hold for a frame, release: a player's tap at a canvas point.</summary>
    public void Tap(Vector2 canvas, int pointerId = 0)
    {
        PointerDown(canvas, pointerId);
        Step();
        PointerUp(canvas, pointerId);
        Step();
    }

    /// <summary>Taps the centre of a user-interface element.</summary>
    public void Tap(GameObject uiElement) => Tap(CentreOf(uiElement));

    /// <summary>The canvas point at the centre of a user-interface element.</summary>
    public static Vector2 CentreOf(GameObject uiElement)
    {
        if (uiElement.transform is not RectTransform rt)
            throw new ArgumentException($"'{uiElement.transform.GetPath()}' is not a user-interface element.");
        Span<Vector2> corners = stackalloc Vector2[4];
        rt.GetCanvasCorners(corners);
        return (corners[0] + corners[2]) / 2f;
    }

    /// <summary>A drag from one canvas point to another over the given number of frames.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 6, int pointerId = 0)
    {
        PointerDown(from, pointerId);
        Step();
        for (int i = 1; i <= frames; i++)
        {
            PointerMove(Vector2.Lerp(from, to, i / (float)frames), pointerId);
            Step();
        }
        PointerUp(to, pointerId);
        Step();
    }

    public void PressKey(Key key)
    {
        World.Input.TapKey(key);
        Step();
    }

    public void Type(string text)
    {
        World.Input.TypeText(text);
        Step();
    }

    public void Resize(int width, int height) => World.Screen.SetWindowSize(width, height);

    /// <summary>
    /// Plays an input script to its end (or its quit): applies its seed and step, starts the game if one is
    /// given (after seeding, so the whole run replays), then steps frames feeding the commands at their times.
    /// Screenshot commands are skipped with a log line; there is no window to capture. A seed or step given
    /// here (from the command line) wins over the script's own.
    /// </summary>
    public InputScriptPlayer Play(InputScript script, IGameDefinition? game = null, int? seed = null, float? step = null)
    {
        World.MakeCurrent();
        if ((seed ?? script.Seed) is int s) World.Random.Reseed(s);
        if ((step ?? script.FixedStep) is float f) StepSeconds = f;
        if (game != null) Start(game);
        var player = new InputScriptPlayer(script);
        while (!player.IsFinished && !player.QuitRequested && !stopRequested)
        {
            player.BeforeFrame(World, StepSeconds);
            World.Frame(StepSeconds);
        }
        return player;
    }
}
