using TavroParty.Engine.Rendering;

namespace TavroParty.Engine.UI;

/// <summary>
/// A picture for an image: a texture, the part of it to show (pixels, top-left origin) and, for stretchable
/// panels, the nine-slice border in pixels that keeps its size while the middle stretches.
/// <see cref="pixelsPerUnit"/> is texture pixels per canvas unit, so art rasterised at twice the reference
/// size keeps its borders the same size on the canvas.
/// </summary>
public sealed record UISprite(Texture texture, RectF sourceRect, Insets border, float pixelsPerUnit = 1f)
{
    public UISprite(Texture texture) : this(texture, new RectF(0, 0, texture.Width, texture.Height), default) { }

    public UISprite(Texture texture, Insets border, float pixelsPerUnit = 1f)
        : this(texture, new RectF(0, 0, texture.Width, texture.Height), border, pixelsPerUnit) { }

    /// <summary>The source rectangle in texture coordinates 0..1 (y down, as the draw list expects).</summary>
    public RectF uvRect => new(sourceRect.X / texture.Width, sourceRect.Y / texture.Height,
        sourceRect.Width / texture.Width, sourceRect.Height / texture.Height);

    /// <summary>The whole texture, no border: one shared picture a texture, so showing a texture again makes no garbage.</summary>
    public static UISprite Whole(Texture texture) => texture.wholeSprite ??= new UISprite(texture);

    public float aspect => sourceRect.Height > 0 ? sourceRect.Width / sourceRect.Height : 1f;
}
