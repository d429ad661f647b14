/*
 * Assembles the settings panel in code and wires its controls to SettingsScreen callbacks, so taps
 * and slider changes go straight to that component. Build makes the screen first, because the
 * later calls need its methods and fields, then fills the card from the top in numbered rows and
 * hands the finished controls back through the screen's fields. Switch and Slider both start from
 * Row, which turns a row number into a position. Switches and texts get only a starting state
 * here; SettingsScreen.Enable and UpdateValues later put in the profile's values.
 */
using System.Numerics;
using TavroParty.Engine;
using TavroParty.Engine.Objects;
using TavroParty.Engine.UI;

namespace TavroParty.Menus;

/// <summary>
/// Builds the settings screen: the sound and vibration switches, the music and effects volumes, the
/// reduced-motion switch, the player's name, the ads-privacy prompt and the two policy pages.
/// </summary>
public static class SettingsLayout
{
    public static SettingsScreen Build(Transform canvas)
    {
        var (root, screen, title, back) = MenuLayout.Screen<SettingsScreen>(canvas, "SettingsScreen", "Settings", static s => s.BackButtonCallback);

        var panel = MenuWidgets.Card(root, "Panel", new Vector2(960f, 1180f));
        panel.rectTransform.Place(Anchors.Top, new Vector2(0f, -190f), new Vector2(960f, 1180f), Anchors.Top);
        var p = panel.transform;

        // The number is the row's slot, counted from 0 at the top. Two controls with the same
        // number would lie on top of each other.
        screen.soundButtonOff = Switch(p, "Sound", "Sound", 0, screen.SoundsButtonCallback);
        screen.musicSlider = Slider(p, "Music", "Music", 1, screen.MusicVolumeChanged);
        screen.effectsSlider = Slider(p, "Effects", "Effects", 2, screen.EffectsVolumeChanged);
        screen.vibrationsButtonOff = Switch(p, "Vibrations", "Vibrations", 3, screen.VibrationsButtonCallback);
        screen.reducedMotionButtonOff = Switch(p, "ReducedMotion", "Calm motion", 4, screen.ReducedMotionButtonCallback);

        var nameRow = Row(p, "NameRow", 5);
        var caption = MenuWidgets.Text(nameRow, "Caption", "Name", 56f, MenuWidgets.Ink, Alignment.Left);
        caption.wrap = false;
        // Positions give an element's centre, so the offset is the 60 unit margin plus half the
        // width: 60 + 120 puts the left edge of this 240 wide box at 60. The other sums of this
        // form work the same way.
        caption.rectTransform.Place(Anchors.Left, new Vector2(60f + 120f, 30f), new Vector2(240f, 70f));
        // Left empty because the name is known only at run time; SettingsScreen.UpdateValues
        // writes it, also after the name has been changed.
        var name = MenuWidgets.Text(nameRow, "PlayerName", "", 44f, MenuWidgets.Purple, Alignment.Left);
        name.wrap = false;
        name.rectTransform.Place(Anchors.Left, new Vector2(60f + 220f, -34f), new Vector2(440f, 60f));
        screen.playerNameText = name;
        var change = MenuWidgets.Button(nameRow, "ChangeNameButton", "Change", MenuArt.ButtonBlue, screen.ChangePlayerNameCallback, new Vector2(270f, 120f), 52f);
        change.rectTransform.Place(Anchors.Right, new Vector2(-60f - 135f, 0f), new Vector2(270f, 120f));

        var ads = MenuWidgets.Button(p, "AdsPrivacyButton", "", MenuArt.ButtonBlue, screen.AdsPrivacyButtonCallback, new Vector2(800f, 130f), 54f);
        // Takes the slot after row 5, so the 6 must grow if a row is added above. The centre lies
        // 30 + 816 + 70 = 916 below the panel's top, and the button covers 851 to 981.
        ads.rectTransform.Place(Anchors.Top, new Vector2(0f, -RowTop - 6 * RowSpacing - 70f), new Vector2(800f, 130f));
        // The button's own label is hidden because two captions take its place, of which one is
        // active at a time. This relies on the button having a child named "Label"; without it the
        // next line would throw.
        var label = ads.transform.Find("Label")!;
        label.gameObject.SetActive(false);
        var enabledText = MenuWidgets.Caption(ads.transform, "TextEnabled", "Ads privacy", 54f);
        enabledText.rectTransform.Stretch(30f, 22f, 30f, 14f);
        var disabledText = MenuWidgets.Caption(ads.transform, "TextDisabled", "Ads privacy (offline)", 50f, Color.FromHex("#D8D8E0"));
        disabledText.rectTransform.Stretch(30f, 22f, 30f, 14f);
        disabledText.gameObject.SetActive(false);
        screen.adsPrivacyButton = ads;
        screen.adsPrivacyButtonTextEnabled = enabledText.gameObject;
        screen.adsPrivacyButtonTextDisabled = disabledText.gameObject;

        var privacy = PopupLayout.LinkButton(p, "PrivacyPolicyButton", "Privacy Policy", screen.PrivacyPolicyButtonCallback);
        // At 215 either side of the middle, two links 420 wide leave a gap of 10 units between
        // them.
        privacy.rectTransform.Place(Anchors.Bottom, new Vector2(-215f, 50f), new Vector2(420f, 90f));
        var terms = PopupLayout.LinkButton(p, "TermsButton", "Terms of Service", screen.TOSButtonCallback);
        terms.rectTransform.Place(Anchors.Bottom, new Vector2(215f, 50f), new Vector2(420f, 90f));

        screen.animatedElements = new[] { title.gameObject, back.gameObject };
        screen.animatedScaledElements = new[] { panel.gameObject };
        return screen;
    }

