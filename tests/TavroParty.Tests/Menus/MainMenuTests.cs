/*
 * Runs the real main menu scene through a MenuFixture and checks what the player would see, hear
 * and be taken to. A test prepares the profile in Start's callback, which runs before the menu
 * scene loads, then taps objects by path or presses keys, lets time pass, and reads the menu
 * stack, the shown objects, the active scene and the recorded sounds. Order matters: the fixture's
 * Menus, Screen and Audio need Start to have run, and a screen still flying in needs a settle
 * before its buttons are tapped.
 */
using TavroParty.Core;
using TavroParty.Framework;
using TavroParty.Menus;
using TavroParty.Services;

namespace TavroParty.Tests.Menus;

/// <summary>The main menu's tiles start a minigame only at the rank it needs; its tabs and the back key move between screens.</summary>
public sealed class MainMenuTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so stored values, sounds and
    /// the menu stack start fresh; Dispose then tears the run down, because the menus also use
    /// static state and events.
    /// </summary>
    private readonly MenuFixture game = new();

    public void Dispose() => game.Dispose();

    private const string Tiles = "Canvas/MainMenuScreen/GameList/Content/";

    /// <summary>
    /// Gives exactly the XP at which a rank begins, so a case for rank 6 sits on the lower edge of
    /// that rank.
    /// </summary>
    private static int XpForRank(int rank) => XPCalculator.GetXPRequiredForRank(rank);

    /// <summary>
    /// A null scene and track mean the tile must refuse the tap. The ranks straddle the limits:
    /// RiskyRiverTile still refuses at 5 and loads at 6, while FloorIsLavaTile refuses at 1 and
    /// loads at 3.
    /// </summary>
    [Theory]
    [InlineData(1, "FoodOrNotFoodTile", "FoodOrNotFood", Track.FoodOrNotFood)]
    [InlineData(1, "FloorIsLavaTile", null, null)]
    [InlineData(2, "RiskyRiverTile", null, null)]
    [InlineData(3, "FloorIsLavaTile", "FloorIsLava", Track.FloorIsLava)]
    [InlineData(5, "RiskyRiverTile", null, null)]
    [InlineData(6, "RiskyRiverTile", "RiskyRiver", Track.RiskyRiver)]
    public void A_tile_loads_its_minigame_only_from_its_unlock_rank(int rank, string tile, string? scene, Track? track)
    {
        // Seven is a marker that differs from the 1 a game with instructions stores, so the later
        // checks can tell an untouched setting from a rewritten one.
        game.Game.Store.SetInt(Constants.ShowInstructions, 7);
        game.Start(p => p.SetPlayerXP(XpForRank(rank)));
        // Drops whatever was recorded during start-up, so the tap sound found below must come from
        // the tap.
        game.Sounds.Clear();

        game.Tap(Tiles + tile);
        // The scene change is read after one more frame, which gives the load requested by the tap
        // time to take effect.
        game.Host.Step();

        Assert.Contains(MenuSounds.ButtonTap, game.Sounds);
        // A refused tap still makes the button sound, but the scene, the music and the stored 7
        // must all be left as they were.
        if (scene == null)
        {
            Assert.Equal(SceneIndexes.MainMenuSceneName, game.ActiveScene);
            Assert.Equal(Track.MainMenu, game.Audio.lastPlayedTrack);
            Assert.Equal(7, game.Game.Store.GetInt(Constants.ShowInstructions));
            return;
        }
        Assert.Equal(scene, game.ActiveScene);
        Assert.Equal(track, game.Audio.lastPlayedTrack);
        // Food or Not Food and Risky River start with their instructions and a fresh continue count.
        int expectedInstructions = scene == "FloorIsLava" ? 7 : 1;
        Assert.Equal(expectedInstructions, game.Game.Store.GetInt(Constants.ShowInstructions));
        // Reading with a default of -1 makes a missing key fail, so the zero must really have been
        // stored.
        if (scene != "FloorIsLava") Assert.Equal(0, game.Game.Store.GetInt(Constants.BonusScreenFlow, -1));
    }

    /// <summary>
    /// The number appears from two stars on: one star expects an empty label, two expect "2". A
    /// locked tile shows the level it needs instead.
    /// </summary>
    [Theory]
    [InlineData(1, "FloorIsLavaTile", true, "Reach Level 3", 0)]
    [InlineData(1, "RiskyRiverTile", true, "Reach Level 6", 0)]
    [InlineData(1, "FoodOrNotFoodTile", false, "", 0)]
    [InlineData(1, "FoodOrNotFoodTile", false, "", 1)]
    [InlineData(1, "FoodOrNotFoodTile", false, "2", 2)]
    [InlineData(3, "FloorIsLavaTile", false, "5", 5)]
    public void Tiles_show_their_lock_state_and_stars(int rank, string tile, bool locked, string text, int stars)
    {
        // Rank and stars are set before the scene loads, so the tiles pick them up as they are
        // built, with no refresh by hand.
        game.Start(p =>
        {
            p.SetPlayerXP(XpForRank(rank));
            for (int i = 0; i < stars; i++) p.IncrementMinigameStars(tile == "FloorIsLavaTile" ? MiniGame.FloorIsLava : MiniGame.FoodOrNotFood);
        });
        var item = game.Find(Tiles + tile).GetComponent<MinigameMenuItem>()!;

        Assert.Equal(locked, game.IsShown(Tiles + tile + "/" + MinigameMenuItem.LockedTileChildName));
        Assert.Equal(!locked, game.IsShown(Tiles + tile + "/SpeechBubble"));
        Assert.Equal(locked, game.IsShown(Tiles + tile + "/LockedText"));
        if (locked)
        {
            Assert.Equal(text, game.Text(Tiles + tile + "/LockedText"));
            Assert.Same(item.lockTexture, item.statusIcon!.texture);
        }
        else
        {
            Assert.Equal(text, item.starCountLabel!.text);
            Assert.Equal(text, item.starCountLabelShadow!.text);
            // The bright star starts at the first star, one earlier than the number, so a tile
            // with one star has a bright icon and no text.
            Assert.Same(stars > 0 ? item.brightStarTexture : item.dullStarTexture, item.statusIcon!.texture);
        }
    }

    [Fact]
    public void A_coming_soon_tile_stays_blocked_whatever_the_rank()
    {
        game.Start(p => p.SetPlayerXP(XpForRank(50)));
        var item = game.Find(Tiles + "FoodOrNotFoodTile").GetComponent<MinigameMenuItem>()!;
        // The flag is changed after the menu is built, so UpdateStatus must be called to work the
        // tile's state out again. Rank 50 is far above the 6 that the highest tile here needs,
        // which leaves the flag as the reason for the block.
        item.isComingSoon = true;
        item.UpdateStatus();
        Assert.True(item.isBlocked);
        Assert.Equal(MinigameMenuItem.ComingSoonText, item.lockedText!.text);
    }

    [Fact]
    public void Tabs_switch_screens_the_back_key_returns_and_on_the_main_menu_asks_to_quit()
    {
        game.Start();
        Assert.Equal(new[] { MenuType.MainMenuScreen }, game.Stack);
        Assert.True(game.IsShown("Canvas/BottomBar/HomeTab/ActiveState"));

        game.TapAndSettle("Canvas/BottomBar/ShopTab");
        Assert.Equal(new[] { MenuType.MainMenuScreen, MenuType.ShopScreen }, game.Stack);
        Assert.True(game.IsShown("Canvas/BottomBar/ShopTab/ActiveState"));
        Assert.False(game.IsShown("Canvas/BottomBar/HomeTab/ActiveState"));

        // Another tab replaces the shop; Back then leads home.
        game.TapAndSettle("Canvas/BottomBar/SettingsTab");
        Assert.Equal(new[] { MenuType.MainMenuScreen, MenuType.SettingsScreen }, game.Stack);
        Assert.False(game.IsShown("Canvas/ShopScreen"));

        game.PressBack();
        Assert.Equal(new[] { MenuType.MainMenuScreen }, game.Stack);
        Assert.True(game.IsShown("Canvas/BottomBar/HomeTab/ActiveState"));

        // Home from a pile of screens shows the main menu alone, with nothing drawn over it.
        game.TapAndSettle("Canvas/BottomBar/CustomizeTab");
        // There is no settle after this tap: the stack and the hidden screens are checked at once,
        // so going home must not wait for an animation.
        game.Tap("Canvas/BottomBar/HomeTab");
        Assert.Equal(new[] { MenuType.MainMenuScreen }, game.Stack);
        Assert.False(game.IsShown("Canvas/ShopScreen"));
        Assert.False(game.IsShown("Canvas/CustomizationScreen"));
        Assert.True(game.IsShown("Canvas/MainMenuScreen"));

        // With the main menu alone on the stack, Back puts the quit screen over it instead of
        // emptying the stack.
        game.PressBack();
        Assert.Equal(new[] { MenuType.MainMenuScreen, MenuType.QuitScreen }, game.Stack);
        // Lets the quit card come to rest, since the tap aims at the centre of the button where it
        // is at that moment.
        game.Settle();
        game.Tap("Canvas/DialogLayer/QuitScreen/CardHolder/StayButton");
        Assert.Equal(new[] { MenuType.MainMenuScreen }, game.Stack);
    }

    [Fact]
    public void The_back_key_under_a_pop_up_closes_only_the_pop_up()
    {
        game.Start();
        game.Popups.CreateSingleButtonPopup(MainMenuScreen.LeaderboardOfflineText, "Ok", TavroImages.Worried, null);
        game.Settle();
        Assert.True(game.Popups.isAnyPopupShown);

        // Back must be used up by the pop-up. If it also reached the menus, QuitScreen would
        // appear on the stack checked below.
        game.PressBack();
        Assert.False(game.Popups.isAnyPopupShown);
        Assert.Equal(new[] { MenuType.MainMenuScreen }, game.Stack);
    }

    [Fact]
    public void A_press_on_Home_while_home_and_on_Shop_while_in_the_shop_does_nothing()
    {
        game.Start();
        var main = game.Screen<MainMenuScreen>();
        game.Sounds.Clear();
        // Called directly, and the empty sound list shows that the call ended before doing what a
        // real change of tab does.
        main.HomeScreen();
        Assert.Empty(game.Sounds);

        game.TapAndSettle("Canvas/BottomBar/ShopTab");
        game.Sounds.Clear();
        main.ShopCallback(false);
        Assert.Empty(game.Sounds);
        Assert.Equal(new[] { MenuType.MainMenuScreen, MenuType.ShopScreen }, game.Stack);
    }

    [Fact]
    public void The_customize_intro_opens_after_the_first_round_and_show_me_opens_the_customize_screen()
    {
        var dismissed = 0;
        void Count() => dismissed++;
        // The event is static and outlives this test, so the handler is removed in the finally
        // block even when an assertion throws.
        StartupPopupsSequencer.customizeIntroDismissedEvent += Count;
        try
        {
            game.Start(p =>
            {
                // Two flags ask for the intro, one in the profile and one static for the session.
                // Both are set before the menu scene loads, and both must be cleared by the time
                // the intro is on screen.
                p.SetShowCustomizeIntroPopup(true);
                GameManager.showCustomizeIntroThisSession = true;
            });
            Assert.True(game.IsShown("PopupCanvas/CustomizeIntroPopup"));
            // The count is already 1 while the pop-up is still shown, so this event does not wait
            // for the player to close the intro.
            Assert.Equal(1, dismissed);
            Assert.False(game.Profile.GetShowCustomizeIntroPopup());
            Assert.False(GameManager.showCustomizeIntroThisSession);

            game.Settle(0.6f);
            game.Tap("PopupCanvas/CustomizeIntroPopup/CardHolder/ShowMeButton");
            Assert.False(game.IsShown("PopupCanvas/CustomizeIntroPopup"));
            Assert.Equal(MenuType.CustomizationScreen, game.Menus.GetMenuType());
        }
        finally
        {
            StartupPopupsSequencer.customizeIntroDismissedEvent -= Count;
        }
    }

    [Fact]
    public void The_back_key_during_a_fly_in_closes_the_screen_and_it_opens_again_whole()
    {
        game.Start();
        game.Tap("Canvas/BottomBar/ShopTab");
        game.Host.Run(0.2f);
        // Confirms that 0.2 seconds falls inside the fly-in; otherwise Back would be tested on a
        // screen already at rest.
        Assert.True(game.Screen<ShopScreen>().isAnimating);
        game.PressBack();
        Assert.Equal(new[] { MenuType.MainMenuScreen }, game.Stack);
        Assert.False(game.IsShown("Canvas/ShopScreen"));

        game.TapAndSettle("Canvas/BottomBar/ShopTab");
        var shop = game.Screen<ShopScreen>();
        Assert.False(shop.isAnimating);
        // Closing in mid-flight leaves elements away from their places, so the second opening must
        // bring them to the stored final positions, not to where they were interrupted.
        for (int i = 0; i < shop.numAnimatedElements; i++)
            Assert.Equal(shop.animatedElementsFinalPosition[i], shop.animatedElements[i].transform.localPosition);
    }

    [Fact]
    public void The_keyboard_walks_the_tiles_and_Enter_plays()
    {
        game.Start();
        // Tab puts the focus on the first tile. Down and Up then cancel out, so Enter acts on
        // FoodOrNotFoodTile, which is open at the starting rank.
        game.Host.PressKey(Engine.Input.Key.Tab);
        var focus = game.Host.World.GetSystem<Engine.UI.UIInputSystem>().Focus;
        Assert.Equal("FoodOrNotFoodTile", focus.selected?.name);
        game.Host.PressKey(Engine.Input.Key.Down);
        Assert.Equal("FloorIsLavaTile", focus.selected?.name);
        game.Host.PressKey(Engine.Input.Key.Up);
        game.Host.PressKey(Engine.Input.Key.Enter);
        game.Host.Step();
        Assert.Equal("FoodOrNotFood", game.ActiveScene);
    }
}
