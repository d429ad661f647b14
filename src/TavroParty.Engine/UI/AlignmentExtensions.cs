namespace TavroParty.Engine.UI;

public static class AlignmentExtensions
{
    /// <summary>0 for the left column, 0.5 for the centre, 1 for the right.</summary>
    public static float Horizontal(this Alignment a) => (int)a % 3 * 0.5f;

    /// <summary>0 for the bottom row, 0.5 for the middle, 1 for the top (canvas y is up).</summary>
    public static float Vertical(this Alignment a) => 1f - (int)a / 3 * 0.5f;
}
