using System.Numerics;

namespace TavroParty.Engine.Rendering;

/// <summary>
/// A picture cut from a texture: a source rectangle in texture pixels (origin at the texture's top-left),
/// a pivot within that rectangle (0..1 each way, (0, 0) its bottom-left, y up as in the world) and how many
/// texture pixels make one world unit.
/// </summary>
public sealed class Sprite
{
    public const float DefaultPixelsPerUnit = 100f;

    public Sprite(Texture texture, RectF? rect = null, Vector2? pivot = null, float pixelsPerUnit = DefaultPixelsPerUnit)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var r = rect ?? new RectF(0, 0, texture.Width, texture.Height);
        if (r.Width <= 0 || r.Height <= 0 || r.X < 0 || r.Y < 0 || r.xMax > texture.Width || r.yMax > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(rect), r, $"Sprite rectangle must lie inside {texture}.");
        if (!(pixelsPerUnit > 0) || !float.IsFinite(pixelsPerUnit))
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, $"Pixels per unit of a sprite on {texture} must be positive.");
        this.texture = texture;
        this.rect = r;
        this.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        this.pixelsPerUnit = pixelsPerUnit;
        uv = new RectF(r.X / texture.Width, r.Y / texture.Height, r.Width / texture.Width, r.Height / texture.Height);
    }

    public Texture texture { get; }
    /// <summary>Source rectangle in texture pixels, top-left origin.</summary>
    public RectF rect { get; }
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }
    /// <summary>The source rectangle in texture coordinates (0..1, v down).</summary>
    public RectF uv { get; }
    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 size => new(rect.Width / pixelsPerUnit, rect.Height / pixelsPerUnit);

    public static Sprite Create(Texture texture, float pixelsPerUnit = DefaultPixelsPerUnit) => new(texture, null, null, pixelsPerUnit);

    public override string ToString() => $"Sprite({texture.Name}, {rect.Width}×{rect.Height})";
}
