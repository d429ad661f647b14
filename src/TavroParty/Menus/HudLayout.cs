using System.Numerics;
using TavroParty.Core;
using TavroParty.Engine;
using TavroParty.Engine.Objects;
using TavroParty.Engine.UI;

namespace TavroParty.Menus;

/// <summary>Builds the HUD along the top of the main menu: rank badge and XP bar, bucks and diamonds with their more-currency buttons.</summary>
public static class HudLayout
{
    public static HUDManager Build(Transform canvas)
    {
        var hudRoot = UIBuilder.Element(canvas, "HUD");
        hudRoot.Place(Anchors.Top, Vector2.Zero, new Vector2(1080f, MenuLayout.HudHeight), Anchors.Top);
        var hud = hudRoot.gameObject.AddComponent<HUDManager>();

        var strip = MenuWidgets.Card(hudRoot, "Strip", Vector2.Zero, dark: true);
        strip.rectTransform.Stretch(10f, 16f, 10f, 10f);

        // Rank: the badge with its number, the "LEVEL" caption and the XP bar beside it.
        var badge = MenuWidgets.Icon(hudRoot, "RankBadge", MenuArt.RankBadge, new Vector2(150f, 160f));
        badge.rectTransform.Place(Anchors.Left, new Vector2(100f, 4f), new Vector2(150f, 160f));
        var rank = MenuWidgets.Caption(badge.transform, "RankText", "1", 64f);
        rank.wrap = false;
        rank.rectTransform.Place(Anchors.Center, new Vector2(0f, -6f), new Vector2(110f, 80f));

        var level = MenuWidgets.Caption(hudRoot, "LevelText", "LEVEL", 40f, MenuWidgets.Gold, Alignment.Left);
        level.wrap = false;
        level.rectTransform.Place(Anchors.Left, new Vector2(300f, 36f), new Vector2(220f, 54f));

        var frame = UIBuilder.Image(hudRoot, "XPBar", MenuArt.Sprite(MenuArt.XPBarFrame, MenuArt.XPBarFrameBorder), new Vector2(280f, 58f));
        frame.rectTransform.Place(Anchors.Left, new Vector2(330f, -26f), new Vector2(280f, 58f));
        var fill = UIBuilder.Image(frame.transform, "Fill", MenuArt.Sprite(MenuArt.XPBarFill), new Vector2(256f, 36f));
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillOrigin = FillOrigin.Left;
        fill.fillAmount = 0f;
        fill.raycastTarget = false;

        // Bucks and diamonds: a cream pill with the icon, the amount and a green "+" to the shop.
        var bucks = Counter(hudRoot, "Bucks", MenuArt.IconBucks, new Vector2(-330f, 0f), hud.MoreStandardCurrencyButtonCallback, out var cashText, out var cashIcon);
        var diamonds = Counter(hudRoot, "Diamonds", MenuArt.IconDiamond, new Vector2(-30f, 0f), hud.MorePremiumCurrencyButtonCallback, out var diamondsText, out var diamondsIcon);

        hud.cashText = cashText;
        hud.diamondsText = diamondsText;
        hud.rankText = rank;
        hud.levelText = level;
        hud.xpProgressBar = fill;
        hud.cashIcon = cashIcon;
        hud.diamondsIcon = diamondsIcon;
        _ = bucks;
        _ = diamonds;
        return hud;
    }

    private static RectTransform Counter(Transform hud, string name, string icon, Vector2 rightOffset, Action more, out Label amount, out Transform iconTransform)
    {
        var pill = MenuWidgets.Card(hud, name, new Vector2(240f, 92f));
        pill.rectTransform.Place(Anchors.Right, rightOffset + new Vector2(-120f, 0f), new Vector2(240f, 92f));
        var picture = MenuWidgets.Icon(pill.transform, name + "Icon", icon, new Vector2(100f, 100f));
        picture.rectTransform.Place(Anchors.Left, new Vector2(12f, 4f), new Vector2(100f, 100f));
        amount = MenuWidgets.Text(pill.transform, name + "Text", "0", 50f, MenuWidgets.Ink, Alignment.Center);
        amount.wrap = false;
        amount.rectTransform.Stretch(66f, 10f, 88f, 10f);
        // Inside the pill's right end (its centre half a button in from the edge), so it never pokes past the pill.
        var plus = MenuWidgets.Button(pill.transform, "More" + name, "+", MenuArt.ButtonGreen, more, new Vector2(76f, 76f), 60f);
        plus.rectTransform.Place(Anchors.Right, new Vector2(-8f - 38f, 0f), new Vector2(76f, 76f));
        var label = plus.transform.Find("Label") as RectTransform;
        label?.Stretch(6f, 12f, 6f, 4f);
        iconTransform = picture.transform;
        return pill.rectTransform;
    }
}
