using TavroParty.Engine;
using TavroParty.Engine.Rendering;

namespace TavroParty.Costumes;

/// <summary>
/// What a rig piece paints with: the atlas texture its rectangle is cut from, and a tint whose alpha is the
/// tint's strength (0 shows the texture as drawn). Skin pieces share one material per rig, so a skin tone
/// is one texture swap; costume pieces each have their own, so a theme re-colours only its own model.
/// </summary>
public sealed class RigMaterial
{
    public RigMaterial(Texture? mainTexture = null) => this.mainTexture = mainTexture;

    public Texture? mainTexture;
    public Color color = Color.White.WithAlpha(0f);

    /// <summary>The colour the texture is multiplied by.</summary>
    public Color Multiplier
    {
        get
        {
            float t = Math.Clamp(color.A, 0f, 1f);
            return new Color(1f + (color.R - 1f) * t, 1f + (color.G - 1f) * t, 1f + (color.B - 1f) * t, 1f);
        }
    }
}
