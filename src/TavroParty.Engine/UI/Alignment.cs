namespace TavroParty.Engine.UI;

/// <summary>Where content sits inside a box: one of nine points, top row first.</summary>
public enum Alignment
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
}
