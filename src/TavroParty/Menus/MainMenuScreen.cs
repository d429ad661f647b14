using TavroParty.Core;
using TavroParty.Engine;
using TavroParty.Engine.Objects;
using TavroParty.Framework;
using TavroParty.Services;

namespace TavroParty.Menus;

/// <summary>
/// The home screen: the minigame tiles and the five tabs of the bottom bar (Home, Customize, Shop,
/// Leaderboard, Settings). A tile starts its minigame when the player's rank allows it. The back key asks
/// whether to quit. After the very first round it points the player to the customize screen.
/// </summary>
public sealed class MainMenuScreen : BaseMenu
{
    public const string LeaderboardOfflineText = "The leaderboard needs an internet connection. Connect and try again!";

    public GameObject? homeActiveState, homeInActiveState;
    public GameObject? costumeActiveState, costumeInActiveState;
    public GameObject? shopActiveState, shopInActiveState;
    public GameObject? leaderboardActiveState, leaderboardInActiveState;
    public GameObject? settingsActiveState, settingsInActiveState;
    public RectTransform? scrollViewContent;
    public float initialPos_x, initialPos_y, initialPos_z;
    [NonCopied] public PlayerProfileManager? player;

    private readonly Action onStackChanged;
    private MenuController? watching;

    public MainMenuScreen()
    {
        type = MenuType.MainMenuScreen;
        onStackChanged = SyncTabs;
    }

    public override void Init()
    {
        base.Init();
        // The highlight follows the stack whatever changed it: a tab, Back, the back key or a pop-up closing.
        if (menuController != null && watching != menuController)
        {
            if (watching != null) watching.stackChanged -= onStackChanged;
            menuController.stackChanged += onStackChanged;
            watching = menuController;
        }
    }

    protected override void OnDestroy()
    {
        if (watching != null) watching.stackChanged -= onStackChanged;
        watching = null;
    }

    /// <summary>Highlights the tab of the screen shown: the topmost tab screen of the stack (a pop-up over it keeps its tab).</summary>
    public void SyncTabs()
    {
        if (menuController == null) return;
        var stack = menuController.currentMenus;
        for (int i = stack.Count - 1; i >= 0; i--)
        {
            if (!IsTabScreen(stack[i].Type)) continue;
            SetButtonsActiveState(stack[i].Type);
            return;
        }
    }

    public static bool IsTabScreen(MenuType menu) => menu is MenuType.MainMenuScreen or MenuType.SettingsScreen
        or MenuType.CustomizationScreen or MenuType.ShopScreen or MenuType.Leaderboard;

    /// <summary>Opens a tab's screen in place of whatever tab screen is open, right over the main menu.</summary>
    private void OpenTab(MenuType menu, string arguments)
    {
        if (menuController == null) return;
        if (menuController.currentMenus.Count > 0 && menuController.currentMenus[0].Type == MenuType.MainMenuScreen)
            menuController.CloseAllAboveBase();
        menuController.ShowMenu(menu, arguments);
    }

    public override void Enable(string arguments)
    {
        base.Enable(arguments);
        SetButtonsActiveState(MenuType.MainMenuScreen);
        UpdateValues();
        if (scrollViewContent != null)
        {
            var p = scrollViewContent.anchoredPosition;
            initialPos_x = p.X;
            initialPos_y = p.Y;
            initialPos_z = scrollViewContent.anchoredZ;
        }
        player = GameManager.instance?.profileManager ?? PlayerProfileManager.instance;
        if (GameManager.showCustomizeIntroThisSession) UIHelper.instance?.ShowCustomizeIntroPopup();
    }

    public override void Disable()
    {
        base.Disable();
        if (scrollViewContent != null)
        {
            scrollViewContent.anchoredPosition = new System.Numerics.Vector2(initialPos_x, initialPos_y);
            scrollViewContent.anchoredZ = initialPos_z;
        }
    }

    public override void UpdateValues() => base.UpdateValues();

    protected override void Update() => MyUpdate();

    public override void HandleBackButton() => BackButtonCallback();

    /// <summary>On the main menu itself the back key asks whether to quit; under a pop-up it does nothing.</summary>
    public void BackButtonCallback()
    {
        if (menuController != null && menuController.currentMenus.Count > 0 && menuController.IsOnTop(MenuType.MainMenuScreen))
            menuController.ShowMenu(MenuType.QuitScreen, "");
    }

    public void SetButtonsActiveState(MenuType menu)
    {
        switch (menu)
        {
            case MenuType.MainMenuScreen:
            case MenuType.SettingsScreen:
            case MenuType.CustomizationScreen:
            case MenuType.ShopScreen:
            case MenuType.Leaderboard:
                Tab(homeActiveState, homeInActiveState, menu == MenuType.MainMenuScreen);
                Tab(costumeActiveState, costumeInActiveState, menu == MenuType.CustomizationScreen);
                Tab(shopActiveState, shopInActiveState, menu == MenuType.ShopScreen);
                Tab(leaderboardActiveState, leaderboardInActiveState, menu == MenuType.Leaderboard);
                Tab(settingsActiveState, settingsInActiveState, menu == MenuType.SettingsScreen);
                break;
        }
    }

