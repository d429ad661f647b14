namespace TavroParty.Menus;

/// <summary>Which screen an item button reports to.</summary>
public enum MenuSelection
{
    CharacterSelect = 0,
    CustomizationScreen = 1,
}
