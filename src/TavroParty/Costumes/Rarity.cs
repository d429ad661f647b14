/*
 * Grades a costume item; a Default head has an empty portrait layer.
 */
namespace TavroParty.Costumes;

public enum Rarity
{
    Default = 0,
    Common = 1,
    Rare = 2,
    Legendary = 3,
}
