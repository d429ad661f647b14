using System.Collections;
using TavroParty.Core;
using TavroParty.Engine.Diagnostics;
using TavroParty.Engine.Objects;
using TavroParty.Engine.UI;
using TavroParty.Framework;
using TavroParty.Menus;

namespace TavroParty.Online;

/// <summary>
/// The weekly reward: the bucks fly to the wallet counter and the pop-up closes once they have landed.
/// The reward stays pending until the bucks are in the wallet, so a player who quits before Collect gets
/// it at the next launch; a payment interrupted half-way is settled at the next start from a note written
/// before it, so the bucks are paid exactly once.
/// </summary>
public class LeaderboardRewardsPopup : Component
{
    public const string DelayedDismissSequence = "DelayedDismiss";
    public const int DefaultRewardAmount = 5000;
    /// <summary>The bucks balance just before a payment, kept until the payment is complete.</summary>
    public const string PaymentNoteKey = "qevWeeklyRewardBalanceBefore";

    public CashToHUDAnimator? cashToHUDAnimator;
    public GameObject? invisibleSkipButton;
    public Label? rewardAmountLabel, rewardAmountLabelShadow;
    public int leaderbaordRewardAmount = DefaultRewardAmount;

    [NonCopied] private bool collected;

    public bool isCollecting => collected;

    protected override void OnEnable() => Initialize();

    public void Initialize()
    {
        collected = false;
        string text = LeaderboardItem.ScoreText(leaderbaordRewardAmount);
        if (rewardAmountLabel != null) rewardAmountLabel.text = text;
        if (rewardAmountLabelShadow != null) rewardAmountLabelShadow.text = text;
        invisibleSkipButton?.SetActive(false);
    }

    public void CollectRewardsButton()
    {
        if (collected) return;
        collected = true;
        MenuSounds.Play(MenuSounds.ButtonTap);
        var wallet = GameManager.instance?.currencyManager;
        var profile = PlayerProfileManager.instance;
        int start = wallet?.GetStandardCurrency() ?? 0;
        Pay(wallet, profile, leaderbaordRewardAmount);
        var hud = GameObject.FindObjectOfType<HUDManager>();
        Engine.Objects.Transform? target = null;
        if (hud != null)
        {
            hud.UpdateCash(start, wallet?.GetStandardCurrency() ?? start + leaderbaordRewardAmount);
            target = hud.GetCashIcon();
        }
        cashToHUDAnimator?.FlyCashToHUD(target);
        StartSequence(DelayedDismiss());
        invisibleSkipButton?.SetActive(true);
    }

    /// <summary>Pays the reward once: a note of the balance first, then the bucks, then the pending flag cleared, then the note removed.</summary>
    public static void Pay(CurrencyManager? wallet, PlayerProfileManager? profile, int amount)
    {
        var store = UserController.store;
        if (profile != null && !profile.GetPendingWeeklyLeaderboardReward())
        {
            Log.Warning("rewards: the weekly reward was already paid; nothing is added");
            return;
        }
        int before = wallet?.GetStandardCurrency() ?? profile?.GetStandardCurrency() ?? 0;
        store.SetInt(PaymentNoteKey, before);
        if (wallet != null) wallet.AddStandardCurrency(amount);
        else profile?.SetStandardCurrency(unchecked(before + amount));
        profile?.SetPendingWeeklyLeaderboardReward(false);
        store.DeleteKey(PaymentNoteKey);
        Log.Info($"rewards: the weekly reward of {amount} bucks is paid");
    }

    /// <summary>
    /// At start: a payment note left by a run that stopped mid-payment says whether the bucks got in. If the
    /// balance moved, they did and the reward is no longer pending; if not, the reward is still owed.
    /// </summary>
    public static void SettleInterruptedPayment(PlayerProfileManager profile)
    {
        var store = UserController.store;
        if (!store.HasKey(PaymentNoteKey)) return;
        int before = store.GetInt(PaymentNoteKey);
        if (profile.GetPendingWeeklyLeaderboardReward() && profile.GetStandardCurrency() != before)
        {
            profile.SetPendingWeeklyLeaderboardReward(false);
            Log.Info("rewards: the last run stopped while paying the weekly reward; it had been paid");
        }
        store.DeleteKey(PaymentNoteKey);
    }

    public void SkipLeaderboardRewardCashAnimation() => cashToHUDAnimator?.SetAnimationSpeedMultiplier(100f);

    private IEnumerator DelayedDismiss()
    {
        while (cashToHUDAnimator != null && !cashToHUDAnimator.IsDestroyed && !cashToHUDAnimator.GetIsAnimationComplete()) yield return null;
        StartupPopupsSequencer.RaiseLeaderboardRewardsDismissed();
        invisibleSkipButton?.SetActive(false);
        gameObject.SetActive(false);
    }
}

/// <summary>Under the Weekly tab: how long until the week ends, from the server's reset time (Monday 00:00 UTC by default).</summary>
public class WeeklyResetCountdown : Component
{
    public Label? label;
    /// <summary>The next reset (UTC); asked of the server when the countdown is shown, else the default schedule.</summary>
    public static DateTime? serverNextReset;

    [NonCopied] private long shownMinute = -1;

    protected override void OnEnable()
    {
        shownMinute = -1;
        var backend = CloudManager.backend;
        if (backend != null && GameManager.device.InternetReachable)
            CloudCalls.Run("the next weekly reset", backend.GetNextWeeklyResetAsync, r => { if (r.Success && r.Value is DateTime t && t > DateTime.UtcNow) serverNextReset = t; });
    }

    protected override void Update()
    {
        var now = DateTime.UtcNow;
        long minute = now.Ticks / TimeSpan.TicksPerMinute;
        if (minute == shownMinute || label == null) return;
        shownMinute = minute;
        label.text = Text(NextReset(now) - now);
    }

    public static DateTime NextReset(DateTime nowUtc)
    {
        if (serverNextReset is DateTime t && t > nowUtc && t - nowUtc <= TimeSpan.FromDays(8)) return t;
        int days = ((int)DayOfWeek.Monday - (int)nowUtc.DayOfWeek + 7) % 7;
        var next = nowUtc.Date.AddDays(days == 0 ? 7 : days);
        return next;
    }

    public static string Text(TimeSpan left)
    {
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        var c = System.Globalization.CultureInfo.InvariantCulture;
        if (left.TotalDays >= 1) return string.Format(c, "New week in {0}d {1}h {2:00}m", (int)left.TotalDays, left.Hours, left.Minutes);
        if (left.TotalHours >= 1) return string.Format(c, "New week in {0}h {1:00}m", left.Hours, left.Minutes);
        return string.Format(c, "New week in {0}m", Math.Max(1, left.Minutes));
    }
}
