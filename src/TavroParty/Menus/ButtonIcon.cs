namespace TavroParty.Menus;

/// <summary>The currency icon on a two-button pop-up's button; the value indexes the helper's icon list.</summary>
public enum ButtonIcon
{
    Bucks = 0,
    Diamond = 1,
}
