using TavroParty.Engine.Objects;

namespace TavroParty.Costumes;

/// <summary>Marks a piece inside a costume part that shows skin (neck, arms, hands, mouth); it is never re-coloured by a theme.</summary>
public sealed class SkinRendererObject : Component
{
    public CharacterItemType itemType = CharacterItemType.Head;
}
