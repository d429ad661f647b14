namespace TavroParty.Costumes;

/// <summary>Which atlas a rig part's picture comes from.</summary>
public enum PartSource
{
    /// <summary>Skin tone atlas of the rig's gender (re-coloured by skin tone).</summary>
    Skin,
    /// <summary>Theme atlas of the default cap, shirt and trousers (re-coloured by common themes).</summary>
    Theme,
    Face,
    Hair,
    Mask,
    /// <summary>A rare or legendary costume's own atlas.</summary>
    Model,
}
