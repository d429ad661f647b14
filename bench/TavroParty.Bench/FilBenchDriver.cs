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
public sealed class FilBenchDriver : RoundBenchDriver
{
    private GameController? gc;
    private Vector2 leapAt;
    private bool pressed;

    public FilBenchDriver(World world)
        : base(world, Framework.MiniGame.FloorIsLava, static () => GameController.instance != null)
    {
    }

    public int Leaps { get; private set; }
    public override int Actions => Leaps;
    public int Falls { get; private set; }
    public const string FallsKey = "falls";
    public override IEnumerable<(string Key, int Value)> Counts => [(FallsKey, Falls)];

    protected override void SceneReady() => gc = GameController.instance;

    protected override Vector2? StartTap() => StagePoint;

    protected override bool PlayStarted()
    {
        if (gc!.state != GameUIState.inGame) return false;
        leapAt = MenuTileTap.Centre(GameObject.FindObjectOfType<JumpControls>()!.longJumpButton!.gameObject);
        return true;
    }

    protected override void Play(Engine.Input.InputState input, Engine.Rendering.ScreenInfo screen)
    {
        PlayFrames++;
        if (gc!.timePassed > 20f) gc.timePassed = 5f;
        Leap(input, screen);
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
