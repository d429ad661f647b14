using System.Numerics;

namespace TavroParty.Engine.Rendering;

/// <summary>
/// The window and the game's portrait screen inside it. The game screen keeps a 9:16 shape, centred and
/// letter-boxed; screen coordinates are pixels of that screen with the origin at its bottom-left, y up.
/// The canvas reference space (1080 × 1920) maps onto it by one scale factor.
/// </summary>
public sealed class ScreenInfo
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;
    public const float Aspect = ReferenceWidth / ReferenceHeight;

    public int windowWidth { get; private set; } = 540;
    public int windowHeight { get; private set; } = 960;
    /// <summary>The game screen inside the window, in window pixels (top-left origin).</summary>
    public RectF viewport { get; private set; } = new(0, 0, 540, 960);
    public float dpi { get; set; } = 96f;
    public bool hasFocus { get; internal set; } = true;

    public float width => viewport.Width;
    public float height => viewport.Height;
    /// <summary>Screen pixels per canvas reference unit.</summary>
    public float canvasScale => viewport.Width / ReferenceWidth;

    public event Action<ScreenInfo>? resized;

    public void SetWindowSize(int w, int h)
    {
        w = Math.Max(1, w);
        h = Math.Max(1, h);
        if (w == windowWidth && h == windowHeight) return;
        windowWidth = w;
        windowHeight = h;
        var (vw, vh) = ScreenSizeFor(w, h);
        viewport = new RectF(MathF.Floor((w - vw) / 2f), MathF.Floor((h - vh) / 2f), vw, vh);
        resized?.Invoke(this);
    }

    /// <summary>The game screen's size in a window of this size: the largest 9:16 of whole pixels inside it.</summary>
    private static (float width, float height) ScreenSizeFor(int w, int h)
    {
        float vw = w, vh = w / Aspect;
        if (vh > h) { vh = h; vw = h * Aspect; }
        // Whole pixels keep text and art crisp.
        return (MathF.Floor(vw), MathF.Floor(vh));
    }

    /// <summary>The <see cref="canvasScale"/> a window of this size will have (before it is open).</summary>
    public static float CanvasScaleFor(int windowWidth, int windowHeight) =>
        ScreenSizeFor(Math.Max(1, windowWidth), Math.Max(1, windowHeight)).width / ReferenceWidth;

    public Vector2 ScreenToWindow(Vector2 s) => new(viewport.X + s.X, viewport.Y + viewport.Height - s.Y);
    public Vector2 WindowToScreen(Vector2 w) => new(w.X - viewport.X, viewport.Y + viewport.Height - w.Y);
    public Vector2 CanvasToScreen(Vector2 c) => c * canvasScale;
    public Vector2 ScreenToCanvas(Vector2 s) => s / canvasScale;
    public Vector2 CanvasToWindow(Vector2 c) => ScreenToWindow(c * canvasScale);
    public Vector2 WindowToCanvas(Vector2 w) => WindowToScreen(w) / canvasScale;
    public bool IsInsideScreen(Vector2 windowPoint) => viewport.Contains(windowPoint);

    /// <summary>Canvas space (y up) to window pixels (y down).</summary>
    public Matrix3x2 CanvasToWindowMatrix() =>
        Matrix3x2.CreateScale(canvasScale, -canvasScale) * Matrix3x2.CreateTranslation(viewport.X, viewport.Y + viewport.Height);
}
