using TavroParty.Engine.Objects;

namespace TavroParty.Minigames.FoodOrNotFood;

/// <summary>A place beside the character where one item hovers at a time.</summary>
public sealed class FONSpawnPosition : Component
{
    public const int Free = 0;
    public const int Occupied = 1;

    /// <summary>0 free, 1 occupied.</summary>
    public int status;

    public void SetStatus(int value) => status = value;

    public int GetStatus() => status;
}
