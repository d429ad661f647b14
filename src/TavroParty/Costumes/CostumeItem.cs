namespace TavroParty.Costumes;

/// <summary>
/// One wearable item of the catalogue. The catalogue owns every record; everyone else keeps references and
/// reads them (the rig copies the flags it needs).
/// </summary>
public sealed record CostumeItem
{
    public int itemID;
    public Costumes associatedCostume;
    public CharacterItemType itemType;
    public Rarity itemRarity = Rarity.Common;
    public bool coversFace;
    public bool hidesHair;
    public List<int> hairHideExceptionsMale = new();
    public List<int> hairHideExceptionsFemale = new();
    public Ownership ownership;
    public bool isExclusive;

    /// <summary>The hair IDs that stay visible under this head item for a character of the given gender (0 male, else female).</summary>
    public List<int> HairExceptionsFor(int gender) => gender == 0 ? hairHideExceptionsMale : hairHideExceptionsFemale;
}
