namespace TavroParty.Menus;

/// <summary>Which picture of the host a pop-up shows; the value indexes the helper's picture list.</summary>
public enum TavroImages
{
    HappyWithBucks = 0,
    HappyWithDiamond = 1,
    Pointing = 2,
    Worried = 3,
}
