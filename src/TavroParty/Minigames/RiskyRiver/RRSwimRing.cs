using TavroParty.Engine.Objects;
using TavroParty.Engine.Rendering;

namespace TavroParty.Minigames.RiskyRiver;

/// <summary>
/// A swim ring of one gender, drawn as two halves of one picture so the character sits inside it: the far
/// half behind the body, the near half in front. Both halves always show the same look, normal or attack.
/// </summary>
public sealed class RRSwimRing : Component
{
    public MaterialRenderer? backHalf;
    public MaterialRenderer? frontHalf;
    public Texture? normalTexture;
    public Texture? attackTexture;

    public Texture? currentTexture => frontHalf?.material?.mainTexture;

    public void SetTexture(Texture? texture)
    {
        if (texture == null) return;
        if (backHalf?.material != null) backHalf.material.mainTexture = texture;
        if (frontHalf?.material != null) frontHalf.material.mainTexture = texture;
    }
}
