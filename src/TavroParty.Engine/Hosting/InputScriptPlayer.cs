using System.Numerics;
using TavroParty.Engine.Diagnostics;

namespace TavroParty.Engine.Hosting;

/// <summary>
/// Feeds a script's commands into a world's input at their times. The host calls <see cref="BeforeFrame"/>
/// with the step it is about to run: every command due by the end of that frame goes in, so a command at
/// time t reaches the first frame whose world clock passes t. A tap presses in that frame and releases in the
/// next; a drag presses at its start, moves along each frame and releases at its end (never in the frame
/// that pressed). Pointer commands drive pointer 0. Window-level commands are handed to the host.
/// </summary>
public sealed class InputScriptPlayer
{
    private const double Epsilon = 1e-6;
    private int next;
    private bool dragging;
    private InputScriptCommand drag;
    private bool dragPressedThisFrame;

    public InputScriptPlayer(InputScript script)
    {
        Script = script ?? throw new ArgumentNullException(nameof(script));
    }

    public InputScript Script { get; }
    public bool QuitRequested { get; private set; }
    /// <summary>Every command has been fed and no drag is still moving.</summary>
    public bool IsFinished => next >= Script.Commands.Count && !dragging;

    /// <summary>A resize command: the host resizes its window. Without a listener the world's screen is resized directly.</summary>
    public event Action<int, int>? ResizeRequested;
    /// <summary>A screenshot command with its file name; hosts without a window log and skip it.</summary>
    public event Action<string>? ScreenshotRequested;

    public void BeforeFrame(World world, float frameSeconds)
    {
        double frameEnd = world.Time.realTime + frameSeconds + Epsilon;
        var input = world.Input;
        var screen = world.Screen;
        dragPressedThisFrame = false;

        if (dragging) AdvanceDrag(input, screen, frameEnd);

        var commands = Script.Commands;
        while (next < commands.Count && commands[next].Time <= frameEnd)
        {
            var c = commands[next++];
            switch (c.Kind)
            {
                case InputScriptCommandKind.Tap:
                    // Pressed and released before the frame: the input state delivers the press now, the release next frame.
                    input.SetPointer(0, screen.CanvasToScreen(c.From), true);
                    input.SetPointer(0, screen.CanvasToScreen(c.From), false);
                    break;
                case InputScriptCommandKind.Down:
                    input.SetPointer(0, screen.CanvasToScreen(c.From), true);
                    break;
                case InputScriptCommandKind.Move:
                    input.MovePointer(0, screen.CanvasToScreen(c.From));
                    break;
                case InputScriptCommandKind.Up:
                    input.SetPointer(0, screen.CanvasToScreen(c.From), false);
                    break;
                case InputScriptCommandKind.Drag:
                    input.SetPointer(0, screen.CanvasToScreen(c.From), true);
                    drag = c;
                    dragging = true;
                    dragPressedThisFrame = true;
                    break;
                case InputScriptCommandKind.Key:
                    input.TapKey(c.Key);
                    break;
                case InputScriptCommandKind.Type:
                    input.TypeText(c.Text!);
                    break;
                case InputScriptCommandKind.Resize:
                    {
                        int w = (int)c.From.X, h = (int)c.From.Y;
                        if (ResizeRequested != null) ResizeRequested(w, h);
                        else screen.SetWindowSize(w, h);
                        break;
                    }
                case InputScriptCommandKind.Screenshot:
                    if (ScreenshotRequested != null) ScreenshotRequested(c.Text!);
                    else Log.Info($"{Script.Name} line {c.Line}: screenshot '{c.Text}' skipped; this host has no window.");
                    break;
                case InputScriptCommandKind.Quit:
                    QuitRequested = true;
                    break;
            }
        }
    }

    private void AdvanceDrag(Input.InputState input, Rendering.ScreenInfo screen, double frameEnd)
    {
        if (dragPressedThisFrame) return;
        double t = (frameEnd - Epsilon - drag.Time) / drag.Duration;
        if (t >= 1.0 - Epsilon)
        {
            input.MovePointer(0, screen.CanvasToScreen(drag.To));
            input.SetPointer(0, screen.CanvasToScreen(drag.To), false);
            dragging = false;
            return;
        }
        input.MovePointer(0, screen.CanvasToScreen(Vector2.Lerp(drag.From, drag.To, (float)Math.Max(0, t))));
    }
}
