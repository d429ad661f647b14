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
public sealed class FonBenchDriver : RoundBenchDriver
{
    private FONGameController? gc;
    private FONFoodItem? held;
    private Vector2 from, to;
    private int gestureFrame = -1;

    public FonBenchDriver(World world)
        : base(world, Framework.MiniGame.FoodOrNotFood, static () => GameObject.FindObjectOfType<FONGameController>() != null)
    {
    }

    public int Gestures { get; private set; }
    public override int Actions => Gestures;
    public FONGameController? Controller => gc;

    protected override void SceneReady() => gc = GameObject.FindObjectOfType<FONGameController>();

    /// <summary>The instructions' PLAY, once the card has arrived; none when the instructions are not shown.</summary>
    protected override Vector2? StartTap() =>
        Framework.RoundScreensBuilder.lastBuilt?.preGamePlayButton is { gameObject.activeInHierarchy: true } play
            ? MenuTileTap.Centre(play.gameObject)
            : null;

    protected override bool PlayStarted() => !gc!.isPaused;

    /// <summary>Frames of play count with the clock held in its last stretch.</summary>
    protected override void Play(Engine.Input.InputState input, ScreenInfo screen)
    {
        PlayFrames++;
        Hold();
        Swipe(input, screen);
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
