/*
 * Plays the customize screen as a player would, tapping buttons by their scene paths in a menu
 * game built on a fixed seed, and checks the wallet, the profile, the inventory and what is shown.
 * Most tests call Open, which sets the balances and enters by the bottom bar, then tap unlock and
 * step the game until the roulette is over. Payment happens on the tap and the winner is revealed
 * later, so several tests act in between: a second tap, the back key, a change of tab, leaving the
 * screen. Two small fakes stand in for the leaderboard and the video network, and the last test
 * counts the bytes a spin allocates.
 */
using TavroParty.Core;
using TavroParty.Costumes;
using TavroParty.Menus;
using TavroParty.Services;
using TavroParty.Testing;

namespace TavroParty.Tests.Menus;

/// <summary>The customize screen dresses the character and sells the next item of a group through a roulette, through its real buttons.</summary>
public sealed class CustomizeTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the seed test disposes this game and builds a second one in its place;
    /// Dispose then ends whichever game is held last.
    /// </summary>
    private MenuFixture game;

    public CustomizeTests() => game = new MenuFixture(seed: 21);

    public void Dispose() => game.Dispose();

    private const string Root = "Canvas/CustomizationScreen/";

    private CustomizeScreen Screen => game.Screen<CustomizeScreen>();
    private CostumeItemInventory Inventory => GameManager.instance!.costumeItemsInventory;

    /// <summary>
    /// The prepare callback runs after the balances are set, so it can add owned or worn items or
    /// override the money. The default of 100 bucks is below the first price of 200, so a test that
    /// wants a spin must pass more.
    /// </summary>
    private void Open(int bucks = 100, int diamonds = 0, Action<PlayerProfileManager>? prepare = null)
    {
        game.Start(p =>
        {
            p.SetStandardCurrency(bucks);
            p.SetPremiumCurrency(diamonds);
            prepare?.Invoke(p);
        });
        game.TapAndSettle("Canvas/BottomBar/CustomizeTab");
        Assert.Equal(MenuType.CustomizationScreen, game.Menus.GetMenuType());
    }

    /// <summary>
    /// Builds the path from the enum names, so Head, Common and 6 give
    /// Canvas/CustomizationScreen/ContainerHead/Content/HeadCommon/Grid/Item6. Renaming an enum
    /// member or a scene object breaks the lookup.
    /// </summary>
    private string Button(CharacterItemType slot, Rarity rarity, int id) => Root + "Container" + slot + "/Content/" + slot + rarity + "/Grid/Item" + id;

    /// <summary>
    /// Fails the test if the roulette is still running when the time limit is reached. It also
    /// serves after a refused spin, where the flag is already false.
    /// </summary>
    private void SpinToTheEnd() => Assert.True(game.Host.RunUntil(() => !Screen.unlockRandomSequenceRunning, 5f));

    /// <summary>
    /// Reads the inventory, not the profile, and leaves out exclusive items. A fresh player has no
    /// common head in this list although head 6 is worn, which is why tests can ask for a Single
    /// item after one spin.
    /// </summary>
    private List<int> OwnedOf(CharacterItemType slot, Rarity rarity) =>
        Inventory.GetUnlockedCostumeItems().Where(i => i.itemType == slot && i.itemRarity == rarity && !i.isExclusive).Select(i => i.itemID).ToList();

    [Fact]
    public void A_fresh_player_sees_the_first_head_page_with_the_price_in_bucks_and_the_owned_items()
    {
        Open();
        Assert.Same(Screen.headPips[0], Screen.currentPip);
        Assert.True(game.IsShown(Root + "Heading/CommonText"));
        Assert.False(game.IsShown(Root + "Heading/PrevButton"));
        Assert.True(game.IsShown(Root + "Heading/NextButton"));
        Assert.Equal("200", Screen.unlockButton!.costUnlocked!.text);
        // With 100 bucks against a price of 200 the button takes its LockedButton look. The price
        // is still written to costUnlocked, the label read above.
        Assert.True(game.IsShown(Root + "UnlockButton/LockedButton/BucksIcon"));
        Assert.False(game.IsShown(Root + "UnlockButton/UnlockedButton"));
        // activeSelf reads the item's own flag, so the check does not depend on whether the page
        // around it is on display.
        Assert.True(game.Find(Button(CharacterItemType.Head, Rarity.Legendary, 26)).activeSelf);
        // Head 26 is owned from the start and must show the unlocked picture, while head 18 below
        // is not owned and must show the locked one. Same compares the texture object itself.
        var pug = game.Find(Button(CharacterItemType.Head, Rarity.Legendary, 26)).GetComponent<CostumeMenuItem>()!;
        Assert.Same(GameManager.instance!.costumeItemsLibrary.GetItemUnlockedThumbnails(26), pug.ItemImage!.texture);
        var robot = game.Find(Button(CharacterItemType.Head, Rarity.Rare, 18)).GetComponent<CostumeMenuItem>()!;
        Assert.Same(GameManager.instance!.costumeItemsLibrary.GetItemLockedThumbnails(18), robot.ItemImage!.texture);
        Assert.True(game.Find(Button(CharacterItemType.Head, Rarity.Common, 6)).GetComponent<CostumeMenuItem>()!.isGlowing);
        Assert.Contains(Constants.AnalyticEvents.CustomizeMenuVisited, game.Events);
    }

    [Fact]
    public void A_spin_charges_once_unlocks_and_equips_the_winner_and_raises_the_next_price()
    {
        Open(bucks: 1000);
        var before = OwnedOf(CharacterItemType.Head, Rarity.Common);
        game.Tap(Root + "UnlockButton");
        Assert.True(Screen.unlockRandomSequenceRunning);
        // The price leaves the wallet on the tap, 1000 - 200 = 800, before a winner is shown. The
        // same figure is checked again after the reveal to prove that nothing is charged there.
        Assert.Equal(800, game.Wallet.GetStandardCurrency());
        SpinToTheEnd();

        // Single fails on no new item as well as on two, so this line also proves that one spin
        // gives one item.
        var won = OwnedOf(CharacterItemType.Head, Rarity.Common).Except(before).Single();
        // Ids 7 to 17 are the eleven common heads on sale; the default head 6 must not be won.
        Assert.InRange(won, 7, 17);
        Assert.Equal(800, game.Wallet.GetStandardCurrency());
        Assert.Equal(won, game.Profile.GetHeadID());
        Assert.Contains(won, game.Profile.GetUnlockedCostumeItemIDs());
        var button = game.Find(Button(CharacterItemType.Head, Rarity.Common, won)).GetComponent<CostumeMenuItem>()!;
        Assert.True(button.isGlowing);
        Assert.Same(GameManager.instance!.costumeItemsLibrary.GetItemUnlockedThumbnails(won), button.ItemImage!.texture);
        Assert.Equal("500", Screen.unlockButton!.costUnlocked!.text);
        Assert.Contains(Constants.AnalyticEvents.CommonOutFitsPurchased, game.Events);
        Assert.Contains(MenuSounds.CostumePurchase, game.Sounds);
        Assert.Single(Engine.Objects.GameObject.FindObjectsOfType<ConfettiBurst>());
        // The confetti has to remove itself, so the game runs on long enough for the burst to end
        // and then none may be left.
        game.Host.Run(5.2f);
        Assert.Empty(Engine.Objects.GameObject.FindObjectsOfType<ConfettiBurst>());
    }

    [Fact]
    public void The_same_seed_wins_the_same_item()
    {
        Open(bucks: 1000);
        game.Tap(Root + "UnlockButton");
        SpinToTheEnd();
        int first = game.Profile.GetHeadID();
        // The first game is ended before the second is built, since managers are reached through
        // static instances that hold one game at a time. The second needs the same seed, balance
        // and taps for the draw to match.
        game.Dispose();

        game = new MenuFixture(seed: 21);
        Open(bucks: 1000);
        game.Tap(Root + "UnlockButton");
        SpinToTheEnd();
        Assert.Equal(first, game.Profile.GetHeadID());
    }

    [Fact]
    public void The_roulette_flashes_the_other_locked_items_a_fifth_of_a_second_apart()
    {
        Open(bucks: 1000);
        game.Tap(Root + "UnlockButton");
        var page = Screen.currentPip!.GetAllButtonsInPip();
        int flashes = 0;
        // An item glows for several frames, so a flash is counted only when the glowing id
        // changes. No item has the id -1, so the first one counts.
        int lastGlowing = -1;
        while (Screen.unlockRandomSequenceRunning)
        {
            var glowing = page.Where(b => b.isGlowing).Select(b => b.id).ToList();
            Assert.True(glowing.Count <= 1, "one item glows at a time");
            if (glowing.Count == 1 && glowing[0] != lastGlowing) { flashes++; lastGlowing = glowing[0]; }
            // Stepping comes last in the loop: once a step ends the roulette the loop stops, and
            // the glow of the revealed winner is not counted as a flash.
            game.Host.Step();
        }
        // Eleven common heads are locked: ten others flash, then the winner is revealed.
        Assert.Equal(10, flashes);
    }

    /// <summary>
    /// The cases sit on both sides of the price of 200: 200 bucks buys and leaves 0, while 199 is
    /// refused and stays 199.
    /// </summary>
    [Theory]
    [InlineData(200, 0, true)]
    [InlineData(199, 199, false)]
    [InlineData(0, 0, false)]
    public void A_spin_needs_the_price_and_exactly_the_price_is_enough(int bucks, int left, bool unlocks)
    {
        Open(bucks: bucks);
        int ownedBefore = OwnedOf(CharacterItemType.Head, Rarity.Common).Count;
        game.Tap(Root + "UnlockButton");
        SpinToTheEnd();
        Assert.Equal(left, game.Wallet.GetStandardCurrency());
        Assert.Equal(ownedBefore + (unlocks ? 1 : 0), OwnedOf(CharacterItemType.Head, Rarity.Common).Count);
    }

    [Fact]
    public void A_double_tap_on_unlock_charges_once()
    {
        // The balance could pay for a second spin, so only the guard against a running roulette
        // can stop it. One charge leaves 4800; another at 200 or 500 would leave 4600 or 4300.
        Open(bucks: 5000);
        var unlock = game.Find(Root + "UnlockButton");
        game.Tap(unlock);
        game.Tap(unlock);
        SpinToTheEnd();
        Assert.Equal(4800, game.Wallet.GetStandardCurrency());
        Assert.Single(OwnedOf(CharacterItemType.Head, Rarity.Common));
    }

    [Fact]
    public void A_group_with_nothing_left_hides_unlock_and_charges_nothing()
    {
        // The second argument of Range is a count, so this gives ids 7 to 17, the whole common
        // head group.
        var all = Enumerable.Range(7, 11).ToArray();
        Open(bucks: 100000, prepare: p => p.SetUnlockedCostumeItemIDs(all));
        // The ids were written to the profile, so the inventory is loaded again first and the
        // button refreshed after it, because the button's state depends on what is owned.
        GameManager.instance!.costumeItemsInventory.Initialize();
        Screen.UpdateUnlockButtonStatus();
        Assert.False(game.IsShown(Root + "UnlockButton"));
        // A hidden button cannot be tapped, so the callback is called directly to show that it
        // refuses by itself when nothing is left to win.
        Screen.UnlockButtonCallback();
        Assert.False(Screen.unlockRandomSequenceRunning);
        Assert.Equal(100000, game.Wallet.GetStandardCurrency());
    }

    [Fact]
    public void The_back_key_and_the_tabs_wait_for_the_roulette_and_the_item_is_kept()
    {
        Open(bucks: 1000);
        game.Tap(Root + "UnlockButton");
        // Both inputs must be ignored while the roulette runs: the menu and the item type stay as
        // they were. The same back key works once the spin is over.
        game.PressBack();
        game.Tap(Root + "Tabs/BodyTab");
        Assert.Equal(MenuType.CustomizationScreen, game.Menus.GetMenuType());
        Assert.Equal(CharacterItemType.Head, Screen.currentItemType);
        SpinToTheEnd();
        Assert.Single(OwnedOf(CharacterItemType.Head, Rarity.Common));
        game.PressBack();
        Assert.Equal(new[] { MenuType.MainMenuScreen }, game.Stack);
    }

    [Fact]
    public void Leaving_during_the_roulette_keeps_and_equips_the_paid_item()
    {
        Open(bucks: 1000);
        game.Tap(Root + "UnlockButton");
        // Stops partway through the roulette. The home tab, unlike the screen's own tabs, is
        // obeyed at this point, and leaving must finish the paid spin at once instead of dropping
        // it.
        game.Host.Run(0.3f);
        game.Tap("Canvas/BottomBar/HomeTab");
        Assert.False(game.IsShown("Canvas/CustomizationScreen"));
        Assert.False(Screen.unlockRandomSequenceRunning);
        var won = OwnedOf(CharacterItemType.Head, Rarity.Common).Single();
        Assert.Equal(won, game.Profile.GetHeadID());
        Assert.Equal(800, game.Wallet.GetStandardCurrency());
    }

    [Fact]
    public void A_legendary_page_is_paid_in_diamonds_and_has_no_video()
    {
        // 45 diamonds pay the first legendary price of 40 and leave 5. The next price is 90, so
        // the affordable look of the button must be gone at the end.
        Open(diamonds: 45);
        game.Tap(Root + "Heading/NextButton");
        game.Tap(Root + "Heading/NextButton");
        Assert.Equal(Rarity.Legendary, Screen.currentRarity);
        Assert.Equal("40", Screen.unlockButton!.costUnlocked!.text);
        Assert.True(game.IsShown(Root + "UnlockButton/UnlockedButton/DiamondsIcon"));
        Assert.False(game.IsShown(Root + "UnlockButton/UnlockedButton/BucksIcon"));
        Assert.False(game.IsShown(Root + "WatchAdGroup"));
        game.Host.Run(0.5f);

        game.Tap(Root + "UnlockButton");
        SpinToTheEnd();
        Assert.Equal(5, game.Wallet.GetPremiumCurrency());
        Assert.Contains(Constants.AnalyticEvents.LegendaryOutFitsPurchased, game.Events);
        Assert.Equal("90", Screen.unlockButton.costUnlocked.text);
        Assert.False(game.IsShown(Root + "UnlockButton/UnlockedButton"));
    }

    [Fact]
    public void Tapping_the_equipped_item_takes_it_off_and_the_costume_goes_to_the_leaderboard()
    {
        // The recorder is put in place before the screen opens, so that it receives the reports
        // made from then on.
        var report = new RecordingLeaderboard();
        MenuServices.leaderboard = report;
        Open(prepare: p =>
        {
            p.SetUnlockedCostumeItemIDs(new[] { 18 });
            p.SetHeadID(18);
        });
        GameManager.instance!.costumeItemsInventory.Initialize();
        game.Tap(Root + "Heading/NextButton");
        game.Host.Run(0.5f);
        game.Tap(Button(CharacterItemType.Head, Rarity.Rare, 18));
        // Taking off the worn head does not leave the slot empty: it falls back to the default
        // head 6, which then glows and is the last id reported.
        Assert.Equal(6, game.Profile.GetHeadID());
        Assert.True(game.Find(Button(CharacterItemType.Head, Rarity.Common, 6)).GetComponent<CostumeMenuItem>()!.isGlowing);
        Assert.Equal(new[] { 0, 0, 27, 0, 6 }, report.costumes.Last());

        // A locked item does nothing when tapped.
        game.Tap(Button(CharacterItemType.Head, Rarity.Rare, 19));
        Assert.Equal(6, game.Profile.GetHeadID());

        game.PressBack();
        Assert.True(report.saves >= 1);
    }

    [Fact]
    public void A_watched_video_gives_bucks_and_starts_only_that_tabs_cool_down()
    {
        Open(bucks: 100);
        // With this flag on, the tap pays the reward without the test having to play or close a
        // video.
        AdsManager.instance!.debugNoAds = true;
        game.Tap(Root + "Tabs/BodyTab");
        game.Host.Run(0.3f);
        game.Tap(Root + "WatchAdGroup/AdButton");

        Assert.Equal(600, game.Wallet.GetStandardCurrency());
        Assert.Equal("500" + ShopScreen.BucksAddedText, game.Popups.singleButtonTitle!.text);
        Assert.True(game.IsShown(Root + "WatchAdGroup/TimerParent"));
        Assert.False(game.IsShown(Root + "WatchAdGroup/AdButton"));
        // Two texts are accepted because the clock may pass a second between the tap and the
        // reading.
        Assert.Contains(game.Text(Root + "WatchAdGroup/TimerParent/TimeLabel"), new[] { "30 : 00", "29 : 59" });
        Assert.NotEqual(0, game.Profile.GetCustomizeScreenAdTimestampBody());
        Assert.Contains(Constants.AnalyticEvents.NumberOfAdsForFreeBucksOnCustomizeScreen, game.Events);

        // The reward pop-up is closed before the head tab is tapped. That tab must still offer its
        // video, as the cool-down was stored for the body tab alone.
        game.Tap("PopupCanvas/SingleButtonPopup/CardHolder/Button");
        game.Tap(Root + "Tabs/HeadTab");
        Assert.True(game.IsShown(Root + "WatchAdGroup/AdButton"));
        Assert.False(game.IsShown(Root + "WatchAdGroup/TimerParent"));
    }

    [Fact]
    public void Without_a_video_the_player_is_told_so()
    {
        Open();
        // The network is swapped after the screen has opened, so availability has to be asked for
        // at the tap. The refusal must leave the 100 bucks as they were.
        AdsManager.instance!.network = new NoVideos();
        game.Tap(Root + "WatchAdGroup/AdButton");
        Assert.Equal(CustomizeScreen.NoAdsText, game.Popups.singleButtonTitle!.text);
        Assert.Equal(100, game.Wallet.GetStandardCurrency());
    }

    /// <summary>
    /// Minutes and seconds are both padded to two digits, so 1745 seconds reads 29 : 05. A time
    /// already past, such as -5, is held at zero and shows no minus sign.
    /// </summary>
    [Theory]
    [InlineData(29 * 60 + 5, "29 : 05")]
    [InlineData(30 * 60, "30 : 00")]
    [InlineData(59, "00 : 59")]
    [InlineData(0, "00 : 00")]
    [InlineData(-5, "00 : 00")]
    public void Cool_down_label(int seconds, string text) =>
        Assert.Equal(text, CustomizeScreenAdButton.FormatRemaining(TimeSpan.FromSeconds(seconds)));

    [Fact]
    public void The_customize_badge_shows_when_an_unlock_is_affordable_and_hides_on_the_screen()
    {
        // Starts without Open, because the badge has to be seen from the main menu first. Adding
        // 100 reaches the price of 200 exactly, and the badge must react with no frame stepped in
        // between.
        game.Start(p => p.SetStandardCurrency(100));
        var badge = game.Find("Canvas/BottomBar/CustomizeTab").GetComponent<CustomizeButtonBadge>()!;
        Assert.False(badge.isShown);
        game.Wallet.AddStandardCurrency(100);
        Assert.True(badge.isShown);
        game.TapAndSettle("Canvas/BottomBar/CustomizeTab");
        Assert.False(badge.isShown);
        game.PressBack();
        Assert.True(badge.isShown);
    }

    private sealed class RecordingLeaderboard : ICostumeLeaderboard
    {
        public readonly List<int[]> costumes = new();
        public int saves;
        /// <summary>
        /// A span cannot be stored in a list, and its memory may be reused by the caller, so each
        /// report is copied into an array of its own.
        /// </summary>
        public void SetUserCostumeIDs(ReadOnlySpan<int> costumeIds) => costumes.Add(costumeIds.ToArray());
        public void SaveUserCostumeIDsToDB() => saves++;
    }

    /// <summary>
    /// A network that never has a video. Its events have empty accessors, so handlers may be added
    /// and removed but are not kept or called.
    /// </summary>
    private sealed class NoVideos : IRewardedVideoNetwork
    {
        public event Action? RewardEarned { add { } remove { } }
        public event Action? Closed { add { } remove { } }
        public event Action? Opened { add { } remove { } }
        public event Action<string>? ShowFailed { add { } remove { } }
        public void Initialize(string appKey) { }
        public void SetNetworkTracking(bool on) { }
        public void SetConsent(bool consent) { }
        public bool IsRewardedVideoAvailable() => false;
        public void ShowRewardedVideo(AdPlacement placement) { }
        public void OnApplicationPause(bool paused) { }
    }

    [Fact]
    public void The_roulette_makes_no_garbage_from_the_tap_that_pays_to_the_reveal_of_the_winner()
    {
        Open(bucks: 100000);
        // The position is worked out once, outside the measured steps, so that finding the button
        // does not count as garbage of the spin.
        var at = Engine.Hosting.HeadlessHost.CentreOf(game.Find(Root + "UnlockButton"));
        long least = long.MaxValue;
        // The first spin compiles the path; of the next ones the least is kept (the runtime may recompile a
        // hot loop on a busy machine and allocate while it does; a step's own garbage shows in every spin).
        for (int spin = 0; spin < 4; spin++)
        {
            // Press and release are measured apart, each with the frame that handles it. One round
            // each, since repeating them would start from a different state.
            long total = Allocations.Steady(() => { game.Host.PointerDown(at); game.Host.Step(); }, rounds: 1);
            // The click pays, records the item as owned and writes the owned list's text into the store in place.
            total += Allocations.Steady(() => { game.Host.PointerUp(at); game.Host.Step(); }, rounds: 1);
            Assert.True(Screen.unlockRandomSequenceRunning);
            int frames = 0;
            bool revealed = false;
            // Every step of the roulette, the frame that reveals and equips the winner, and the burst after it.
            for (int after = 0; after < 20; frames++)
            {
                total += Allocations.Steady(() => game.Host.Step(), rounds: 1);
                // From the revealing step on, after counts each step, so the loop covers that step
                // and 19 more.
                if (!Screen.unlockRandomSequenceRunning) { revealed = true; after++; }
                Assert.True(frames < 600, "the roulette never ended");
            }
            // The loop adds 20 frames from the reveal on, so more than 20 means the roulette was
            // still running after at least one measured step.
            Assert.True(revealed && frames > 20, $"{frames} frames of roulette");
            game.Host.Run(1.5f);
            if (spin > 0) least = Math.Min(least, total);
        }
        // The smallest total of the last three spins must be zero, so a single spin free of
        // garbage is enough to pass.
        Assert.Equal(0, least);
    }
}
