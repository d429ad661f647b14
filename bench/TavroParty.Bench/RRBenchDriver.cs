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
public sealed class RRBenchDriver : IRoundBenchDriver
{
    public const int MeasuredZone = RRGameManager.FastestZone;

    private enum Stage { Menu, Instructions, ReleaseStart, WaitPlay, Play }

    private readonly World world;
    private readonly MenuTileTap tile;
    private Stage stage = Stage.Menu;
    private RRGameManager? gm;
    private RRPlayerController? player;
    private double sceneAt;
    private bool pressed;
    private static readonly Vector2 RiverPoint = new(540f, 900f);

    public RRBenchDriver(World world)
    {
        this.world = world;
        tile = new MenuTileTap(world, Framework.MiniGame.RiskyRiver, static () => GameObject.FindObjectOfType<RRGameManager>() != null);
    }

    public bool AtMenu => tile.AtMenu;
    public double TapToFirstFrameMs => tile.TapToFirstFrameMs;
    /// <summary>Frames of play in zone 8 and above.</summary>
    public int PlayFrames { get; private set; }
    public int Taps { get; private set; }
    public int Actions => Taps;
    public int Zone => gm?.currentZone ?? 0;

    public void AfterFrame()
    {
        var input = world.Input;
        var screen = world.Screen;
        switch (stage)
        {
            case Stage.Menu:
                if (!tile.AfterFrame()) return;
                gm = GameObject.FindObjectOfType<RRGameManager>();
                player = GameObject.FindObjectOfType<RRPlayerController>(includeInactive: true);
                sceneAt = world.Time.realTime;
                stage = Stage.Instructions;
                return;
            case Stage.Instructions:
                if (world.Time.realTime < sceneAt + 0.6) return;
                input.SetPointer(0, screen.CanvasToScreen(RiverPoint), true);
                stage = Stage.ReleaseStart;
                return;
            case Stage.ReleaseStart:
                input.SetPointer(0, screen.CanvasToScreen(RiverPoint), false);
                stage = Stage.WaitPlay;
                return;
            case Stage.WaitPlay:
                if (gm!.currentGameState != GameplayState.Running) return;
                stage = Stage.Play;
                return;
            case Stage.Play:
                // The round never runs out: the clock is held in the middle of its 15 seconds.
                gm!.gameTimeElapsed = 6f;
                if (gm.IsTutorialShowing)
                {
                    GameObject.FindObjectOfType<RRAttackRingTutorialPopup>()?.CoolBtnCallback();
                    return;
                }
                if (gm.currentZone >= MeasuredZone) PlayFrames++;
                Dodge(input, screen);
                return;
        }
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
