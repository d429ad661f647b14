using System.Diagnostics;
using System.Numerics;
using TavroParty.Engine;
using TavroParty.Engine.Objects;
using TavroParty.Framework;

namespace TavroParty.Bench;

/// <summary>
/// The round benches' way into a round, one call after each frame: takes the offered character on a first
/// launch, agrees on the consent card, waits a second on the main menu, taps the minigame's tile like a finger (down, then up on the next
/// frame) and times the wall clock from the frame that delivered the tap to the end of the round scene's
/// first frame.
/// </summary>
public sealed class MenuTileTap
{
    private enum Stage { Menu, ReleaseCard, Release, WaitScene, Done }

    /// <summary>The first launch's ads-personalisation card, answered before the tile is tapped.</summary>
    public const string ConsentAgree = "PopupCanvas/AdPersonalization/CardHolder/AgreeButton";

    private readonly World world;
    private readonly MiniGame game;
    private readonly Func<bool> sceneReady;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private Stage stage = Stage.Menu;
    private double tapAt, menuShownAt = -1;
    private Vector2 tileAt;

    public MenuTileTap(World world, MiniGame game, Func<bool> sceneReady)
    {
        this.world = world;
        this.game = game;
        this.sceneReady = sceneReady;
    }

    /// <summary>The main menu is up and the tap on the tile is coming.</summary>
    public bool AtMenu => stage == Stage.Menu && menuShownAt >= 0;
    public double TapToFirstFrameMs { get; private set; } = double.NaN;

    public static Vector2 Centre(GameObject element)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        ((RectTransform)element.transform).GetCanvasCorners(corners);
        return (corners[0] + corners[2]) / 2f;
    }

    /// <summary>One step after a frame; true once the round scene has had its first frame.</summary>
    public bool AfterFrame()
    {
        var input = world.Input;
        var screen = world.Screen;
        switch (stage)
        {
            case Stage.Menu:
                if (world.Time.realTime < 3.0) return false;
                // A first launch opens the character creation: take the offered character as it is.
                if (GameObject.FindObjectOfType<Menus.CharacterSelectScreen>() is { } creation)
                {
                    creation.FinishButtonCallback();
                    return false;
                }
                if (GameObject.Find(ConsentAgree) is { activeInHierarchy: true } agree && agree.transform is RectTransform)
                {
                    tileAt = Centre(agree);
                    input.SetPointer(0, screen.CanvasToScreen(tileAt), true);
                    stage = Stage.ReleaseCard;
                    return false;
                }
                var tile = Tile();
                if (tile == null) return false;
                if (menuShownAt < 0) menuShownAt = world.Time.realTime;
                if (world.Time.realTime < menuShownAt + 1.0) return false;
                tileAt = Centre(tile);
                input.SetPointer(0, screen.CanvasToScreen(tileAt), true);
                tapAt = clock.Elapsed.TotalMilliseconds;
                stage = Stage.Release;
                return false;
            case Stage.ReleaseCard:
                input.SetPointer(0, screen.CanvasToScreen(tileAt), false);
                stage = Stage.Menu;
                return false;
            case Stage.Release:
                input.SetPointer(0, screen.CanvasToScreen(tileAt), false);
                stage = Stage.WaitScene;
                return false;
            case Stage.WaitScene:
                if (!sceneReady()) return false;
                TapToFirstFrameMs = clock.Elapsed.TotalMilliseconds - tapAt;
                stage = Stage.Done;
                return true;
            default:
                return true;
        }
    }

    private GameObject? Tile()
    {
        foreach (var item in GameObject.FindObjectsOfType<Menus.MinigameMenuItem>())
            if (item.gameType == game) return item.gameObject;
        return null;
    }
}
