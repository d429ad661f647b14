using System.Numerics;
using TavroParty.Engine;
using TavroParty.Engine.Objects;
using TavroParty.Engine.UI;

namespace TavroParty.Menus;

/// <summary>Builds the settings screen: the sound and vibration switches, the player's name, the ads-privacy prompt and the two policy pages.</summary>
public static class SettingsLayout
{
    public static SettingsScreen Build(Transform canvas)
    {
        var root = MenuLayout.ScreenRegion(canvas, "SettingsScreen");
        var screen = root.gameObject.AddComponent<SettingsScreen>();
        screen.openSound = MenuSounds.UISlide;
        MenuLayout.ScreenBacking(root);
        var title = MenuLayout.Title(root, "Settings");
        var back = MenuLayout.BackButton(root, screen.BackButtonCallback);

        var panel = MenuWidgets.Card(root, "Panel", new Vector2(960f, 1180f));
        panel.rectTransform.Place(Anchors.Top, new Vector2(0f, -190f), new Vector2(960f, 1180f), Anchors.Top);
        var p = panel.transform;

        screen.soundButtonOff = Switch(p, "Sound", "Sound", 0, screen.SoundsButtonCallback);
        screen.vibrationsButtonOff = Switch(p, "Vibrations", "Vibrations", 1, screen.VibrationsButtonCallback);

        var nameRow = Row(p, "NameRow", 2);
        var caption = MenuWidgets.Text(nameRow, "Caption", "Name", 56f, MenuWidgets.Ink, Alignment.Left);
        caption.wrap = false;
        caption.rectTransform.Place(Anchors.Left, new Vector2(60f + 120f, 30f), new Vector2(240f, 70f));
        var name = MenuWidgets.Text(nameRow, "PlayerName", "", 44f, MenuWidgets.Purple, Alignment.Left);
        name.wrap = false;
        name.rectTransform.Place(Anchors.Left, new Vector2(60f + 220f, -34f), new Vector2(440f, 60f));
        screen.playerNameText = name;
        var change = MenuWidgets.Button(nameRow, "ChangeNameButton", "Change", MenuArt.ButtonBlue, screen.ChangePlayerNameCallback, new Vector2(270f, 120f), 52f);
        change.rectTransform.Place(Anchors.Right, new Vector2(-60f - 135f, 0f), new Vector2(270f, 120f));

        var ads = MenuWidgets.Button(p, "AdsPrivacyButton", "", MenuArt.ButtonBlue, screen.AdsPrivacyButtonCallback, new Vector2(800f, 130f), 54f);
        ads.rectTransform.Place(Anchors.Top, new Vector2(0f, -40f - 3 * 170f - 65f), new Vector2(800f, 130f));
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
        privacy.rectTransform.Place(Anchors.Bottom, new Vector2(0f, 200f), new Vector2(600f, 90f));
        var terms = PopupLayout.LinkButton(p, "TermsButton", "Terms of Service", screen.TOSButtonCallback);
        terms.rectTransform.Place(Anchors.Bottom, new Vector2(0f, 90f), new Vector2(600f, 90f));

        screen.animatedElements = new[] { title.gameObject, back.gameObject };
        screen.animatedScaledElements = new[] { panel.gameObject };
        return screen;
    }

    private static RectTransform Row(Transform panel, string name, int index)
    {
        var row = UIBuilder.Element(panel, name);
        row.Place(Anchors.Top, new Vector2(0f, -40f - index * 170f - 75f), new Vector2(880f, 150f));
        var line = UIBuilder.Box(row, "Divider", MenuWidgets.Ink.WithAlpha(0.12f), new Vector2(800f, 4f));
        line.raycastTarget = false;
        line.rectTransform.Place(Anchors.Bottom, new Vector2(0f, -8f), new Vector2(800f, 4f));
        return row;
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
        var off = UIBuilder.Image(button.transform, name + "ButtonOff", MenuArt.Button(MenuArt.ButtonGrey), new Vector2(270f, 120f));
        off.type = ImageType.Sliced;
        off.raycastTarget = false;
        off.rectTransform.Stretch();
        var offText = MenuWidgets.Caption(off.transform, "Label", "OFF", 58f);
        offText.rectTransform.Stretch(30f, 22f, 30f, 14f);
        off.gameObject.SetActive(false);
        return off.gameObject;
    }
}
