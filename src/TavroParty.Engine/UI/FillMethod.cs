namespace TavroParty.Engine.UI;

/// <summary>How a filled image grows with its fill amount: a bar across, a bar upwards, or a sweep round the centre.</summary>
public enum FillMethod { Horizontal, Vertical, Radial360 }
