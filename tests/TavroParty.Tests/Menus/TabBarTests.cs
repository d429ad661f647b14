using TavroParty.Menus;

namespace TavroParty.Tests.Menus;

/// <summary>
/// The bottom bar: a tab's screen replaces the tab screen open before it, so Back from any tab screen leads
/// home; the highlighted tab always matches the screen shown, whatever changed it.
/// </summary>
public sealed class TabBarTests : IDisposable
{
    private readonly MenuFixture game = new();

    public void Dispose() => game.Dispose();

    private static readonly string[] Tabs = { "Home", "Customize", "Shop", "Settings" };

    private static readonly Dictionary<string, MenuType> TabScreen = new()
    {
        ["Home"] = MenuType.MainMenuScreen,
        ["Customize"] = MenuType.CustomizationScreen,
        ["Shop"] = MenuType.ShopScreen,
        ["Settings"] = MenuType.SettingsScreen,
    };

    private static readonly Dictionary<MenuType, string> ScreenPath = new()
    {
        [MenuType.CustomizationScreen] = "Canvas/CustomizationScreen/",
        [MenuType.ShopScreen] = "Canvas/ShopScreen/",
        [MenuType.SettingsScreen] = "Canvas/SettingsScreen/",
    };

    /// <summary>The tabs drawn highlighted now.</summary>
    private List<string> Highlighted() => Tabs.Where(t => game.IsShown("Canvas/BottomBar/" + t + "Tab/ActiveState")).ToList();

    private void Do(string step)
    {
        switch (step)
        {
            case "Escape": game.PressBack(); break;
            case "Arrow": game.Tap(ScreenPath[game.Stack[^1]] + "BackButton"); break;
            default: game.Tap("Canvas/BottomBar/" + step + "Tab"); break;
        }
        game.Settle(0.4f);
    }

    /// <summary>Steps (tabs pressed, Escape, the screen's back arrow), then the stack and the tab lit.</summary>
    [Theory]
    [InlineData("Customize", "MainMenuScreen CustomizationScreen", "Customize")]
    [InlineData("Customize Shop Settings", "MainMenuScreen SettingsScreen", "Settings")]
    [InlineData("Customize Shop Settings Escape", "MainMenuScreen", "Home")]
    [InlineData("Customize Shop Arrow", "MainMenuScreen", "Home")]
    [InlineData("Shop Customize Shop Customize Arrow", "MainMenuScreen", "Home")]
    [InlineData("Settings Shop Escape Customize", "MainMenuScreen CustomizationScreen", "Customize")]
    [InlineData("Customize Settings Home", "MainMenuScreen", "Home")]
    [InlineData("Shop Shop", "MainMenuScreen ShopScreen", "Shop")]
    public void A_tab_replaces_the_tab_screen_before_it_and_the_highlight_follows(string steps, string stack, string lit)
    {
        game.Start();
        foreach (var step in steps.Split(' ')) Do(step);
        Assert.Equal(stack, string.Join(" ", game.Stack));
        Assert.Equal(new[] { lit }, Highlighted());
        // What is shown is the top of the stack, and nothing of a replaced tab screen stays drawn.
        foreach (var (tab, type) in TabScreen)
            if (type != MenuType.MainMenuScreen) Assert.Equal(game.Stack[^1] == type, game.Menu(type).gameObject.activeSelf);
    }

    [Fact]
    public void A_pop_up_over_settings_keeps_the_settings_tab_lit_and_closing_it_too()
    {
        game.Start();
        Do("Settings");
        game.Tap("Canvas/SettingsScreen/Panel/NameRow/ChangeNameButton");
        game.Settle(0.4f);
        Assert.Equal(MenuType.PlayerNameSettingScreen, game.Stack[^1]);
        Assert.Equal(new[] { "Settings" }, Highlighted());
        game.Tap("Canvas/DialogLayer/PlayerNameSettingScreen/CardHolder/CloseButton");
        game.Settle(0.4f);
        Assert.Equal(new[] { "Settings" }, Highlighted());
        Assert.Equal(MenuType.SettingsScreen, game.Stack[^1]);
    }
}
