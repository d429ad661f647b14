using TavroParty.Core;
using TavroParty.Engine.Objects;
using TavroParty.Services;

namespace TavroParty.Menus;

/// <summary>
/// The main-menu scene's menu stack, on the scene object "Canvas". One full screen is shown at a time with
/// pop-ups stacked over it; <see cref="ShowMenu"/> opens a menu by type and <see cref="BackButtonCallback"/>
/// closes the top one and shows the one below again. At scene start every menu is hidden and either the
/// main menu or, until a character exists, the character creation screen opens.
/// </summary>
public sealed class MenuController : Component
{
    public const string CanvasName = "Canvas";
    public const float DefaultAnimationSpeed = 0.75f;

    public static MenuController? instance { get; internal set; }

    /// <summary>Every menu of the scene in design-time order; filled from the canvas's children when left empty.</summary>
    public List<BaseMenu> menusList = new();
    [NonCopied] public List<BaseMenu> currentMenus = new();
    public float menuAnimationSpeed = DefaultAnimationSpeed;

    /// <summary>
    /// The first child of the canvas drawn above every screen (the pop-up layer). A screen that opens is
    /// moved just below it, so the menu opened last is the one on top; without it screens go last.
    /// </summary>
    public Transform? overlayLayer;

    /// <summary>Raised after every change of the stack (a menu shown, Back, the stack cleared), e.g. for the tab bar's highlight.</summary>
    public event Action? stackChanged;

    protected override void Start()
    {
        instance = this;
        if (menusList.Count == 0) menusList.AddRange(gameObject.GetComponentsInChildren<BaseMenu>(includeInactive: true));
        for (int i = 0; i < menusList.Count; i++)
        {
            menusList[i].Init();
            menusList[i].Disable();
        }

        var profile = PlayerProfileManager.instance;
        var store = UserController.store;
        if (store.HasKey(Constants.FirstLaunch) && profile != null && profile.GetCharacterSelectComplete())
        {
            ShowMenu(MenuType.MainMenuScreen, "");
        }
        else
        {
            ShowMenu(MenuType.CharacterSelectScreen, "");
            store.SetInt(Constants.FirstLaunch, 1);
        }

        var audio = AudioManager.instance;
        if (audio != null && !audio.IsMusicPlaying(Track.MainMenu)) audio.PlayMusic(Track.MainMenu, false);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Opens the first menu of the type. A pop-up goes over the current top. A full screen replaces
    /// everything shown: every other menu on the stack is hidden, so no earlier pop-up screen stays drawn
    /// over it (a menu that is already shown is only refreshed). An unknown type does nothing.
    /// </summary>
    public void ShowMenu(MenuType type, string arguments)
    {
        var menu = FindMenu(type);
        if (menu == null) return;
        if (!menu.IsPopup)
        {
            for (int i = currentMenus.Count - 1; i >= 0; i--)
                if (currentMenus[i] != menu) DisableMenu(currentMenus[i]);
            currentMenus.Clear();
        }
        EnableMenu(menu, arguments);
        currentMenus.Add(menu);
        stackChanged?.Invoke();
    }

    /// <summary>Closes the top menu; the one below it opens again (or, when already shown, is refreshed).</summary>
    public void BackButtonCallback(string arguments)
    {
        if (currentMenus.Count == 0) return;
        if (currentMenus.Count >= 2) EnablePreviousMenu();
        DisablePreviousMenu();
        stackChanged?.Invoke();
    }

    /// <summary>
    /// Closes every menu above the lowest one without re-opening those in between: a tab's screen then
    /// replaces the one open before it instead of stacking over it, so Back always leads home.
    /// </summary>
    public void CloseAllAboveBase()
    {
        while (currentMenus.Count > 1) DisablePreviousMenu();
        if (currentMenus.Count == 1 && !currentMenus[0].gameObject.activeSelf) EnableMenu(currentMenus[0], "");
    }

    public bool IsOnTop(MenuType type) => currentMenus[^1].Type == type;

    public MenuType GetMenuType() => currentMenus[^1].Type;

    /// <summary>Whether this very menu is the top of the stack (false on an empty stack).</summary>
    public bool IsTopMenu(BaseMenu menu) => currentMenus.Count > 0 && currentMenus[^1] == menu;

    public BaseMenu? FindMenu(MenuType type)
    {
        for (int i = 0; i < menusList.Count; i++)
            if (menusList[i] != null && !menusList[i].IsDestroyed && menusList[i].Type == type) return menusList[i];
        return null;
    }

    public ShopScreen? GetShopScreen()
    {
        for (int i = 0; i < menusList.Count; i++)
            if (menusList[i] is ShopScreen shop) return shop;
        return null;
    }

    public float GetMenuAnimationSpeed() => menuAnimationSpeed;

    public void ClearMenusList()
    {
        for (int i = 0; i < currentMenus.Count; i++) DisableMenu(currentMenus[i]);
        currentMenus.Clear();
        stackChanged?.Invoke();
    }

    /// <summary>Opens an inactive menu with its animation; an active one is only refreshed. Either way it comes to the front.</summary>
    internal void EnableMenu(BaseMenu menu, string arguments)
    {
        BringToFront(menu);
        if (!menu.gameObject.activeSelf) menu.Enable(arguments);
        menu.UpdateValues();
    }

    internal void DisableMenu(BaseMenu menu)
    {
        if (menu.gameObject.activeSelf) menu.Disable();
    }

    internal void DisablePreviousMenu()
    {
        var top = currentMenus[^1];
        DisableMenu(top);
        currentMenus.RemoveAt(currentMenus.Count - 1);
    }

    internal void EnablePreviousMenu() => EnableMenu(currentMenus[^2], "");

    private void BringToFront(BaseMenu menu)
    {
        var t = menu.transform;
        var parent = t.parent;
        if (parent == null) return;
        if (overlayLayer != null && overlayLayer.parent == parent)
        {
            int target = overlayLayer.GetSiblingIndex();
            if (t.GetSiblingIndex() < target) target--;
            t.SetSiblingIndex(target);
        }
        else t.SetAsLastSibling();
    }
}
