using System.Numerics;

namespace TavroParty.Engine.Rendering;

/// <summary>
/// Draws a sprite at its object's transform through the camera. Its size in world units is the sprite's
/// pixels divided by its pixels per unit, unless <see cref="size"/> is set; the pivot sits at the object's position.
/// </summary>
public class SpriteRenderer : Renderer
{
    public Sprite? sprite;
    /// <summary>Multiplied into the sprite's pixels.</summary>
    public Color color = Color.White;
    public bool flipX;
    public bool flipY;
    /// <summary>Size in world units; null takes the sprite's own size.</summary>
    public Vector2? size;

    public Vector2 drawSize => size ?? sprite?.size ?? Vector2.Zero;

    /// <summary>The drawn rectangle in the object's local space (world units, y up).</summary>
    public RectF localBounds
    {
        get
        {
            if (sprite == null) return default;
            var s = drawSize;
            return new RectF(-sprite.pivot.X * s.X, -sprite.pivot.Y * s.Y, s.X, s.Y);
        }
    }

    public override void Draw(DrawContext ctx)
    {
        var sp = sprite;
        if (sp == null || color.A <= 0f) return;
        var uv = sp.uv;
        if (flipX) uv = new RectF(uv.X + uv.Width, uv.Y, -uv.Width, uv.Height);
        if (flipY) uv = new RectF(uv.X, uv.Y + uv.Height, uv.Width, -uv.Height);
        var m = transform.LocalToWorld() * ctx.WorldToWindow;
        ctx.Quad(sp.texture, m, localBounds, uv, color, this);
    }
}
