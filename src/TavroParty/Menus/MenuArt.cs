using System.Numerics;
using TavroParty.Engine;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Rendering;
using TavroParty.Engine.UI;

namespace TavroParty.Menus;

/// <summary>
/// The menus' pictures: the SVG art under assets/art at its own size (the size it has on the 1080 × 1920
/// canvas, so it stays sharp up to full-screen windows), through the shared texture library, with the
/// nine-slice borders of the art kit.
/// </summary>
public static class MenuArt
{
    public const string MenuBackground = "art/menu/menu_background.svg";
    public const string TileFoodOrNotFood = "art/menu/tile_food_or_not_food.svg";
    public const string TileFloorIsLava = "art/menu/tile_floor_is_lava.svg";
    public const string TileRiskyRiver = "art/menu/tile_risky_river.svg";
    public const string Logo = "art/logo/logo.svg";

    public const string HostHappyBucks = "art/host/tavro_happy_bucks.svg";
    public const string HostHappyDiamond = "art/host/tavro_happy_diamond.svg";
    public const string HostPointing = "art/host/tavro_pointing.svg";
    public const string HostWorried = "art/host/tavro_worried.svg";
    public const string HostAvatar = "art/host/tavro_avatar.svg";

    public const string ButtonBlue = "art/ui/button_blue.svg";
    public const string ButtonGreen = "art/ui/button_green.svg";
    public const string ButtonGrey = "art/ui/button_grey.svg";
    public const string ButtonOrange = "art/ui/button_orange.svg";
    public const string ButtonRed = "art/ui/button_red.svg";
    public const string Panel = "art/ui/panel.svg";
    public const string PanelDark = "art/ui/panel_dark.svg";
    public const string SpeechBubble = "art/ui/speech_bubble.svg";
    public const string XPBarFrame = "art/ui/xp_bar_frame.svg";
    public const string XPBarFill = "art/ui/xp_bar_fill.svg";
    public const string RankBadge = "art/ui/rank_badge.svg";
    public const string Confetti = "art/ui/confetti.svg";
    public const string Coin = "art/ui/coin.svg";

    public const string IconBucks = "art/ui/icon_bucks.svg";
    public const string IconDiamond = "art/ui/icon_diamond.svg";
    public const string IconStar = "art/ui/icon_star.svg";
    public const string IconLock = "art/ui/icon_lock.svg";
    public const string IconBack = "art/ui/icon_back.svg";
    public const string IconClose = "art/ui/icon_close.svg";
    public const string IconSettings = "art/ui/icon_settings.svg";
    public const string IconPlay = "art/ui/icon_play.svg";
    public const string IconHome = "art/ui/icon_home.svg";
    public const string IconShop = "art/ui/icon_shop.svg";
    public const string IconTrophy = "art/ui/icon_trophy.svg";
    public const string IconShirt = "art/ui/icon_shirt.svg";
    public const string IconVideo = "art/ui/icon_video.svg";
    public const string IconArrow = "art/ui/icon_arrow.svg";
    public const string IconWatch = "art/ui/icon_watch.svg";

    /// <summary>Nine-slice borders of the kit, in pixels of the art.</summary>
    public static readonly Insets ButtonBorder = Insets.All(40f);
    public static readonly Insets PanelBorder = Insets.All(48f);
    public static readonly Insets SpeechBubbleBorder = new(130f, 50f, 50f, 120f);
    public static readonly Insets XPBarFrameBorder = new(36f, 28f, 36f, 28f);
    public static readonly Insets XPBarFillBorder = new(24f, 16f, 24f, 16f);

    /// <summary>The menus' art at its own size, for a background load; the backdrop is drawn at the window's size instead.</summary>
    public static IEnumerable<(string path, float scale)> All() =>
        typeof(MenuArt).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string) && (string)f.GetRawConstantValue()! != MenuBackground)
            .Select(f => ((string)f.GetRawConstantValue()!, 1f));

    /// <summary>The full-screen backdrop behind a menu, drawn at the window's pixel size (the splash's own, so shared with it).</summary>
    public static Image Backdrop(Transform parent)
    {
        var backdrop = UIBuilder.Image(parent, "Backdrop", (UISprite?)null, Vector2.Zero);
        backdrop.rectTransform.Stretch();
        ScreenSizedArt.Attach(backdrop, MenuBackground);
        return backdrop;
    }

    /// <summary>Reads (or rasterises) the backdrop at the window's size on a worker.</summary>
    public static Task PreloadBackdrop()
    {
        float scale = ScreenSizedArt.ScaleFor(World.Current.Screen.canvasScale);
        return ScreenSizedArt.Preload(MenuBackground, scale);
    }

    private static readonly object gate = new();
    private static readonly Dictionary<string, UISprite> sprites = new(StringComparer.Ordinal);

    /// <summary>The picture at its own size, from the shared texture library.</summary>
    public static Texture Texture(string path) => TextureLibrary.Load(path);

    /// <summary>The whole picture as a sprite, with a nine-slice border when given.</summary>
    public static UISprite Sprite(string path, Insets border = default)
    {
        var t = Texture(path);
        lock (gate)
        {
            string key = border.IsZero ? path : path + "#" + border;
            if (sprites.TryGetValue(key, out var s) && ReferenceEquals(s.texture, t)) return s;
            // The library's stand-in for missing art is a small checkerboard, which cannot carry a border.
            s = TextureLibrary.IsStandIn(t) || border.IsZero ? new UISprite(t) : new UISprite(t, border);
            sprites[key] = s;
            return s;
        }
    }

    public static UISprite Button(string path) => Sprite(path, ButtonBorder);
}
