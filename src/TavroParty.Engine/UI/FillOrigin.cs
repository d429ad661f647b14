namespace TavroParty.Engine.UI;

/// <summary>
/// Where a fill starts. Horizontal fills use Left or Right (anything else counts as Left), vertical fills
/// Bottom or Top (anything else counts as Bottom); a radial sweep starts from the named edge's middle.
/// </summary>
public enum FillOrigin { Left, Right, Bottom, Top }
