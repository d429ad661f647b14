namespace TavroParty.Costumes;

/// <summary>The slot a costume item fills. <see cref="SkinTone"/> is never an item type of the catalogue: tones are plain indices.</summary>
public enum CharacterItemType
{
    Hair = 0,
    SkinTone = 1,
    Head = 2,
    Body = 3,
    Legs = 4,
}
