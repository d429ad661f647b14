using TavroParty.Engine.Objects;

namespace TavroParty.Costumes;

/// <summary>The catalogue of costume items. Holds no records yet.</summary>
public class CostumeItemsLibrary : Component
{
}
