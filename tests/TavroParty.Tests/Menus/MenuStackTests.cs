/*
 * Checks MenuController against a small scene of counting menus, without the real screens. The
 * constructor resets shared state, builds a canvas with four menus, loads it, and leaves the main
 * menu alone on the stack and at rest. The tests then call ShowMenu and BackButtonCallback
 * directly and compare the controller's stack with the objects that are really active. Time moves
 * only when the host is stepped, which lets the fly-in be checked at chosen moments.
 */
using System.Numerics;
using TavroParty.Engine.Hosting;
using TavroParty.Engine.Objects;
using TavroParty.Engine.UI;
using TavroParty.Menus;
using TavroParty.Tests.Support;

namespace TavroParty.Tests.Menus;

/// <summary>The menu stack on its own: full screens replace what is shown, pop-ups stack over it, Back re-shows what lies beneath.</summary>
public sealed class MenuStackTests
{
    private readonly HeadlessHost host;
    private readonly MenuController controller;
    /// <summary>
    /// Filled by Add while the scene is being built, so it is empty until the constructor has
    /// loaded the scene.
    /// </summary>
    private readonly Dictionary<MenuType, CountingMenu> menus = new();

    /// <summary>A menu that counts how it is opened and refreshed.</summary>
    private sealed class CountingMenu : BaseMenu
    {
        /// <summary>
        /// Enables counts full openings and refreshes counts value updates; a menu uncovered by
        /// Back should raise the second and not the first.
        /// </summary>
        public int enables, refreshes;
        public override void Enable(string arguments) { enables++; base.Enable(arguments); }
        public override void UpdateValues() => refreshes++;
    }

    public MenuStackTests()
    {
        // The static state and the in-memory store must be in place before the scene loads,
        // because the controller picks its first menu as it starts.
        GameFixture.ForgetRun();
        MenuFixture.ForgetMenus();
        UserController_StoreIsMemory();
        host = new HeadlessHost(1);
        host.World.MakeCurrent();
        host.World.Scenes.Register(1, "Menus", _ =>
        {
            var canvas = UIBuilder.Canvas(MenuController.CanvasName);
            canvas.gameObject.AddComponent<MenuController>();
            Add(canvas.transform, MenuType.MainMenuScreen, popup: false);
            Add(canvas.transform, MenuType.SettingsScreen, popup: true);
            Add(canvas.transform, MenuType.ShopScreen, popup: true);
            Add(canvas.transform, MenuType.CharacterSelectScreen, popup: false);
        });
        host.World.Scenes.LoadScene(1);
        host.Step(2);
        controller = MenuController.instance!;
        // Without a profile the stack opens on character creation; these cases start from the main menu.
        controller.ClearMenusList();
        controller.ShowMenu(MenuType.MainMenuScreen, "");
        // A fly-in takes about 1.33 seconds, so 1.5 leaves the main menu at rest before a test
        // begins.
        host.Run(1.5f);
    }

    private static void UserController_StoreIsMemory() => Core.UserController.store = new Engine.Storage.MemoryPreferenceStore();

    private void Add(Transform canvas, MenuType type, bool popup)
    {
        var element = UIBuilder.Element(canvas, type.ToString());
        // The element rests 300 units above the centre, which gives the fly-in a clear direction:
        // straight up and out.
        var flying = UIBuilder.Element(element, "Flying").Place(Anchors.Center, new Vector2(0f, 300f), new Vector2(100f, 100f));
        var menu = element.gameObject.AddComponent<CountingMenu>();
        menu.type = type;
        menu.isPopup = popup;
        menu.animatedElements = new[] { flying.gameObject };
        menus[type] = menu;
    }

    private List<MenuType> Stack => controller.currentMenus.Select(m => m.Type).ToList();

    /// <summary>
    /// Looks at the objects themselves rather than the controller's list, so a menu taken off the
    /// stack but left active is caught. Sorting by enum value makes the result independent of
    /// dictionary order.
    /// </summary>
    private IEnumerable<MenuType> Shown => menus.Where(kv => kv.Value.gameObject.activeSelf).Select(kv => kv.Key).OrderBy(t => t);

