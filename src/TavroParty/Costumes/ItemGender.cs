namespace TavroParty.Costumes;

/// <summary>Body gender of a character; catalogue items carry none (every item fits both).</summary>
public enum ItemGender
{
    Male = 0,
    Female = 1,
    Unisex = 2,
}
