using TavroParty.Engine.Objects;

namespace TavroParty.Engine.UI;

/// <summary>Tells a layout group how to treat one child: leave it out, or give it a size other than its own.</summary>
public sealed class LayoutElement : Component
{
    public bool ignoreLayout;
    /// <summary>Width the group gives the child; negative keeps the child's own width.</summary>
    public float preferredWidth = -1f;
    /// <summary>Height the group gives the child; negative keeps the child's own height.</summary>
    public float preferredHeight = -1f;
}