    private static void Tab(GameObject? active, GameObject? inactive, bool on)
    {
        active?.SetActive(on);
        inactive?.SetActive(!on);
    }

    private bool TopIs(MenuType menu) => menuController != null && menuController.currentMenus.Count > 0 && menuController.IsOnTop(menu);

    // ---- tabs ----

    public void HomeScreen()
    {
        if (TopIs(MenuType.MainMenuScreen)) return;
        MenuSounds.Play(MenuSounds.IconSelection);
        SetButtonsActiveState(MenuType.MainMenuScreen);
        menuController?.ShowMenu(MenuType.MainMenuScreen, "");
    }

    public void CustomizationCallback()
    {
        if (TopIs(MenuType.CustomizationScreen)) return;
        MenuSounds.Play(MenuSounds.IconSelection);
        SetButtonsActiveState(MenuType.CustomizationScreen);
        OpenTab(MenuType.CustomizationScreen, "PreviousMenu");
    }

    /// <summary>
    /// Until the leaderboard screen exists in the scene the tab says the leaderboard needs a connection.
    /// </summary>
    public void LeaderboardCallback()
    {
        if (TopIs(MenuType.Leaderboard)) return;
        MenuSounds.Play(MenuSounds.IconSelection);
        if (menuController?.FindMenu(MenuType.Leaderboard) == null)
        {
            UIHelper.instance?.CreateSingleButtonPopup(LeaderboardOfflineText, "Ok", TavroImages.Worried, null);
            return;
        }
        SetButtonsActiveState(MenuType.Leaderboard);
        OpenTab(MenuType.Leaderboard, "PreviousMenu");
    }

    public void SettingsCallback()
    {
        if (TopIs(MenuType.SettingsScreen)) return;
        MenuSounds.Play(MenuSounds.IconSelection);
        SetButtonsActiveState(MenuType.SettingsScreen);
        OpenTab(MenuType.SettingsScreen, "PreviousMenu");
    }

    /// <summary>The Shop tab (false) or a wallet counter's more-currency button (true), which shows the end of the list.</summary>
    public void ShopCallback(bool hud)
    {
        if (TopIs(MenuType.ShopScreen))
        {
            if (!hud) return;
            menuController!.GetShopScreen()?.SetScrollPosition(0f);
        }
        else OpenTab(MenuType.ShopScreen, hud ? ShopScreen.FromHudArgument : "PreviousMenu");
        SetButtonsActiveState(MenuType.ShopScreen);
        MenuSounds.Play(MenuSounds.IconSelection);
    }

    // ---- tiles ----

    private bool MayPlay(MiniGame game)
    {
        MenuSounds.Play(MenuSounds.ButtonTap);
        int rank = (player ?? GameManager.instance?.profileManager ?? PlayerProfileManager.instance)?.GetPlayerRank() ?? 1;
        if (MinigamesLibrary.IsMiniGameUnlocked(game, rank)) return true;
        // A locked tile answers the tap: its padlock shakes and the rank it needs swells.
        var tiles = gameObject.GetComponentsInChildren<MinigameMenuItem>(includeInactive: true);
        for (int i = 0; i < tiles.Count; i++)
            if (tiles[i].gameType == game) tiles[i].ShowLocked();
        return false;
    }

    /// <summary>Floor Is Lava's tile.</summary>
    public void Game1BtnCallback()
    {
        if (!MayPlay(MiniGame.FloorIsLava)) return;
        AudioManager.instance?.PlayMusic(Track.FloorIsLava, false);
        World.Current.Scenes.LoadScene(SceneIndexes.FloorIsLava);
    }

    /// <summary>Food or Not Food's tile.</summary>
    public void Game2BtnCallback()
    {
        if (!MayPlay(MiniGame.FoodOrNotFood)) return;
        FONFbuttonCallback();
    }

    /// <summary>Risky River's tile.</summary>
    public void Game3BtnCallback()
    {
        if (!MayPlay(MiniGame.RiskyRiver)) return;
        RiskyRiverButtonCallback();
    }

    public void FONFbuttonCallback()
    {
        AudioManager.instance?.PlayMusic(Track.FoodOrNotFood, false);
        StartRound(SceneIndexes.FoodOrNotFood);
    }

    public void RiskyRiverButtonCallback()
    {
        AudioManager.instance?.PlayMusic(Track.RiskyRiver, false);
        StartRound(SceneIndexes.RiskyRiver);
    }

    private static void StartRound(int scene)
    {
        var store = UserController.store;
        store.SetInt(Constants.ShowInstructions, 1);
        store.SetInt(Constants.BonusScreenFlow, 0);
        World.Current.Scenes.LoadScene(scene);
    }

    // ---- start-up prompts ----

    public void ShowAdsPersonalizationPopup() => UIHelper.instance?.EnableAdPersonalizationPopup();

    public void ShowRateUsPopup() => UIHelper.instance?.ShowRateUsPopup();
}
