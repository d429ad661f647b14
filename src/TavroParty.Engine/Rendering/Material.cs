using System.Numerics;

namespace TavroParty.Engine.Rendering;

/// <summary>
/// How a surface is painted: a main texture, optionally cross-faded into a second one by <see cref="blend"/>,
/// shifted by <see cref="textureOffset"/> and tiled by <see cref="textureScale"/> (in texture coordinates,
/// u right, v down), tinted by <see cref="color"/>. A material's textures repeat, so scrolling the offset
/// scrolls the picture without end; one material may be shared by many renderers.
/// </summary>
public sealed class Material
{
    private Texture? main;
    private Texture? second;

    public Material(Texture? mainTexture = null, Texture? secondTexture = null)
    {
        this.mainTexture = mainTexture;
        this.secondTexture = secondTexture;
    }

    public Texture? mainTexture
    {
        get => main;
        set { main = value; if (value != null) value.Repeat = true; }
    }

    public Texture? secondTexture
    {
        get => second;
        set { second = value; if (value != null) value.Repeat = true; }
    }

    /// <summary>0 shows the main texture only, 1 the second only; between, a cross-fade.</summary>
    public float blend;
    public Vector2 textureOffset;
    public Vector2 textureScale = Vector2.One;
    public Color color = Color.White;

    /// <summary>
    /// The texture rectangle for a surface, with the offset (plus any extra scroll) wrapped into 0..1 so a
    /// texture scrolled for hours keeps its precision.
    /// </summary>
    public RectF UvRect(Vector2 extraOffset = default)
    {
        var o = textureOffset + extraOffset;
        return new RectF(o.X - MathF.Floor(o.X), o.Y - MathF.Floor(o.Y), textureScale.X, textureScale.Y);
    }
}
