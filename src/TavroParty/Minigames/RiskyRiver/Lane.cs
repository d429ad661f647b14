namespace TavroParty.Minigames.RiskyRiver;

/// <summary>The river's two lanes; the left one mirrors the right one's x.</summary>
public enum Lane
{
    Left = 0,
    Right = 1,
}
