using System.Numerics;

namespace TavroParty.Engine.Rendering;

/// <summary>
/// Draws a world rectangle (a quad of <see cref="size"/> world units around <see cref="pivot"/>) painted with
/// a material. A blend between two textures is drawn as two passes: the main texture at the material's
/// opacity, then the second over it at <c>blend</c> times that opacity. Over opaque art this is exactly
/// lerp(main, second, blend); where the main texture is transparent the second shows through less.
/// </summary>
public class MaterialRenderer : Renderer
{
    public Material? material;
    public Vector2 size = Vector2.One;
    /// <summary>0..1 within the quad, (0, 0) bottom-left.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);
    /// <summary>Texture coordinates per second this renderer scrolls by, on top of the material's offset.</summary>
    public Vector2 scrollSpeed;
    [Objects.NonCopied] private Vector2 scrolled;

    public Vector2 scrollOffset => scrolled;

    protected internal override void Update()
    {
        if (scrollSpeed == Vector2.Zero) return;
        scrolled += scrollSpeed * Timing.Time.deltaTime;
        // Only the fraction matters to a repeating texture.
        scrolled = new Vector2(scrolled.X - MathF.Floor(scrolled.X), scrolled.Y - MathF.Floor(scrolled.Y));
    }

    public override void Draw(DrawContext ctx)
    {
        var mat = material;
        if (mat == null || mat.color.A <= 0f) return;
        var local = new RectF(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        var m = transform.LocalToWorld() * ctx.WorldToWindow;
        var uv = mat.UvRect(scrolled);
        float blend = Math.Clamp(mat.blend, 0f, 1f);
        var second = mat.secondTexture;
        if (second == null || blend <= 0f)
        {
            ctx.Quad(mat.mainTexture, m, local, uv, mat.color, this);
            return;
        }
        // Fully faded to the second texture: the main one would be covered anyway (and would show through its holes).
        if (blend < 1f) ctx.Quad(mat.mainTexture, m, local, uv, mat.color, this);
        ctx.Quad(second, m, local, uv, mat.color.WithAlpha(mat.color.A * blend), this);
    }
}
