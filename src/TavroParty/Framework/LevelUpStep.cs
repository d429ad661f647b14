namespace TavroParty.Framework;

/// <summary>Where the level-up pop-up is: which step shows, and whether its icons are flying.</summary>
public enum LevelUpStep
{
    Hidden,
    Rank,
    Bucks,
    BucksFlying,
    Diamonds,
    DiamondsFlying,
}