    /// <summary>
    /// Rows are 130 high and start 136 apart, which leaves 6 units between them. Changing either
    /// value also moves the ads button, but not the links, which hang from the panel's lower edge.
    /// </summary>
    private const float RowTop = 30f, RowSpacing = 136f;

    /// <summary>
    /// Makes an empty strip, 880 wide, for the caller to fill. The 65 is half the row's height: row
    /// 3 has its centre at 30 + 408 + 65 = 503 below the panel's top and so covers 438 to 568.
    /// </summary>
    private static RectTransform Row(Transform panel, string name, int index)
    {
        var row = UIBuilder.Element(panel, name);
        row.Place(Anchors.Top, new Vector2(0f, -RowTop - index * RowSpacing - 65f), new Vector2(880f, 130f));
        var line = UIBuilder.Box(row, "Divider", MenuWidgets.Ink.WithAlpha(0.12f), new Vector2(800f, 4f));
        line.raycastTarget = false;
        // Sits 6 to 10 units below the row, just past the gap, so it is drawn at the upper edge of
        // the next row's band.
        line.rectTransform.Place(Anchors.Bottom, new Vector2(0f, -8f), new Vector2(800f, 4f));
        return row;
    }

    /// <summary>A labelled volume: a track with its fill and knob, and the per cent beside it.</summary>
    private static VolumeSlider Slider(Transform panel, string name, string caption, int index, Action<int> changed)
    {
        var row = Row(panel, name + "Row", index);
        var text = MenuWidgets.Text(row, "Caption", caption, 56f, MenuWidgets.Ink, Alignment.Left);
        text.wrap = false;
        text.rectTransform.Place(Anchors.Left, new Vector2(60f + 110f, 0f), new Vector2(220f, 80f));
        // The track between the caption and the per cent, the knob's half-width clear of both.
        var track = UIBuilder.Element(row, name + "Slider");
        // Measured from the row's right edge, this covers 300 to 660 of its 880 units. With the
        // knob at the far end its edge reaches 695, and the per cent box begins at 700.
        track.Place(Anchors.Right, new Vector2(-400f, 0f), new Vector2(360f, 110f));
        // An invisible image as large as the whole track catches the finger, so the touch area is
        // 110 high although the groove shows only 26. Groove, fill and knob ignore touches so that
        // they do not take them from it.
        var hit = track.gameObject.AddComponent<Image>();
        hit.color = Color.Clear;
        var groove = UIBuilder.Box(track, "Groove", MenuWidgets.Ink.WithAlpha(0.18f), new Vector2(360f, 26f));
        groove.raycastTarget = false;
        groove.rectTransform.Place(Anchors.Center, Vector2.Zero, new Vector2(360f, 26f));
        var fill = UIBuilder.Box(groove.transform, "Fill", MenuWidgets.Purple, new Vector2(360f, 26f));
        fill.raycastTarget = false;
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillOrigin = FillOrigin.Left;
        fill.rectTransform.Stretch();
        var knob = UIBuilder.Image(track, "Knob", MenuArt.Button(MenuArt.ButtonBlue), new Vector2(70f, 70f));
        knob.type = ImageType.Sliced;
        knob.raycastTarget = false;
        // Anchored to the track's right end, which agrees with the starting text of 100%.
        knob.rectTransform.Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(70f, 70f));
        var percent = MenuWidgets.Text(row, "Percent", "100%", 44f, MenuWidgets.Purple, Alignment.Right);
        percent.wrap = false;
        percent.rectTransform.Place(Anchors.Right, new Vector2(-60f - 60f, 0f), new Vector2(120f, 70f));
        var slider = track.gameObject.AddComponent<VolumeSlider>();
        slider.targetGraphic = hit;
        slider.fill = fill;
        slider.knob = knob.rectTransform;
        slider.percentText = percent;
        slider.onChanged += changed;
        return slider;
    }

    /// <summary>A labelled on/off switch: the green "ON" button, with the grey "OFF" cover returned for the screen to show while off.</summary>
    private static GameObject Switch(Transform panel, string name, string caption, int index, Action onTap)
    {
        var row = Row(panel, name + "Row", index);
        var text = MenuWidgets.Text(row, "Caption", caption, 56f, MenuWidgets.Ink, Alignment.Left);
        text.wrap = false;
        text.rectTransform.Place(Anchors.Left, new Vector2(60f + 220f, 0f), new Vector2(440f, 80f));
        var button = MenuWidgets.Button(row, name + "Button", "ON", MenuArt.ButtonGreen, onTap, new Vector2(270f, 120f), 58f);
        button.rectTransform.Place(Anchors.Right, new Vector2(-60f - 135f, 0f), new Vector2(270f, 120f));
        // The cover is a child of the button and ignores touches itself, so a tap on "OFF" still
        // reaches the button below and calls onTap.
        var off = UIBuilder.Image(button.transform, name + "ButtonOff", MenuArt.Button(MenuArt.ButtonGrey), new Vector2(270f, 120f));
        off.type = ImageType.Sliced;
        off.raycastTarget = false;
        off.rectTransform.Stretch();
        var offText = MenuWidgets.Caption(off.transform, "Label", "OFF", 58f);
        offText.rectTransform.Stretch(30f, 22f, 30f, 14f);
        // Starts hidden, so the switch reads "ON" until the screen decides. The callbacks, not
        // this method, show or hide the cover after a tap.
        off.gameObject.SetActive(false);
        return off.gameObject;
    }
}
