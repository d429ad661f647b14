using TavroParty.Engine;
using TavroParty.Engine.Animation;
using TavroParty.Engine.Rendering;

namespace TavroParty.Costumes;

/// <summary>
/// A sprite renderer for rig pieces: it draws its sprite's rectangle from its material's texture, so a skin
/// tone or a theme swaps the texture of many pieces at once while each keeps its rectangle. Clips swap the
/// sprite (blinks, mouth shapes) and fade the piece through its colour.
/// </summary>
public sealed class CostumeSpriteRenderer : SpriteRenderer, ISpriteTarget, IColorTarget, IAlphaTarget
{
    public RigMaterial? material;

    /// <summary>The sprite's rectangle and joint in atlas pixels.</summary>
    public AtlasRegion region;

    public float pixelsPerUnit => sprite?.pixelsPerUnit ?? 100f;

    Color IColorTarget.color { get => color; set => color = value; }

    public float alpha
    {
        get => color.A;
        set => color = color.WithAlpha(value);
    }

    public Texture? texture => material?.mainTexture ?? sprite?.texture;

    /// <summary>Shows a sprite cut from the same atlas layout (the material keeps choosing the texture).</summary>
    public void SetSprite(Sprite value)
    {
        sprite = value;
        var r = value.rect;
        region = new AtlasRegion("", (int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, value.pivot.X * r.Width, (1f - value.pivot.Y) * r.Height);
    }

    public void ApplySprite(object? value)
    {
        if (value is Sprite s) SetSprite(s);
    }

    // A rig built outside a running world (the wardrobe sheet paints it on the CPU) has no draw list to join.
    protected override void OnEnable()
    {
        if (World.CurrentOrNull != null) base.OnEnable();
    }

    public override void Draw(DrawContext ctx)
    {
        var sp = sprite;
        var tex = texture;
        if (sp == null || tex == null || color.A <= 0f) return;
        var r = sp.rect;
        var uv = new RectF(r.X / tex.Width, r.Y / tex.Height, r.Width / tex.Width, r.Height / tex.Height);
        var m = transform.LocalToWorld() * ctx.WorldToWindow;
        ctx.Quad(tex, m, localBounds, uv, material == null ? color : color * material.Multiplier, this);
    }
}
