using System.Numerics;
using TavroParty.Engine;
using TavroParty.Engine.Objects;
using TavroParty.Framework;
using TavroParty.Minigames.RiskyRiver;

namespace TavroParty.Bench;

/// <summary>
/// Plays the real game for the Risky River benchmark, one call after each frame: it taps the Risky River tile
/// on the main menu (timing the way to the round's first frame) and the instructions, then keeps the round
/// clock from running out and plays the river like a quick player: a tap to dodge any animal coming down its
/// lane, the tutorial closed when the first ring brings it. Frames count as play once the river is in zone 8.
/// </summary>
public sealed class RRBenchDriver : RoundBenchDriver
{
    public const int MeasuredZone = RRGameManager.FastestZone;

    private RRGameManager? gm;
    private RRPlayerController? player;
    private bool pressed;
    private static readonly Vector2 RiverPoint = StagePoint;

    public RRBenchDriver(World world)
        : base(world, Framework.MiniGame.RiskyRiver, static () => GameObject.FindObjectOfType<RRGameManager>() != null)
    {
    }

    public int Taps { get; private set; }
    public override int Actions => Taps;
    public int Zone => gm?.currentZone ?? 0;

    protected override void SceneReady()
    {
        gm = GameObject.FindObjectOfType<RRGameManager>();
        player = GameObject.FindObjectOfType<RRPlayerController>(includeInactive: true);
    }

    protected override Vector2? StartTap() => RiverPoint;

    protected override bool PlayStarted() => gm!.currentGameState == GameplayState.Running;

    /// <summary>Frames of play count in zone 8 and above.</summary>
    protected override void Play(Engine.Input.InputState input, Engine.Rendering.ScreenInfo screen)
    {
        // The round never runs out: the clock is held in the middle of its 15 seconds.
        gm!.gameTimeElapsed = 6f;
        if (gm.IsTutorialShowing)
        {
            GameObject.FindObjectOfType<RRAttackRingTutorialPopup>()?.CoolBtnCallback();
            return;
        }
        if (gm.currentZone >= MeasuredZone) PlayFrames++;
        Dodge(input, screen);
    }

    private void Dodge(Engine.Input.InputState input, Engine.Rendering.ScreenInfo screen)
    {
        if (pressed)
        {
            input.SetPointer(0, screen.CanvasToScreen(RiverPoint), false);
            pressed = false;
            return;
        }
        if (player == null || player.isPlayerSwitching) return;
        float py = player.transform.position.Y;
        var elements = gm!.spawnElements;
        for (int i = 0; i < elements.Length; i++)
        {
            var e = elements[i];
            if (!e.gameObject.activeSelf || !e.isAnimal || e.isElementCollided) continue;
            var p = e.transform.position;
            float dy = p.Y - py;
            if (dy < 0f || dy > 1.6f) continue;
            bool mine = (p.X > 0f) == (player.currentLane == Lane.Right);
            if (!mine) continue;
            input.SetPointer(0, screen.CanvasToScreen(RiverPoint), true);
            pressed = true;
            Taps++;
            return;
        }
    }
}
