namespace TavroParty.Engine.UI;

/// <summary>How an image fills its rectangle: stretched whole, as a nine-slice panel, or partly (a progress bar or a clock).</summary>
public enum ImageType { Simple, Sliced, Filled }
