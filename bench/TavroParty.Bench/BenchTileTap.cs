using System.Diagnostics;
using System.Numerics;
using TavroParty.Engine;
using TavroParty.Engine.Objects;
using TavroParty.Framework;

namespace TavroParty.Bench;

/// <summary>
/// A bench driver's way from launch to a minigame's tile: at a first launch it takes the offered character
/// as it is, waits a second on the main menu, then presses the tile and lets go on the next frame, noting
/// the wall-clock moment of the press.
/// </summary>
public sealed class BenchTileTap
{
    private readonly World world;
    private readonly MiniGame game;
    private double menuShownAt = -1;
    private Vector2 tileAt;
    private bool pressed;

    public BenchTileTap(World world, MiniGame game)
    {
        this.world = world;
        this.game = game;
    }

    /// <summary>The main menu is up and the tile is not pressed yet.</summary>
    public bool AtMenu => !pressed && menuShownAt >= 0;
    /// <summary>Wall-clock milliseconds of the press, on the driver's clock.</summary>
    public double TapAtMs { get; private set; }
    public bool Done { get; private set; }

    /// <summary>One frame's step; true once the tile has been pressed and let go.</summary>
    public bool Step(Stopwatch clock)
    {
        if (Done) return true;
        var input = world.Input;
        var screen = world.Screen;
        if (pressed)
        {
            input.SetPointer(0, screen.CanvasToScreen(tileAt), false);
            Done = true;
            return true;
        }
        if (world.Time.realTime < 3.0) return false;
        if (GameObject.FindObjectOfType<Menus.CharacterSelectScreen>() is { } creation)
        {
            creation.FinishButtonCallback();
            return false;
        }
        var tile = Tile();
        if (tile == null) return false;
        if (menuShownAt < 0) menuShownAt = world.Time.realTime;
        if (world.Time.realTime < menuShownAt + 1.0) return false;
        tileAt = Centre(tile);
        input.SetPointer(0, screen.CanvasToScreen(tileAt), true);
        TapAtMs = clock.Elapsed.TotalMilliseconds;
        pressed = true;
        return false;
    }

    private GameObject? Tile()
    {
        foreach (var item in GameObject.FindObjectsOfType<Menus.MinigameMenuItem>())
            if (item.gameType == game) return item.gameObject;
        return null;
    }

    /// <summary>The centre of a user-interface element on the reference canvas.</summary>
    public static Vector2 Centre(GameObject element)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        ((RectTransform)element.transform).GetCanvasCorners(corners);
        return (corners[0] + corners[2]) / 2f;
    }
}
