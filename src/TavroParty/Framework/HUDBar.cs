/*
 * Builds the meta HUD's element tree in code and returns the HUDManager that will update it. Build
 * creates the pieces under one bar and stores each label, icon and the XP fill in that manager's
 * fields, so its callers need no lookup by name. Both currency pills come from Pill, which returns
 * the amount label and hands back the icon's transform separately.
 */
using System.Numerics;
using TavroParty.Core;
using TavroParty.Engine;
using TavroParty.Engine.Objects;
using TavroParty.Engine.UI;

namespace TavroParty.Framework;

/// <summary>
/// Builds the top bar (<see cref="HUDManager"/>): the rank badge with its number and XP bar on the left,
/// the bucks and diamonds pills on the right. Flying coins and diamonds land on the pills' icons.
/// </summary>
public static class HUDBar
{
    public const float Height = 190f;

    public static HUDManager Build(Transform parent, string name = "MetaHUD")
    {
        var bar = UIBuilder.Element(parent, name);
        bar.Place(Anchors.Top, Vector2.Zero, new Vector2(1080f, Height), new Vector2(0.5f, 1f));
        var hud = bar.gameObject.AddComponent<HUDManager>();

        // The bar's pictures give up raycasts, so they do not catch presses meant for what lies
        // behind them.
        var strip = UIBuilder.Box(bar, "Strip", RoundArt.Ink.WithAlpha(0.55f), new Vector2(1080f, Height));
        strip.raycastTarget = false;
        strip.Stretched();

        var badge = RoundUI.Picture(bar, "RankBadge", RoundArt.RankBadge, new Vector2(150f, 160f), 170f);
        badge.At(Anchors.TopLeft, new Vector2(18f, -14f), new Vector2(150f, 160f));
        var rank = RoundUI.Title(badge.transform, "RankText", "1", 64f);
        rank.rectTransform.Place(Anchors.Center, new Vector2(0f, 4f), new Vector2(110f, 80f));
        hud.rankText = rank;

        var level = RoundUI.Title(bar, "LevelText", "XP", 34f, RoundUI.AccentYellow);
        level.alignment = Alignment.Left;
        level.At(Anchors.TopLeft, new Vector2(188f, -22f), new Vector2(320f, 46f));
        hud.levelText = level;

        var frameSprite = RoundArt.Sprite(RoundArt.XPBarFrame, 0.55f, RoundArt.XPBarFrameBorder);
        // White leaves a loaded sprite's own colours untouched; without a sprite the image would
        // be a plain white box, so it gets a flat colour instead. The fill and the pills choose
        // the same way.
        var frame = UIBuilder.Image(bar, "XPBar", frameSprite, new Vector2(330f, 60f), frameSprite == null ? RoundArt.Ink : Color.White);
        frame.raycastTarget = false;
        frame.At(Anchors.TopLeft, new Vector2(180f, -76f), new Vector2(330f, 60f));
        var fillSprite = RoundArt.Sprite(RoundArt.XPBarFill, 0.55f);
        var fill = UIBuilder.Image(frame.transform, "Fill", fillSprite, new Vector2(300f, 34f), fillSprite == null ? RoundUI.AccentBlue : Color.White);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.raycastTarget = false;
        // The insets leave 302 by 34 of the 330 by 60 frame, so the fill stays inside the border.
        fill.rectTransform.Stretch(14f, 13f, 14f, 13f);
        hud.xpProgressBar = fill;

        // Placement is by hand: the XP bar ends at 510, this pill covers 530 to 800 and diamonds
        // 818 to 1058, inside the 1080 width. Widening one means moving its neighbours.
        hud.cashText = Pill(bar, "Bucks", RoundArt.IconBucks, new Vector2(530f, -50f), new Vector2(270f, 96f), out var cashIcon);
        hud.cashIcon = cashIcon;
        hud.diamondsText = Pill(bar, "Diamonds", RoundArt.IconDiamond, new Vector2(818f, -50f), new Vector2(240f, 96f), out var diamondsIcon);
        hud.diamondsIcon = diamondsIcon;
        return hud;
    }

    private static Label Pill(Transform parent, string name, string iconArt, Vector2 at, Vector2 size, out Transform icon)
    {
        var sprite = RoundArt.PanelSprite(dark: true);
        var pill = UIBuilder.Image(parent, name, sprite, size, sprite == null ? RoundArt.Ink : Color.White);
        pill.raycastTarget = false;
        pill.At(Anchors.TopLeft, at, size);
        var picture = RoundUI.Picture(pill.transform, name + "Icon", iconArt, new Vector2(96f, 96f));
        picture.At(Anchors.Left, new Vector2(-22f, 0f), new Vector2(96f, 96f));
        icon = picture.transform;
        var label = RoundUI.Title(pill.transform, name + "Text", "0", 60f);
        label.alignment = Alignment.Right;
        // The larger inset of 80 keeps the number clear of the icon, since right-aligned digits
        // grow towards it.
        label.rectTransform.Stretch(80f, 10f, 22f, 10f);
        return label;
    }
}
