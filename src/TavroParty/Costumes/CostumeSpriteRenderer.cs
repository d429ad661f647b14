using TavroParty.Engine;
using TavroParty.Engine.Animation;
using TavroParty.Engine.Rendering;

namespace TavroParty.Costumes;

/// <summary>
/// Draws one rig piece: the rectangle <see cref="region"/> of its material's texture, with its joint at the
/// object's position. Clips swap the rectangle (blinks, mouth shapes) and fade the piece through its colour.
/// </summary>
public sealed class CostumeSpriteRenderer : Renderer, ISpriteTarget, IColorTarget, IAlphaTarget
{
    public RigMaterial? material;
    public AtlasRegion region;
    public float pixelsPerUnit = 100f;
    public Color color { get; set; } = Color.White;

    public float alpha
    {
        get => color.A;
        set => color = color.WithAlpha(value);
    }

    public Texture? texture => material?.mainTexture;

    /// <summary>Takes an <see cref="AtlasRegion"/> of the same atlas; anything else is ignored.</summary>
    public void ApplySprite(object? sprite)
    {
        if (sprite is AtlasRegion r) region = r;
    }

    /// <summary>The drawn rectangle in the object's local space (world units, y up).</summary>
    public RectF localBounds
    {
        get
        {
            float w = region.width / pixelsPerUnit, h = region.height / pixelsPerUnit;
            float left = -region.pivotX / pixelsPerUnit, top = region.pivotY / pixelsPerUnit;
            return new RectF(left, top - h, w, h);
        }
    }

    public override void Draw(DrawContext ctx)
    {
        var mat = material;
        var tex = mat?.mainTexture;
        if (tex == null || color.A <= 0f || region.width <= 0) return;
        var uv = new RectF(region.x / (float)tex.Width, region.y / (float)tex.Height, region.width / (float)tex.Width, region.height / (float)tex.Height);
        var m = transform.LocalToWorld() * ctx.WorldToWindow;
        ctx.Quad(tex, m, localBounds, uv, color * mat!.Multiplier, this);
    }
}
