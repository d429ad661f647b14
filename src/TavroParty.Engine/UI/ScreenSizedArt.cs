using System.Numerics;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Rendering;

namespace TavroParty.Engine.UI;

/// <summary>
/// Keeps a large picture (a full-screen backdrop, the splash's host and logo) rasterised at the window's own
/// pixel size rather than at its 1080 × 1920 canvas size: a small window reads, uploads and samples a quarter
/// of the pixels and shows the art drawn for that size, not shrunk. When the window grows past the drawn
/// size the art is drawn again larger on a worker and swapped in once ready (at once in a fixed-step run,
/// so a replay's frames do not depend on the machine); shrinking keeps the larger one.
/// </summary>
public sealed class ScreenSizedArt : Component
{
    /// <summary>The largest pixels-per-unit the art is drawn at (a 4320-pixel-wide game screen).</summary>
    public const float MaxScale = 4f;

    public Image image = null!;
    public string path = "";
    /// <summary>The art fitted into this many canvas units; zero draws the art at its own size times the scale.</summary>
    public Vector2 fitSize;
    [NonCopied] private float drawnScale;
    [NonCopied] private Task<Texture>? drawing;
    [NonCopied] private float drawingScale;

    /// <summary>Pixels per canvas unit the art is drawn at for a screen: rounded up to an eighth, so a window
    /// dragged bigger draws a few sizes rather than one per pixel, and the art is never shown enlarged.</summary>
    public static float ScaleFor(float canvasScale) => Math.Clamp(MathF.Ceiling(canvasScale * 8f - 1e-3f) / 8f, 0.125f, MaxScale);

    /// <summary>The scale the art is drawn at for a window of this size, before the window exists.</summary>
    public static float ScaleForWindow(int width, int height) => ScaleFor(ScreenInfo.CanvasScaleFor(width, height));

    /// <summary>The texture of the art at a scale (through the texture library and its disk cache).</summary>
    public static Texture Load(string path, Vector2 fitSize, float scale) => fitSize == Vector2.Zero
        ? TextureLibrary.Load(path, scale)
        : TextureLibrary.LoadFit(path, Math.Max(1, (int)MathF.Round(fitSize.X * scale)), Math.Max(1, (int)MathF.Round(fitSize.Y * scale)));

    /// <summary>Gives the image the art at the current window's size and keeps it so as the window grows.</summary>
    public static ScreenSizedArt Attach(Image image, string path, Vector2 fitSize = default)
    {
        var art = image.gameObject.AddComponent<ScreenSizedArt>();
        art.image = image;
        art.path = path;
        art.fitSize = fitSize;
        art.drawnScale = ScaleFor(World.Current.Screen.canvasScale);
        image.sprite = new UISprite(Load(path, fitSize, art.drawnScale));
        return art;
    }

    /// <summary>The pixels per canvas unit the image's art is drawn at now.</summary>
    public float DrawnScale => drawnScale;

    protected internal override void Update()
    {
        if (drawing != null)
        {
            if (!drawing.IsCompleted) return;
            if (drawing.IsCompletedSuccessfully) Show(drawing.Result, drawingScale);
            drawing = null;
        }
        float wanted = ScaleFor(World.Current.Screen.canvasScale);
        if (wanted <= drawnScale) return;
        if (World.Current.FixedStepRun)
        {
            Show(Load(path, fitSize, wanted), wanted);
            return;
        }
        string p = path;
        var size = fitSize;
        drawingScale = wanted;
        drawing = Task.Run(() => Load(p, size, wanted));
    }

    private void Show(Texture texture, float scale)
    {
        drawnScale = scale;
        image.sprite = new UISprite(texture);
    }
}
