using System.Numerics;
using TavroParty.Engine;
using TavroParty.Engine.Input;
using TavroParty.Engine.Rendering;
using TavroParty.Framework;

namespace TavroParty.Bench;

/// <summary>
/// The way into play every round bench driver shares, one call after each frame: the tap on the minigame's
/// tile (<see cref="MenuTileTap"/>), a moment on the instructions, a tap like a finger (down, then up on
/// the next frame) that starts the round, and the wait for play; from then on each frame is the minigame's.
/// </summary>
public abstract class RoundBenchDriver : IRoundBenchDriver
{
    /// <summary>A tap on the round's stage, away from every button.</summary>
    protected static readonly Vector2 StagePoint = new(540f, 900f);
    private const double InstructionsSeconds = 0.6;

    private enum Stage { Menu, Instructions, ReleaseStart, WaitPlay, Play }

    protected readonly World world;
    private readonly MenuTileTap tile;
    private Stage stage = Stage.Menu;
    private double sceneAt;
    private Vector2 startAt;

    protected RoundBenchDriver(World world, MiniGame game, Func<bool> sceneReady)
    {
        this.world = world;
        tile = new MenuTileTap(world, game, sceneReady);
    }

    public bool AtMenu => tile.AtMenu;
    public double TapToFirstFrameMs => tile.TapToFirstFrameMs;
    public int PlayFrames { get; protected set; }
    public abstract int Actions { get; }
    public virtual IEnumerable<(string Key, int Value)> Counts => [];

    /// <summary>The round scene has had its first frame: find what the driver plays with.</summary>
    protected abstract void SceneReady();
    /// <summary>Where the tap that starts the round goes, or none when there is nothing to tap.</summary>
    protected abstract Vector2? StartTap();
    /// <summary>True once play runs; the frame it first holds may also set up the play.</summary>
    protected abstract bool PlayStarted();
    /// <summary>One frame of play.</summary>
    protected abstract void Play(InputState input, ScreenInfo screen);

    public void AfterFrame()
    {
        var input = world.Input;
        var screen = world.Screen;
        switch (stage)
        {
            case Stage.Menu:
                if (!tile.AfterFrame()) return;
                SceneReady();
                sceneAt = world.Time.realTime;
                stage = Stage.Instructions;
                return;
            case Stage.Instructions:
                if (StartTap() is not { } at) { stage = Stage.WaitPlay; return; }
                if (world.Time.realTime < sceneAt + InstructionsSeconds) return;
                startAt = at;
                input.SetPointer(0, screen.CanvasToScreen(startAt), true);
                stage = Stage.ReleaseStart;
                return;
            case Stage.ReleaseStart:
                input.SetPointer(0, screen.CanvasToScreen(startAt), false);
                stage = Stage.WaitPlay;
                return;
            case Stage.WaitPlay:
                if (!PlayStarted()) return;
                stage = Stage.Play;
                return;
            case Stage.Play:
                Play(input, screen);
                return;
        }
    }
}
