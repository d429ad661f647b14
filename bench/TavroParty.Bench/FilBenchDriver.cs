using System.Diagnostics;
using System.Numerics;
using TavroParty.Engine;
using TavroParty.Engine.Objects;
using TavroParty.Minigames.FloorIsLava;

namespace TavroParty.Bench;

/// <summary>
/// Plays the real game for the Floor Is Lava benchmark, one call after each frame: it takes the offered
/// character, taps the tile on the main menu (timing the way to the round's first frame of play), taps the
/// instructions away, then leaps (the long jump button, pressed and let go like a finger) the moment the
/// character stands again, for as long as the bench runs, holding the clock away from its end.
/// </summary>
public sealed class FilBenchDriver
{
    private enum Stage { Menu, Release, WaitScene, Instructions, ReleaseStart, WaitPlay, Play }

    private readonly World world;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private Stage stage = Stage.Menu;
    private GameController? gc;
    private double tapAt, sceneAt, menuShownAt = -1;
    private Vector2 tileAt, leapAt;
    private bool pressed;

    public FilBenchDriver(World world) => this.world = world;

    public bool AtMenu => stage == Stage.Menu && menuShownAt >= 0;
    /// <summary>Wall-clock milliseconds from the frame that delivered the tap on the tile to the end of the round scene's first frame.</summary>
    public double TapToFirstFrameMs { get; private set; } = double.NaN;
    public int PlayFrames { get; private set; }
    public int Leaps { get; private set; }
    public int Falls { get; private set; }

    private static GameObject? Tile()
    {
        foreach (var item in GameObject.FindObjectsOfType<Menus.MinigameMenuItem>())
            if (item.gameType == Framework.MiniGame.FloorIsLava) return item.gameObject;
        return null;
    }

    private static Vector2 Centre(GameObject element)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        ((RectTransform)element.transform).GetCanvasCorners(corners);
        return (corners[0] + corners[2]) / 2f;
    }

    public void AfterFrame()
    {
        var input = world.Input;
        var screen = world.Screen;
        switch (stage)
        {
            case Stage.Menu:
                if (world.Time.realTime < 3.0) return;
                if (GameObject.FindObjectOfType<Menus.CharacterSelectScreen>() is { } creation)
                {
                    creation.FinishButtonCallback();
                    return;
                }
                var tile = Tile();
                if (tile == null) return;
                if (menuShownAt < 0) menuShownAt = world.Time.realTime;
                if (world.Time.realTime < menuShownAt + 1.0) return;
                tileAt = Centre(tile);
                input.SetPointer(0, screen.CanvasToScreen(tileAt), true);
                tapAt = clock.Elapsed.TotalMilliseconds;
                stage = Stage.Release;
                return;
            case Stage.Release:
                input.SetPointer(0, screen.CanvasToScreen(tileAt), false);
                stage = Stage.WaitScene;
                return;
            case Stage.WaitScene:
                gc = GameController.instance;
                if (gc == null) return;
                TapToFirstFrameMs = clock.Elapsed.TotalMilliseconds - tapAt;
                sceneAt = world.Time.realTime;
                stage = Stage.Instructions;
                return;
            case Stage.Instructions:
                if (world.Time.realTime < sceneAt + 0.6) return;
                input.SetPointer(0, screen.CanvasToScreen(new Vector2(540f, 900f)), true);
                stage = Stage.ReleaseStart;
                return;
            case Stage.ReleaseStart:
                input.SetPointer(0, screen.CanvasToScreen(new Vector2(540f, 900f)), false);
                stage = Stage.WaitPlay;
                return;
            case Stage.WaitPlay:
                if (gc!.state != GameController.GameState.inGame) return;
                leapAt = Centre(GameObject.FindObjectOfType<JumpControls>()!.longJumpButton!.gameObject);
                stage = Stage.Play;
                return;
            case Stage.Play:
                PlayFrames++;
                if (gc!.timePassed > 20f) gc.timePassed = 5f;
                Leap(input, screen);
                return;
        }
    }

    private void Leap(Engine.Input.InputState input, Engine.Rendering.ScreenInfo screen)
    {
        var p = gc!.player!;
        if (pressed)
        {
            input.SetPointer(0, screen.CanvasToScreen(leapAt), false);
            pressed = false;
            return;
        }
        if (p.inLava && !counted) { Falls++; counted = true; }
        if (!p.isGrounded || p.inLava || p.isRowMoving) return;
        counted = false;
        input.SetPointer(0, screen.CanvasToScreen(leapAt), true);
        pressed = true;
        Leaps++;
    }

    private bool counted;
}
