/*
 * Checks which start-up prompts a launch shows, when they come, and how the weekly leaderboard
 * reward is owed, paid and settled. LaunchStore seeds a preference store so that the fixture's
 * start counts as a chosen launch, and Sequencer gives the running sequence, whose shown list
 * records the prompts in order. The tests move time with Settle and Host.Run and answer prompts by
 * tapping their buttons. The reward tests follow the pending flag and the payment note, which live
 * in the store and so outlast a stopped run.
 */
using TavroParty.Core;
using TavroParty.Engine.Storage;
using TavroParty.Menus;
using TavroParty.Online;

namespace TavroParty.Tests.Online;

/// <summary>The start-up prompts in their order and timing, and the weekly reward they lead to.</summary>
public class StartupPopupsTests
{
    /// <summary>A store as launch <paramref name="n"/> finds it: character made at launch 1, the consent answered after launch 1.</summary>
    private static MemoryPreferenceStore LaunchStore(int n)
    {
        var store = new MemoryPreferenceStore();
        // The launch adds one to the stored count, so launch 5 needs a stored 4.
        store.SetInt(Constants.Stats.appLaunchCount, n - 1);
        store.SetInt(Constants.Stats.firstLaunchOffset, 0);
        store.SetInt(Constants.Prefs.characterSelectComplete, 1);
        return store;
    }

    /// <summary>
    /// Goes through the static GameManager.instance, so it can be read only after a game has
    /// started. A test that outlives the sequence keeps its own reference.
    /// </summary>
    private static StartupPopupsSequencer Sequencer => GameManager.instance!.startupPopupsSequencer;

    /// <summary>
    /// Launches 5 and 15 ask for a rating and launch 6 shows nothing, which covers both a due
    /// launch and the one right after it.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { "consent" })]
    [InlineData(5, new[] { "rate-us" })]
    [InlineData(6, new string[0])]
    [InlineData(15, new[] { "rate-us" })]
    public void Each_launch_shows_the_prompts_due_in_order_and_waits_for_each_answer(int n, string[] expected)
    {
        var cloud = new FakeCloud { reachable = false };
        using var game = new OnlineFixture(cloud, LaunchStore(n));
        // From launch 2 on the consent counts as answered, so the consent prompt can come up only
        // in the first case.
        game.Menus.Start(p => p.SetAdsPrivacyReplied(n > 1));
        var helper = game.Menus.Popups;
        if (n == 1)
        {
            Assert.True(helper.adPersonalization!.activeSelf);
            // Two seconds without an answer must bring no further prompt: the sequence stands
            // still at the consent until the tap.
            game.Menus.Settle(2f);
            Assert.Equal(new[] { "consent" }, Sequencer.shown);
            game.Menus.Tap("PopupCanvas/AdPersonalization/CardHolder/AgreeButton");
            Assert.True(game.Profile.GetAdsPrivacyReplied());
        }
        if (expected.Contains("rate-us"))
        {
            Assert.True(helper.rateUsPopup!.activeSelf);
            game.Menus.Settle(1f);
            game.Menus.Tap("PopupCanvas/RateUsPopup/CardHolder/NoThanksButton");
        }
        game.Menus.Settle(1f);
        Assert.Equal(expected, Sequencer.shown);
        Assert.False(helper.isAnyPopupShown);
    }

    [Fact]
    public void Offline_the_sequence_waits_a_fifth_of_a_second_shows_the_intro_waits_fifteen_seconds_more_and_ends()
    {
        using var game = new OnlineFixture(new FakeCloud { reachable = false }, LaunchStore(3));
        game.Menus.Start(p => p.SetShowCustomizeIntroPopup(true));
        // The menu has been up for a little over a second and a half: the intro came 0.2 s in.
        var sequencer = Sequencer;
        Assert.Equal(new[] { "customize-intro" }, sequencer.shown);
        Assert.True(game.Menus.Popups.customizeIntroPopup!.activeSelf);
        // The intro came at 0.2 s and the wait after it takes 15 s, so the end is due at about
        // 15.2 s. Thirteen seconds from about 1.6 s reach 14.6 s, still before it, and one second
        // more reaches 15.6 s, past it.
        game.Host.Run(13f);
        Assert.False(sequencer.isFinished);
        game.Host.Run(1f);
        Assert.True(sequencer.isFinished);
        Assert.True(sequencer.IsDestroyed);
    }