    /// <summary>Steps: "show X" or "back"; then the stack and the shown menus, bottom first.</summary>
    [Theory]
    [InlineData("show SettingsScreen", "MainMenuScreen SettingsScreen", "MainMenuScreen SettingsScreen")]
    [InlineData("show SettingsScreen|back", "MainMenuScreen", "MainMenuScreen")]
    [InlineData("show CharacterSelectScreen", "CharacterSelectScreen", "CharacterSelectScreen")]
    [InlineData("show CharacterSelectScreen|show MainMenuScreen", "MainMenuScreen", "MainMenuScreen")]
    [InlineData("back", "", "")]
    [InlineData("show SettingsScreen|show ShopScreen|back", "MainMenuScreen SettingsScreen", "MainMenuScreen SettingsScreen")]
    [InlineData("show SettingsScreen|show ShopScreen|show MainMenuScreen", "MainMenuScreen", "MainMenuScreen")]
    [InlineData("show QuitScreen", "MainMenuScreen", "MainMenuScreen")]
    [InlineData("show SettingsScreen|back|back", "", "")]
    public void Stack_operations(string steps, string stack, string shown)
    {
        Assert.Equal(new[] { MenuType.MainMenuScreen }, Stack);
        // For example, "show SettingsScreen|show ShopScreen|back" grows the stack to three menus
        // and then drops the shop, leaving the main menu and the settings. QuitScreen was not
        // added to this scene, so showing it changes nothing.
        foreach (var step in steps.Split('|'))
        {
            // This calls the controller rather than pressing the key, so Back on the last menu
            // empties the stack instead of asking to quit.
            if (step == "back") controller.BackButtonCallback("PreviousMenu");
            else controller.ShowMenu(Enum.Parse<MenuType>(step["show ".Length..]), "");
            host.Step();
        }
        Assert.Equal(Parse(stack), Stack);
        Assert.Equal(Parse(shown).OrderBy(t => t), Shown);
    }

    /// <summary>
    /// Removing empty entries turns "" into an empty list, the expected result when the last menu
    /// is closed; Enum.Parse would throw on an empty piece.
    /// </summary>
    private static List<MenuType> Parse(string list) =>
        list.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Enum.Parse<MenuType>).ToList();

    [Fact]
    public void Back_from_a_pop_up_refreshes_the_menu_beneath_without_its_opening_animation()
    {
        var main = menus[MenuType.MainMenuScreen];
        // Counts are compared with these starting values because the constructor has already
        // opened the main menu.
        int enables = main.enables, refreshes = main.refreshes;
        controller.ShowMenu(MenuType.SettingsScreen, "");
        controller.BackButtonCallback("PreviousMenu");
        Assert.Equal(enables, main.enables);
        Assert.Equal(refreshes + 1, main.refreshes);
        Assert.False(main.isAnimating);
    }

    [Fact]
    public void A_full_screen_shown_again_flies_in_and_settles_exactly_at_its_place_after_about_four_thirds_of_a_second()
    {
        var settings = menus[MenuType.SettingsScreen];
        var element = settings.animatedElements[0].transform;
        controller.ShowMenu(MenuType.SettingsScreen, "");
        host.Step();
        // It starts 500 units further out along its direction from the screen's centre.
        Assert.True(element.localPosition.Y > 500f, $"starts outside: {element.localPosition.Y}");
        // The two runs bracket the end of the animation: still moving after about 1.2 seconds,
        // finished after about 1.4.
        host.Run(1.2f);
        Assert.True(settings.isAnimating);
        host.Run(0.2f);
        Assert.False(settings.isAnimating);
        // The comparison has no tolerance, so the last frame must set the resting place itself and
        // not merely come close to it.
        Assert.Equal(new Vector3(0f, 300f, 0f), element.localPosition);
    }

    [Fact]
    public void A_menu_closed_during_its_fly_in_opens_again_from_the_start_and_ends_in_place()
    {
        var settings = menus[MenuType.SettingsScreen];
        var element = settings.animatedElements[0].transform;
        controller.ShowMenu(MenuType.SettingsScreen, "");
        host.Run(0.3f);
        // At 0.3 seconds the element is still far out. A second opening that took this position as
        // its goal would fail the final check.
        controller.BackButtonCallback("");
        Assert.False(settings.gameObject.activeSelf);
        controller.ShowMenu(MenuType.SettingsScreen, "");
        host.Run(1.5f);
        Assert.Equal(new Vector3(0f, 300f, 0f), element.localPosition);
    }

    [Fact]
    public void An_unknown_type_does_nothing()
    {
        // PauseScreen has no menu in this scene, so the request must leave the stack and its top
        // untouched.
        controller.ShowMenu(MenuType.PauseScreen, "");
        Assert.Equal(new[] { MenuType.MainMenuScreen }, Stack);
        Assert.True(controller.IsOnTop(MenuType.MainMenuScreen));
    }
}
