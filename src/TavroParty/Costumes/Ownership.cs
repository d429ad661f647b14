namespace TavroParty.Costumes;

/// <summary>Kept on each catalogue record for completeness; ownership itself lives in the inventory.</summary>
public enum Ownership
{
    Locked = 0,
    Unlocked = 1,
    Equipped = 2,
}
