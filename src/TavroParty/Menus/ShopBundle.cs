using TavroParty.Core;

namespace TavroParty.Menus;

/// <summary>An exchange of the shop: so many diamonds for so many bucks, and the event that counts its sales.</summary>
public sealed record ShopBundle(string key, int diamonds, int bucks, string analyticsEvent)
{
    public static readonly ShopBundle Small = new("smallCashBundle", 5, 1200, Constants.AnalyticEvents.BuckBundle1Bought);
    public static readonly ShopBundle Medium = new("mediumCashBundle", 28, 7800, Constants.AnalyticEvents.BuckBundle2Bought);
    public static readonly ShopBundle Large = new("largeCashBundle", 120, 36000, Constants.AnalyticEvents.BuckBundle3Bought);

    public static readonly IReadOnlyList<ShopBundle> All = new[] { Small, Medium, Large };

    /// <summary>The bundle with the key, or null for a key the shop does not sell.</summary>
    public static ShopBundle? Find(string? key)
    {
        for (int i = 0; i < All.Count; i++)
            if (string.Equals(All[i].key, key, StringComparison.Ordinal)) return All[i];
        return null;
    }
}
