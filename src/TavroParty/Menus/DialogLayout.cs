/*
 * Builds each dialog in code: PopupLayout.Frame gives a popup and its card, the menu component
 * goes on the popup, the visible controls go on the card, and the caller gets the component back.
 * That component is added before the buttons because their handlers call into it. No state is kept
 * here between calls, so a second call builds a second dialog.
 */
using System.Numerics;
using TavroParty.Engine;
using TavroParty.Engine.Objects;
using TavroParty.Engine.UI;

namespace TavroParty.Menus;

/// <summary>Builds the menus that open as dialogs over everything: the quit question and the player-name editor.</summary>
public static class DialogLayout
{
    public static BaseMenu BuildQuit(Transform layer)
    {
        var card = PopupLayout.Frame(layer, "QuitScreen", new Vector2(880f, 700f), new Vector2(0f, -120f), out var popup);
        popup.SetActive(true);
        var menu = popup.AddComponent<BaseMenu>();
        // A plain BaseMenu is told its type here; MainMenuScreen.BackButtonCallback opens this
        // dialog by asking for MenuType.QuitScreen.
        menu.type = MenuType.QuitScreen;
        menu.isPopup = true;
        menu.openSound = MenuSounds.UIBounceEffect;
        var host = UIBuilder.Image(card, "Tavro", new UISprite(MenuArt.Texture(MenuArt.HostWorried)), new Vector2(460f, 460f));
        host.preserveAspect = true;
        host.raycastTarget = false;
        // The pivot is the middle of his bottom edge, so 70 of his 460 units overlap the card and
        // 390 rise above it.
        host.rectTransform.Place(Anchors.Top, new Vector2(0f, -70f), new Vector2(460f, 460f), new Vector2(0.5f, 0f));
        // As first sibling he is drawn before the card's other children, which keeps the title in
        // front of him.
        host.transform.SetAsFirstSibling();
        // He peeks over the card: the speech bubble keeps off him too.
        Services.HostBubbleKeepOut.On(host);
        var title = MenuWidgets.Text(card, "Title", "Leaving the party already?", 70f);
        title.rectTransform.Place(Anchors.Top, new Vector2(0f, -170f), new Vector2(780f, 220f));
        void Stay()
        {
            MenuSounds.Play(MenuSounds.ButtonTap);
            // The controller is looked up at the tap, not while building, so it may be assigned
            // after this method returns.
            menu.menuController?.BackButtonCallback("PreviousMenu");
        }
        void Quit()
        {
            MenuSounds.Play(MenuSounds.ButtonTap);
            // Without a quit handler the button acts like Stay, so the dialog still answers the
            // tap.
            if (MenuServices.quitApplication != null) MenuServices.quitApplication();
            else menu.menuController?.BackButtonCallback("PreviousMenu");
        }
        var stay = MenuWidgets.Button(card, "StayButton", "Stay", MenuArt.ButtonGreen, Stay, new Vector2(360f, 150f), 64f);
        // Centres at 195 and -195 with a width of 360 leave a gap of 30 between the two buttons.
        stay.rectTransform.Place(Anchors.Bottom, new Vector2(195f, 120f), new Vector2(360f, 150f));
        var quit = MenuWidgets.Button(card, "QuitButton", "Quit", MenuArt.ButtonRed, Quit, new Vector2(360f, 150f), 64f);
        quit.rectTransform.Place(Anchors.Bottom, new Vector2(-195f, 120f), new Vector2(360f, 150f));
        popup.AddComponent<BackKeyCloser>().menu = menu;
        return menu;
    }

    public static PlayerNameSettingScreen BuildPlayerName(Transform layer)
    {
        var card = PopupLayout.Frame(layer, "PlayerNameSettingScreen", new Vector2(900f, 700f), new Vector2(0f, 120f), out var popup);
        popup.SetActive(true);
        var screen = popup.AddComponent<PlayerNameSettingScreen>();
        screen.openSound = MenuSounds.UIBounceEffect;
        var title = MenuWidgets.Text(card, "Title", "What's your name?", 72f);
        title.wrap = false;
        title.rectTransform.Place(Anchors.Top, new Vector2(0f, -90f), new Vector2(760f, 110f));
        // Typing stops at the longest name; the text shrinks to fit inside the field's padding.
        var field = UIBuilder.InputField(card, "InputField", "Your name", 60f, PlayerNameRules.MaxLength, new Vector2(760f, 130f));
        field.rectTransform.Place(Anchors.Top, new Vector2(0f, -250f), new Vector2(760f, 130f));
        field.GetComponent<Image>()!.color = Color.White;
        var typed = field.textComponent!;
        typed.autoSize = true;
        typed.minSize = 30f;
        typed.maxSize = 60f;
        // Text and placeholder share the same insets, so typing starts where the hint stood; 760
        // less 36 on both sides leaves 688 for the name.
        typed.rectTransform.Stretch(36f, 12f, 36f, 12f);
        field.placeholder!.rectTransform.Stretch(36f, 12f, 36f, 12f);
        // OkCallback takes no argument, so the submitted text is dropped here and the submit key
        // follows the same path as the OK button.
        field.onSubmit += _ => screen.OkCallback();
        field.onValueChanged += screen.HandleTyping;
        screen.inputField = field;
        var reason = MenuWidgets.Text(card, "Reason", "", 44f, Color.FromHex("#E0314B"));
        reason.rectTransform.Place(Anchors.Top, new Vector2(0f, -385f), new Vector2(760f, 110f));
        // The reason line starts hidden; its space between field and OK button is reserved, so
        // showing it moves nothing.
        reason.gameObject.SetActive(false);
        screen.reasonText = reason;
        var ok = MenuWidgets.Button(card, "OkButton", "OK", MenuArt.ButtonGreen, screen.OkCallback, new Vector2(400f, 150f), 66f);
        ok.rectTransform.Place(Anchors.Bottom, new Vector2(0f, 110f), new Vector2(400f, 150f));
        var close = MenuWidgets.IconButton(card, "CloseButton", MenuArt.IconClose, screen.HandleBackButton, new Vector2(110f, 110f), MenuArt.ButtonRed, 0.6f);
        // With the pivot at 0.7, 33 of the 110 units lie beyond it; the offset of 10 makes the
        // button stick out 43 past the card's corner.
        close.rectTransform.Place(Anchors.TopRight, new Vector2(10f, 10f), new Vector2(110f, 110f), new Vector2(0.7f, 0.7f));
        return screen;
    }
}
