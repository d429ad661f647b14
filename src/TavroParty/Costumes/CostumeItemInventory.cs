using TavroParty.Engine.Objects;

namespace TavroParty.Costumes;

/// <summary>The player's costume items and their unlock prices. Owns no items yet.</summary>
public class CostumeItemInventory : Component
{
    public bool isInitialized { get; private set; }

    public virtual void Initialize() => isInitialized = true;
}
