using System.Diagnostics;
using System.Numerics;
using TavroParty.Engine;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Rendering;
using TavroParty.Minigames.FoodOrNotFood;
using TavroParty.Scenes;

namespace TavroParty.Bench;

/// <summary>
/// Plays the real game for the Food or Not Food benchmark, one call after each frame: it taps the tile on the
/// main menu (timing the way to the round's first frame), then, once play runs, holds the round clock in its
/// last stretch (items every half second, the busiest the round gets) and feeds or throws every item like
/// a quick player, pressing, sliding and letting go over a few frames.
/// </summary>
public sealed class FonBenchDriver : IRoundBenchDriver
{
    private enum Stage { Menu, Instructions, ReleasePlay, WaitPlay, Play }

    private readonly World world;
    private readonly MenuTileTap tile;
    private Stage stage = Stage.Menu;
    private FONGameController? gc;
    private FONFoodItem? held;
    private Vector2 from, to;
    private int gestureFrame = -1;
    private double sceneAt;
    private Vector2 playAt;

    public FonBenchDriver(World world)
    {
        this.world = world;
        tile = new MenuTileTap(world, Framework.MiniGame.FoodOrNotFood, static () => GameObject.FindObjectOfType<FONGameController>() != null);
    }

    /// <summary>The main menu is up and the driver is waiting to tap its tile.</summary>
    public bool AtMenu => tile.AtMenu;

    /// <summary>Wall-clock milliseconds from the frame that delivered the tap to the end of the round's first frame.</summary>
    public double TapToFirstFrameMs => tile.TapToFirstFrameMs;
    /// <summary>Frames of play so far (the clock held in its last stretch).</summary>
    public int PlayFrames { get; private set; }
    public int Gestures { get; private set; }
    public int Actions => Gestures;
    public FONGameController? Controller => gc;

    public void AfterFrame()
    {
        var input = world.Input;
        var screen = world.Screen;
        switch (stage)
        {
            case Stage.Menu:
                if (!tile.AfterFrame()) return;
                gc = GameObject.FindObjectOfType<FONGameController>();
                sceneAt = world.Time.realTime;
                stage = Stage.Instructions;
                return;
            case Stage.Instructions:
                // The instructions' PLAY, once the card has arrived.
                var play = Framework.RoundScreensBuilder.lastBuilt?.preGamePlayButton;
                if (play == null || !play.gameObject.activeInHierarchy) { stage = Stage.WaitPlay; return; }
                if (world.Time.realTime < sceneAt + 0.6) return;
                playAt = MenuTileTap.Centre(play.gameObject);
                input.SetPointer(0, screen.CanvasToScreen(playAt), true);
                stage = Stage.ReleasePlay;
                return;
            case Stage.ReleasePlay:
                input.SetPointer(0, screen.CanvasToScreen(playAt), false);
                stage = Stage.WaitPlay;
                return;
            case Stage.WaitPlay:
                if (gc!.isPaused) return;
                stage = Stage.Play;
                return;
            case Stage.Play:
                PlayFrames++;
                Hold();
                Swipe(input, screen);
                return;
        }
    }

    /// <summary>Keeps the clock where items come every half second, without ever letting the round end.</summary>
    private void Hold()
    {
        var timer = gc!.fONTimer!;
        if (timer.timePassed < 11.3f || timer.timePassed > 13.5f) timer.timePassed = 11.3f;
    }

    private void Swipe(Engine.Input.InputState input, ScreenInfo screen)
    {
        if (gestureFrame < 0)
        {
            held = NextItem();
            if (held == null) return;
            var cam = Camera.main!;
            from = screen.ScreenToCanvas(cam.WorldToScreenPoint(held.transform.position));
            var mouth = screen.ScreenToCanvas(cam.WorldToScreenPoint(new Vector3(FoodOrNotFoodScene.MouthPosition, 0f)));
            to = held.itemType == ItemType.notFood
                ? from + new Vector2(held.transform.position.X < 0f ? -320f : 320f, 60f)
                : Vector2.Lerp(from, mouth, 0.55f);
            input.SetPointer(0, screen.CanvasToScreen(from), true);
            gestureFrame = 0;
            Gestures++;
            return;
        }
        gestureFrame++;
        if (gestureFrame <= 4)
        {
            input.MovePointer(0, screen.CanvasToScreen(Vector2.Lerp(from, to, gestureFrame / 4f)));
            return;
        }
        input.SetPointer(0, screen.CanvasToScreen(to), false);
        gestureFrame = -1;
    }

    private static FONFoodItem? NextItem()
    {
        FONFoodItem? best = null;
        foreach (var go in GameObject.FindGameObjectsWithTag(FONFoodItem.Tag))
        {
            var item = go.GetComponent<FONFoodItem>();
            if (item == null || item.IsSentAway || item.canMoveToInitPos || item.timePassed < 0.15f) continue;
            if (best == null || item.timePassed > best.timePassed) best = item;
        }
        return best;
    }
}
