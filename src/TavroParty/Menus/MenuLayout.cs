using System.Numerics;
using TavroParty.Engine.Objects;
using TavroParty.Engine.UI;

namespace TavroParty.Menus;

/// <summary>
/// The main menu's frame on the 1080 × 1920 canvas: the HUD along the top, the tab bar along the bottom,
/// and the screens in the region between them, so a screen never covers the counters or the tabs.
/// </summary>
public static class MenuLayout
{
    public const float HudHeight = 200f;
    public const float BarHeight = 220f;

    /// <summary>What a screen opened over the main menu starts with.</summary>
    public readonly record struct ScreenFrame<T>(RectTransform Root, T Screen, Label Title, Button Back);

    /// <summary>A screen opened over the main menu: its region, the screen sliding in with its sound, the opaque
    /// backing, the title and the back button (which calls <paramref name="back"/> of the screen).</summary>
    public static ScreenFrame<T> Screen<T>(Transform canvas, string name, string title, Func<T, Action> back) where T : BaseMenu, new()
    {
        var root = ScreenRegion(canvas, name);
        var screen = root.gameObject.AddComponent<T>();
        screen.openSound = MenuSounds.UISlide;
        ScreenBacking(root);
        return new ScreenFrame<T>(root, screen, Title(root, title), BackButton(root, back(screen)));
    }

    /// <summary>A screen's root: stretched over the region between the HUD and the tab bar.</summary>
    public static RectTransform ScreenRegion(Transform canvas, string name)
    {
        var region = UIBuilder.Element(canvas, name);
        region.Stretch(0f, BarHeight, 0f, HudHeight);
        return region;
    }

    /// <summary>A pop-up screen's opaque backing over its whole region, so the main menu beneath neither shows nor takes taps (nor keeps Tavro's words away).</summary>
    public static Image ScreenBacking(Transform screen)
    {
        var backing = Services.HostBubbleCover.On(MenuWidgets.Card(screen, "Backing", Vector2.Zero, dark: true));
        backing.rectTransform.Stretch(16f, 8f, 16f, 8f);
        return backing;
    }

    /// <summary>A round back button in the top-left corner of a screen.</summary>
    public static Button BackButton(Transform screen, Action onClick)
    {
        var back = MenuWidgets.IconButton(screen, "BackButton", MenuArt.IconBack, onClick, new Vector2(130f, 120f), MenuArt.ButtonBlue, 0.6f);
        back.rectTransform.Place(Anchors.TopLeft, new Vector2(34f, -30f), new Vector2(130f, 120f), Anchors.TopLeft);
        return back;
    }

    /// <summary>A screen title in outlined letters along the top of a screen.</summary>
    public static Label Title(Transform screen, string text)
    {
        var title = MenuWidgets.Caption(screen, "Title", text, 96f, MenuWidgets.Gold);
        title.wrap = false;
        title.rectTransform.Place(Anchors.Top, new Vector2(0f, -40f), new Vector2(700f, 130f), Anchors.Top);
        return title;
    }
}
