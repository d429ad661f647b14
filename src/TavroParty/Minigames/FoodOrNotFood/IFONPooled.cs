namespace TavroParty.Minigames.FoodOrNotFood;

/// <summary>A short-lived round object that is kept and shown again instead of being copied anew.</summary>
public interface IFONPooled
{
    /// <summary>Puts every piece of run-time state back as a fresh copy of its template would have it.</summary>
    void ResetForUse();

    /// <summary>Its turn is over: hidden and handed back to its pool, at the point a removal would happen.</summary>
    void Settle();
}
