using System.Diagnostics;
using System.Numerics;
using TavroParty.Engine;
using TavroParty.Engine.Objects;
using TavroParty.Framework;
using TavroParty.Minigames.FloorIsLava;

namespace TavroParty.Bench;

/// <summary>
/// Plays the real game for the Floor Is Lava benchmark, one call after each frame: it takes the offered
/// character, taps the tile on the main menu (timing the way to the round's first frame of play), taps the
/// instructions away, then leaps (the long jump button, pressed and let go like a finger) the moment the
/// character stands again, for as long as the bench runs, holding the clock away from its end.
/// </summary>
public sealed class FilBenchDriver : IRoundBenchDriver
{
    private enum Stage { Menu, Instructions, ReleaseStart, WaitPlay, Play }

    private readonly World world;
    private readonly MenuTileTap tile;
    private Stage stage = Stage.Menu;
    private GameController? gc;
    private double sceneAt;
    private Vector2 leapAt;
    private bool pressed;

    public FilBenchDriver(World world)
    {
        this.world = world;
        tile = new MenuTileTap(world, Framework.MiniGame.FloorIsLava, static () => GameController.instance != null);
    }

    public bool AtMenu => tile.AtMenu;
    /// <summary>Wall-clock milliseconds from the frame that delivered the tap on the tile to the end of the round scene's first frame.</summary>
    public double TapToFirstFrameMs => tile.TapToFirstFrameMs;
    public int PlayFrames { get; private set; }
    public int Leaps { get; private set; }
    public int Actions => Leaps;
    public int Falls { get; private set; }
    public const string FallsKey = "falls";
    public IEnumerable<(string Key, int Value)> Counts => [(FallsKey, Falls)];

    public void AfterFrame()
    {
        var input = world.Input;
        var screen = world.Screen;
        switch (stage)
        {
            case Stage.Menu:
                if (!tile.AfterFrame()) return;
                gc = GameController.instance;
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
                if (gc!.state != GameUIState.inGame) return;
                leapAt = MenuTileTap.Centre(GameObject.FindObjectOfType<JumpControls>()!.longJumpButton!.gameObject);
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
