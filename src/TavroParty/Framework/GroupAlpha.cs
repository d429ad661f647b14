using TavroParty.Engine.Animation;
using TavroParty.Engine.Objects;
using TavroParty.Engine.UI;

namespace TavroParty.Framework;

/// <summary>Lets animation clips fade a whole element: its opacity is the alpha of the element's canvas group.</summary>
public sealed class GroupAlpha : Component, IAlphaTarget
{
    private CanvasGroup? group;

    public float alpha
    {
        get => Group.alpha;
        set => Group.alpha = value;
    }

    private CanvasGroup Group => group ??= GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
}
