using System.Numerics;
using System.Runtime.CompilerServices;
using TavroParty.Engine.Rendering;

namespace TavroParty.Engine.UI;

/// <summary>
/// Keeps large pictures (a full-screen backdrop, the splash's host and logo) rasterised at the window's own
/// pixel size rather than at their 1080 × 1920 canvas size: a small window reads, uploads and samples a
/// quarter of the pixels and shows the art drawn for that size, not shrunk. When the window grows past the
/// drawn size the art is drawn again larger there and then (from the disk cache once drawn before); shrinking
/// keeps the larger one. It listens to the screen's size changes only, so a frame of play runs no code of it.
/// </summary>
public static class ScreenSizedArt
{
    /// <summary>The largest pixels-per-unit the art is drawn at (a 4320-pixel-wide game screen).</summary>
    public const float MaxScale = 4f;

    private sealed class Entry
    {
        public required Image image;
        public required string path;
        public Vector2 fitSize;
        public float drawnScale;
    }

    /// <summary>The pictures followed on one screen.</summary>
    private sealed class Followed
    {
        public readonly List<Entry> entries = new();

        public void Resized(ScreenInfo screen)
        {
            float wanted = ScaleFor(screen.canvasScale);
            for (int i = entries.Count - 1; i >= 0; i--)
            {
                var e = entries[i];
                // A picture of an unloaded scene is let go with it.
                if (e.image.IsDestroyed) { entries.RemoveAt(i); continue; }
                if (wanted <= e.drawnScale) continue;
                e.drawnScale = wanted;
                e.image.sprite = new UISprite(Load(e.path, e.fitSize, wanted));
            }
        }
    }

    private static readonly ConditionalWeakTable<ScreenInfo, Followed> followed = new();

    /// <summary>Pixels per canvas unit the art is drawn at for a screen: rounded up to an eighth, so a window
    /// dragged bigger draws a few sizes rather than one per pixel, and the art is never shown enlarged.</summary>
    public static float ScaleFor(float canvasScale) => Math.Clamp(MathF.Ceiling(canvasScale * 8f - 1e-3f) / 8f, 0.125f, MaxScale);

    /// <summary>The scale the art is drawn at for a window of this size, before the window exists.</summary>
    public static float ScaleForWindow(int width, int height) => ScaleFor(ScreenInfo.CanvasScaleFor(width, height));

    /// <summary>The texture of the art at a scale (through the texture library and its disk cache).</summary>
    public static Texture Load(string path, Vector2 fitSize, float scale) => fitSize == Vector2.Zero
        ? TextureLibrary.Load(path, scale)
        : TextureLibrary.LoadFit(path, Math.Max(1, (int)MathF.Round(fitSize.X * scale)), Math.Max(1, (int)MathF.Round(fitSize.Y * scale)));

    /// <summary>Reads (or rasterises) the art at a scale on a worker, so <see cref="Attach"/> finds it ready.</summary>
    public static Task Preload(string path, float scale, Vector2 fitSize = default) => Task.Run(() => Load(path, fitSize, scale));

    /// <summary>
    /// Gives the image the art at the current window's size and keeps it so as the window grows; the art is
    /// fitted into <paramref name="fitSize"/> canvas units, or drawn at its own size times the scale when zero.
    /// </summary>
    public static void Attach(Image image, string path, Vector2 fitSize = default)
    {
        var screen = World.Current.Screen;
        float scale = ScaleFor(screen.canvasScale);
        image.sprite = new UISprite(Load(path, fitSize, scale));
        if (!followed.TryGetValue(screen, out var list))
        {
            list = new Followed();
            followed.Add(screen, list);
            screen.resized += list.Resized;
        }
        list.entries.Add(new Entry { image = image, path = path, fitSize = fitSize, drawnScale = scale });
    }
}
