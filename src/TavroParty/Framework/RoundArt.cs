using TavroParty.Engine;
using TavroParty.Engine.Rendering;
using TavroParty.Engine.UI;

namespace TavroParty.Framework;

/// <summary>
/// The UI kit pictures of the round screens (assets/art/ui and assets/art/host), rasterised once per size
/// at the window's scale through the shared texture library and its disk cache. The nine-slice borders are
/// the ones the kit's pictures were drawn with.
/// </summary>
public static class RoundArt
{
    public const string ButtonBlue = "art/ui/button_blue.svg";
    public const string ButtonGreen = "art/ui/button_green.svg";
    public const string ButtonOrange = "art/ui/button_orange.svg";
    public const string ButtonRed = "art/ui/button_red.svg";
    public const string ButtonGrey = "art/ui/button_grey.svg";
    public const string Panel = "art/ui/panel.svg";
    public const string PanelDark = "art/ui/panel_dark.svg";
    public const string Coin = "art/ui/coin.svg";
    public const string Confetti = "art/ui/confetti.svg";
    public const string IconArrow = "art/ui/icon_arrow.svg";
    public const string IconBucks = "art/ui/icon_bucks.svg";
    public const string IconDiamond = "art/ui/icon_diamond.svg";
    public const string IconWatch = "art/ui/icon_watch.svg";
    public const string IconVideo = "art/ui/icon_video.svg";
    public const string IconHome = "art/ui/icon_home.svg";
    public const string IconRestart = "art/ui/icon_restart.svg";
    public const string IconPause = "art/ui/icon_pause.svg";
    public const string IconPlay = "art/ui/icon_play.svg";
    public const string IconClose = "art/ui/icon_close.svg";
    public const string IconBack = "art/ui/icon_back.svg";
    public const string IconStar = "art/ui/icon_star.svg";
    public const string IconTrophy = "art/ui/icon_trophy.svg";
    public const string IconLock = "art/ui/icon_lock.svg";
    public const string IconShirt = "art/ui/icon_shirt.svg";
    public const string RankBadge = "art/ui/rank_badge.svg";
    public const string Ring = "art/ui/ring.svg";
    public const string SpeechBubble = "art/ui/speech_bubble.svg";
    public const string XPBarFrame = "art/ui/xp_bar_frame.svg";
    public const string XPBarFill = "art/ui/xp_bar_fill.svg";
    public const string HostAvatar = "art/host/tavro_avatar.svg";
    public const string HostPointing = "art/host/tavro_pointing.svg";
    public const string HostHappyBucks = "art/host/tavro_happy_bucks.svg";
    public const string HostHappyDiamond = "art/host/tavro_happy_diamond.svg";
    public const string HostWorried = "art/host/tavro_worried.svg";

    // Nine-slice borders of the kit, in the pictures' own units.
    public static readonly Insets ButtonBorder = Insets.All(40f);
    public static readonly Insets PanelBorder = Insets.All(48f);
    public static readonly Insets SpeechBubbleBorder = new(130f, 50f, 50f, 120f);
    public static readonly Insets XPBarFrameBorder = new(36f, 28f, 36f, 28f);
    public static readonly Insets XPBarFillBorder = new(24f, 16f, 24f, 16f);

    /// <summary>Kit outline and text colours.</summary>
    public static readonly Color Ink = Color.FromHex("#2B1B3D");
    public static readonly Color Cream = Color.FromHex("#FFF6E6");
    public static readonly Color Gold = Color.FromHex("#FFC93C");
    public static readonly Color Dim = Color.FromHex("#1A0F29").WithAlpha(0.78f);

    private static readonly object gate = new();
    private static readonly Dictionary<(string path, int scaleKey, Insets border), UISprite> sprites = new();

    /// <summary>
    /// A kit picture drawn at <paramref name="sizeFactor"/> times its own size on the canvas, rasterised for
    /// the current window so it is drawn close to one texel per pixel.
    /// </summary>
    public static UISprite? Sprite(string relativePath, float sizeFactor = 1f, Insets border = default)
    {
        float canvasScale = World.CurrentOrNull?.Screen.canvasScale ?? 0.5f;
        // Never below half size, so a tiny window does not leave pictures blurred once it grows.
        float scale = MathF.Max(canvasScale, 0.5f) * MathF.Max(sizeFactor, 0.05f);
        int scaleKey = (int)MathF.Round(scale * 1000f);
        var key = (relativePath, scaleKey, border);
        lock (gate)
        {
            if (sprites.TryGetValue(key, out var known)) return known;
        }
        float rasterScale = scaleKey / 1000f;
        // Missing art comes back as the library's stand-in (logged once), which has no border to slice.
        var texture = TextureLibrary.Load(relativePath, rasterScale);
        var pixelBorder = TextureLibrary.IsStandIn(texture) ? default
            : new Insets(border.Left * rasterScale, border.Top * rasterScale, border.Right * rasterScale, border.Bottom * rasterScale);
        var sprite = new UISprite(texture, pixelBorder, rasterScale);
        lock (gate) sprites[key] = sprite;
        return sprite;
    }

    public static UISprite? Button(string relativePath) => Sprite(relativePath, 1f, ButtonBorder);

    public static UISprite? PanelSprite(bool dark = false) => Sprite(dark ? PanelDark : Panel, 1f, PanelBorder);

    /// <summary>The badge of a grade (7 shows F): each grade has its own shape as well as its own letter.</summary>
    public static string GradeBadge(int grade) => grade switch
    {
        0 => "art/ui/grade_star.svg",
        1 => "art/ui/grade_a.svg",
        2 => "art/ui/grade_b.svg",
        3 => "art/ui/grade_c.svg",
        4 => "art/ui/grade_d.svg",
        5 => "art/ui/grade_e.svg",
        _ => "art/ui/grade_f.svg",
    };
}
