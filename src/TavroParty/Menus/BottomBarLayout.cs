/*
 * Divides a bar 1080 units wide into five equal columns and fills each with one tab: an invisible
 * tap area with a highlighted and a plain look as its children. Build lays the bar and its dark
 * strip, then calls Tab once per column with a handler taken from the main menu. The two looks go
 * straight into the main menu's fields through out parameters, so that object must exist before
 * the bar is built.
 */
using System.Numerics;
using TavroParty.Engine;
using TavroParty.Engine.Objects;
using TavroParty.Engine.UI;

namespace TavroParty.Menus;

/// <summary>
/// Builds the tab bar along the bottom: Home, Customize, Shop, Leaderboard and Settings, each with a
/// highlighted look (raised on an orange key) and a plain one, wired to the main menu's tab handlers.
/// </summary>
public static class BottomBarLayout
{
    /// <summary>
    /// 1080 / 5 = 216 units, which puts the tab centres at 108, 324, 540, 756 and 972; another tab
    /// needs a new divisor.
    /// </summary>
    public const float TabWidth = 1080f / 5f;

    public static RectTransform Build(Transform canvas, MainMenuScreen main)
    {
        var bar = UIBuilder.Element(canvas, "BottomBar");
        bar.Place(Anchors.Bottom, Vector2.Zero, new Vector2(1080f, MenuLayout.BarHeight), Anchors.Bottom);
        var strip = MenuWidgets.Card(bar, "Strip", Vector2.Zero, dark: true);
        strip.rectTransform.Stretch(6f, 6f, 6f, 12f);

        Tab(bar, 0, "Home", MenuArt.IconHome, main.HomeScreen, out main.homeActiveState, out main.homeInActiveState);
        Tab(bar, 1, "Customize", MenuArt.IconShirt, main.CustomizationCallback, out main.costumeActiveState, out main.costumeInActiveState);
        // The shop handler takes an argument, so a lambda wraps it to fit the Action that Tab
        // expects.
        Tab(bar, 2, "Shop", MenuArt.IconShop, () => main.ShopCallback(false), out main.shopActiveState, out main.shopInActiveState);
        Tab(bar, 3, "Ranks", MenuArt.IconTrophy, main.LeaderboardCallback, out main.leaderboardActiveState, out main.leaderboardInActiveState);
        Tab(bar, 4, "Settings", MenuArt.IconSettings, main.SettingsCallback, out main.settingsActiveState, out main.settingsInActiveState);
        return bar;
    }

    private static void Tab(Transform bar, int index, string caption, string icon, Action onClick, out GameObject? active, out GameObject? inactive)
    {
        var tab = MenuWidgets.Box(bar, caption + "Tab", Anchors.BottomLeft, new Vector2(index * TabWidth + TabWidth / 2f, 104f), new Vector2(TabWidth - 8f, 196f));
        // The position passed above includes half a tab width, so it means the tab's centre and
        // needs a centred pivot.
        tab.pivot = new Vector2(0.5f, 0.5f);
        // The clear image gives the button one fixed tap area, whichever of the two looks is
        // showing.
        var hit = tab.gameObject.AddComponent<Image>();
        hit.color = Color.Clear;
        var button = tab.gameObject.AddComponent<Button>();
        button.targetGraphic = hit;
        button.onClick += onClick;

        var on = UIBuilder.Element(tab, "ActiveState");
        var key = UIBuilder.Image(on, "Key", MenuArt.Button(MenuArt.ButtonOrange), new Vector2(196f, 206f));
        key.type = ImageType.Sliced;
        key.raycastTarget = false;
        // The key is taller than the tab and sits 18 units up, so its top reaches 123 above the
        // centre where the tab ends at 98.
        key.rectTransform.Place(Anchors.Center, new Vector2(0f, 18f), new Vector2(196f, 210f));
        MenuWidgets.Icon(on, "Icon", icon, new Vector2(118f, 118f)).rectTransform.Place(Anchors.Center, new Vector2(0f, 42f), new Vector2(118f, 118f));
        var onLabel = MenuWidgets.Caption(on, "Label", caption, 38f);
        onLabel.wrap = false;
        onLabel.rectTransform.Place(Anchors.Bottom, new Vector2(0f, 30f), new Vector2(196f, 50f));

        var off = UIBuilder.Element(tab, "InactiveState");
        MenuWidgets.Icon(off, "Icon", icon, new Vector2(96f, 96f), new Color(0.85f, 0.8f, 0.95f)).rectTransform.Place(Anchors.Center, new Vector2(0f, 24f), new Vector2(96f, 96f));
        var offLabel = MenuWidgets.Text(off, "Label", caption, 34f, MenuWidgets.Muted.WithAlpha(1f));
        offLabel.color = Color.FromHex("#C9B8E8");
        offLabel.wrap = false;
        offLabel.rectTransform.Place(Anchors.Bottom, new Vector2(0f, 22f), new Vector2(196f, 46f));

        // Home, index 0, starts highlighted, and each tab starts with exactly one look active.
        on.gameObject.SetActive(index == 0);
        off.gameObject.SetActive(index != 0);
        active = on.gameObject;
        inactive = off.gameObject;
    }
}
