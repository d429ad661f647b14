using System.Globalization;
using TavroParty.Core;
using TavroParty.Costumes;
using TavroParty.Engine.Objects;
using TavroParty.Engine.UI;

namespace TavroParty.Menus;

/// <summary>
/// The free-bucks video button of the customize screen. Each tab (head, body, legs) has its own cool-down:
/// after a video on a tab, that tab shows a countdown ("29 : 05") instead of the button until
/// <see cref="cooldownTime"/> has passed. The last view of each tab is a stored date value in the profile.
/// </summary>
public sealed class CustomizeScreenAdButton : Component
{
    public CustomizeScreen? customizeScreen;
    public GameObject? adButton;
    public Label? rewardAmountLabel;
    public GameObject? timerParent;
    public Label? timeLabel;
    public TimeSpan cooldownTime = TimeSpan.FromMinutes(30);
    public CharacterItemType currentTab = CharacterItemType.Head;

    /// <summary>The clock the cool-down runs on; the system's UTC clock unless a test sets one.</summary>
    [NonCopied] public Func<DateTime> utcNow = static () => DateTime.UtcNow;
    [NonCopied] private int shownSeconds = -1;

    private static PlayerProfileManager? Profile => GameManager.instance?.profileManager ?? PlayerProfileManager.instance;

    public void UpdateRewardAmount(int givenAmount)
    {
        if (rewardAmountLabel != null) rewardAmountLabel.text = "+" + CurrencyFormat.Format(givenAmount);
    }

    /// <summary>The stored time of the tab's last video (the earliest time when never set).</summary>
    public long LastAdViewTimeStamp(CharacterItemType givenType)
    {
        var p = Profile;
        if (p == null) return 0;
        return givenType switch
        {
            CharacterItemType.Head => p.GetCustomizeScreenAdTimestampHead(),
            CharacterItemType.Body => p.GetCustomizeScreenAdTimestampBody(),
            CharacterItemType.Legs => p.GetCustomizeScreenAdTimestampLegs(),
            _ => 0,
        };
    }

    /// <summary>Time since the tab's last video; a stored value that is not a date counts as never.</summary>
    public TimeSpan Elapsed(CharacterItemType tab)
    {
        DateTime last;
        try
        {
            last = DateTime.FromBinary(LastAdViewTimeStamp(tab)).ToUniversalTime();
        }
        catch (ArgumentException)
        {
            last = DateTime.MinValue;
        }
        return utcNow() - last;
    }

    public void UpdateForTab(CharacterItemType givenTab)
    {
        currentTab = givenTab;
        bool ready = Elapsed(givenTab) > cooldownTime;
        adButton?.SetActive(ready);
        timerParent?.SetActive(!ready);
        shownSeconds = -1;
        if (!ready) ShowRemaining();
    }

    public void HandleAdViewed(CharacterItemType givenTab)
    {
        var p = Profile;
        long now = utcNow().ToBinary();
        switch (givenTab)
        {
            case CharacterItemType.Head: p?.SetCustomizeScreenAdTimestampHead(now); break;
            case CharacterItemType.Body: p?.SetCustomizeScreenAdTimestampBody(now); break;
            case CharacterItemType.Legs: p?.SetCustomizeScreenAdTimestampLegs(now); break;
        }
        UpdateForTab(givenTab);
    }

    protected override void Update()
    {
        if (timerParent == null || !timerParent.activeSelf) return;
        if (Elapsed(currentTab) > cooldownTime)
        {
            UpdateForTab(currentTab);
            return;
        }
        ShowRemaining();
    }

    private void ShowRemaining()
    {
        var remaining = cooldownTime - Elapsed(currentTab);
        int total = Math.Max(0, (int)remaining.TotalSeconds);
        // The label changes once a second; in between nothing is written.
        if (total == shownSeconds || timeLabel == null) return;
        shownSeconds = total;
        timeLabel.text = FormatRemaining(remaining);
    }

    /// <summary>Minutes and seconds, each at least 0 and two digits, joined by " : " (29 : 05).</summary>
    public static string FormatRemaining(TimeSpan remaining)
    {
        int minutes = Math.Max(0, (int)remaining.TotalMinutes);
        int seconds = Math.Max(0, remaining.Seconds);
        return minutes.ToString("00", CultureInfo.InvariantCulture) + " : " + seconds.ToString("00", CultureInfo.InvariantCulture);
    }
}
