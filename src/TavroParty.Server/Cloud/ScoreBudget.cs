namespace TavroParty.Server.Cloud;

/// <summary>
/// How much a client-written score may grow: a budget that fills at a steady rate with real time up to a cap,
/// and that each accepted increase spends. The rate is well above the fastest play (a tenth of a very high
/// round score every few seconds), the cap holds a week of long days of such play, so an honest player who
/// was offline for a week still syncs in one write, while a forged jump of billions is refused.
/// </summary>
public static class ScoreBudget
{
    /// <summary>The budget available at <paramref name="nowMs"/>, topped up since <paramref name="atMs"/>.</summary>
    public static long Available(long budget, long atMs, long nowMs, RulesOptions rules)
    {
        long elapsedMs = Math.Max(0, nowMs - atMs);
        // Saturate: a long idle time tops up to the cap, never overflows.
        long gained = elapsedMs > long.MaxValue / Math.Max(1, rules.ScoreBudgetPerSecond)
            ? long.MaxValue
            : elapsedMs * rules.ScoreBudgetPerSecond / 1000;
        long total = budget > long.MaxValue - gained ? long.MaxValue : budget + gained;
        return Math.Min(rules.ScoreBudgetCap, total);
    }
}
