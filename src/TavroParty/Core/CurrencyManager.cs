using TavroParty.Engine.Diagnostics;
using TavroParty.Engine.Objects;

namespace TavroParty.Core;

/// <summary>
/// The wallet: the only path that changes bucks (standard currency) and diamonds (premium currency). The
/// balances live in the profile and reach the store on every change; after each change a static
/// notification tells badges and labels to refresh, even when the amount did not move.
/// </summary>
public sealed class CurrencyManager : Component
{
    public PlayerProfileManager? profileManager;

    /// <summary>Raised after every change of bucks.</summary>
    public static event Action? standardCurrencyPotentiallyUpdatedEvent;

    /// <summary>Raised after every change of diamonds.</summary>
    public static event Action? premiumCurrencyPotentiallyUpdatedEvent;

    protected override void Awake() => profileManager = PlayerProfileManager.instance ?? GameObject.FindObjectOfType<PlayerProfileManager>();

    private PlayerProfileManager? Profile
    {
        get
        {
            if (profileManager == null || profileManager.IsDestroyed)
                profileManager = PlayerProfileManager.instance ?? GameObject.FindObjectOfType<PlayerProfileManager>();
            if (profileManager == null) Log.Error("wallet: no player profile exists; balances cannot be read or changed");
            return profileManager;
        }
    }

    public int GetStandardCurrency() => Profile?.GetStandardCurrency() ?? 0;
    public int GetPremiumCurrency() => Profile?.GetPremiumCurrency() ?? 0;

    public void SetStandardCurrency(int amount)
    {
        var p = Profile;
        if (p == null) return;
        p.SetStandardCurrency(amount);
        standardCurrencyPotentiallyUpdatedEvent?.Invoke();
    }

    public void SetPremiumCurrency(int amount)
    {
        var p = Profile;
        if (p == null) return;
        p.SetPremiumCurrency(amount);
        premiumCurrencyPotentiallyUpdatedEvent?.Invoke();
    }

    /// <summary>A plain 32-bit sum, not clamped; a negative amount takes bucks away without a check.</summary>
    public void AddStandardCurrency(int amount) => SetStandardCurrency(unchecked(GetStandardCurrency() + amount));

    public void AddPremiumCurrency(int amount) => SetPremiumCurrency(unchecked(GetPremiumCurrency() + amount));

    /// <summary>Spends bucks. A negative amount or one above the balance is refused: false, and nothing changes.</summary>
    public bool DeductStandardCurrency(int amount)
    {
        if (!CanSpend(amount, GetStandardCurrency(), "bucks")) return false;
        AddStandardCurrency(-amount);
        return true;
    }

    /// <summary>Spends diamonds. A negative amount or one above the balance is refused: false, and nothing changes.</summary>
    public bool DeductPremiumCurrency(int amount)
    {
        if (!CanSpend(amount, GetPremiumCurrency(), "diamonds")) return false;
        AddPremiumCurrency(-amount);
        return true;
    }

    private bool CanSpend(int amount, int balance, string currency)
    {
        if (Profile == null) return false;
        if (amount < 0)
        {
            Log.Warning($"wallet: refused to spend a negative amount ({amount}) of {currency}");
            return false;
        }
        if (amount > balance)
        {
            Log.Warning($"wallet: refused to spend {amount} {currency} with a balance of {balance}");
            return false;
        }
        return true;
    }
}