    /// <summary>
    /// 50 is the last rewarded place and 51 the first without a reward. 0 is below the first place,
    /// so a plain "at most 50" test would wrongly pay it.
    /// </summary>
    [Theory]
    [InlineData(50L, true)]
    [InlineData(51L, false)]
    [InlineData(0L, false)]
    public void A_reset_launch_owes_the_reward_to_places_one_to_fifty_and_always_sets_the_tip(long position, bool rewarded)
    {
        var cloud = new FakeCloud { currentUser = "me" };
        cloud.records["me"] = new()
        {
            ["qevPlayerName"] = "Zoe", ["qevWeeklyTier"] = 9L, ["qevWeeklyScore"] = 0L, ["qevAllTimeScore"] = 800L,
            ["qevIsWeeklyReset"] = true, ["qevLastWeekTierPosition"] = position, ["qevLastWeekTier"] = 10L,
        };
        using var game = new OnlineFixture(cloud, LaunchStore(3));
        int bucks = 0;
        // The balance is read during set-up, before a reward can be paid, so the later checks
        // measure the payment alone.
        game.StartSignedIn(p => { p.SetPlayerName("Zoe"); bucks = p.GetStandardCurrency(); });
        game.Menus.Settle(1f);
        var popup = game.Menus.Popups.leaderboardRewardsPopup!;
        Assert.Equal(rewarded, popup.activeSelf);
        Assert.True(game.Profile.GetShowLeaderboardRewardsTip());
        // The player's tier is the record's current 9, not last week's 10.
        Assert.Equal(9, game.Leaderboard.GetUserTier());
        // The rest needs an open pop-up, which places without a reward do not get.
        if (!rewarded) return;

        // Quitting now keeps the reward owed: it is cleared only when the bucks are paid.
        Assert.True(game.Profile.GetPendingWeeklyLeaderboardReward());
        game.Menus.Tap("PopupCanvas/LeaderboardRewardsPopup/CardHolder/CollectButton");
        Assert.Equal(bucks + 5000, game.Menus.Wallet.GetStandardCurrency());
        Assert.False(game.Profile.GetPendingWeeklyLeaderboardReward());
        // A second tap lands on the skip button: it ends the flight early and pays nothing more.
        Assert.True(game.Menus.IsShown("PopupCanvas/LeaderboardRewardsPopup/InvisibleSkipButton"));
        game.Menus.Tap("PopupCanvas/LeaderboardRewardsPopup/CardHolder/CollectButton");
        Assert.Equal(100f, popup.GetComponent<LeaderboardRewardsPopup>()!.cashToHUDAnimator!.animationSpeedMultiplier);
        // The pop-up closes itself once the flight has ended, and the balance is read again after
        // that to catch a late second payment.
        Assert.True(game.WaitFor(() => !popup.activeSelf, 5));
        Assert.Equal(bucks + 5000, game.Menus.Wallet.GetStandardCurrency());
    }

    [Fact]
    public void A_reward_pending_from_an_earlier_launch_opens_at_once_even_offline()
    {
        var store = LaunchStore(4);
        // The stored flag alone is enough to open the reward: the cloud is unreachable here and no
        // record is read.
        store.SetInt(Constants.Prefs.pendingWeeklyLeaderboardReward, 1);
        using var game = new OnlineFixture(new FakeCloud { reachable = false }, store);
        game.Menus.Start();
        game.Host.Run(0.1f);
        Assert.Equal(new[] { "weekly-reward" }, Sequencer.shown);
        Assert.True(game.Menus.Popups.leaderboardRewardsPopup!.activeSelf);
        Assert.Contains(Constants.Audios.VO_LeaderboardReward, game.Menus.Sounds);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_payment_cut_short_by_a_stop_is_settled_at_the_next_start_and_never_paid_twice(bool bucksGotIn)
    {
        // What a run stopped mid-payment leaves: the note of the balance before, the reward still pending.
        var store = LaunchStore(4);
        store.SetInt(Constants.Prefs.pendingWeeklyLeaderboardReward, 1);
        store.SetInt(LeaderboardRewardsPopup.PaymentNoteKey, 100);
        // The note holds the balance before the payment, 100. A balance of 5100 shows that the
        // 5000 arrived, while 100 shows that they did not.
        store.SetInt(Constants.Prefs.standardCurrency, bucksGotIn ? 5100 : 100);
        using var game = new OnlineFixture(new FakeCloud { reachable = false }, store);
        game.Menus.Start();
        game.Host.Run(0.5f);
        // The note goes in both cases; left behind, it would be compared with a later, unrelated
        // balance.
        Assert.False(store.HasKey(LeaderboardRewardsPopup.PaymentNoteKey));
        // If the bucks got in, the reward is closed without a pop-up. If not, it stays pending and
        // the pop-up opens so that it can be collected.
        Assert.Equal(!bucksGotIn, game.Menus.Popups.leaderboardRewardsPopup!.activeSelf);
        Assert.Equal(!bucksGotIn, game.Profile.GetPendingWeeklyLeaderboardReward());
    }
}
