/*
 * Builds the pop-ups in code, hidden, and hands their changeable parts to one UIHelper, which
 * shows and fills them later. Ensure is the normal way in: it returns the live helper or calls
 * Build, which makes the canvas and helper first and then runs the private builders. Those share
 * Frame for shade and card, Host for the picture and CardTitle for most fixed headings; the loader
 * has a shade but no card. Buttons are wired to the helper's callbacks while being built, so the
 * helper must exist before any builder runs. Positions are offsets from an anchor with y pointing
 * up: negative y from the top edge or positive y from the bottom edge moves into the card.
 */
using System.Numerics;
using TavroParty.Engine;
using TavroParty.Engine.Objects;
using TavroParty.Engine.UI;

namespace TavroParty.Menus;

/// <summary>
/// Builds the pop-up canvas with the helper's messages and prompts, each a dimmed shade with a cream card
/// that springs up, and the host peeking over the card where the message has a picture of him.
/// </summary>
public static class PopupLayout
{
    public const string CanvasName = "PopupCanvas";
    /// <summary>
    /// Passed to the canvas as its place among other canvases; one that has to cover the pop-ups
    /// needs a higher order.
    /// </summary>
    public const int SortingOrder = 50;

    /// <summary>The live helper; a new canvas is built only when none survives from an earlier load.</summary>
    public static UIHelper Ensure()
    {
        var live = UIHelper.instance;
        // Being non-null is not enough: a destroyed or inert helper can still be referenced by the
        // static field, and its pop-ups could no longer be used, so either state leads to a new
        // build.
        if (live != null && !live.IsDestroyed && !live.isInert) return live;
        return Build();
    }

    /// <summary>
    /// Makes a new canvas on every call without looking for a live one, so callers that only need
    /// the helper should use Ensure, or two sets of pop-ups would exist side by side.
    /// </summary>
    public static UIHelper Build()
    {
        var canvas = UIBuilder.Canvas(CanvasName, SortingOrder);
        canvas.gameObject.AddComponent<UIHelperCanvas>();
        var helper = canvas.gameObject.AddComponent<UIHelper>();
        var root = canvas.transform;

        // The order of the calls fixes each picture's position in the list. It matches the order
        // of the poses in PoseArt, so keep the two in step when adding a pose.
        helper.tavroImages.Add(MenuArt.Texture(MenuArt.HostHappyBucks));
        helper.tavroImages.Add(MenuArt.Texture(MenuArt.HostHappyDiamond));
        helper.tavroImages.Add(MenuArt.Texture(MenuArt.HostPointing));
        helper.tavroImages.Add(MenuArt.Texture(MenuArt.HostWorried));
        // Position matters here as well: bucks come first, then diamonds.
        helper.buttonIcons.Add(MenuArt.Texture(MenuArt.IconBucks));
        helper.buttonIcons.Add(MenuArt.Texture(MenuArt.IconDiamond));

        // The builders add to the same root in turn, and later siblings lie in front. The loader
        // therefore covers the one-button and two-button pop-ups, while the pop-ups built after it
        // would lie over the loader.
        BuildSingle(root, helper);
        BuildTwoButton(root, helper);
        BuildLoader(root, helper);
        BuildConsent(root, helper);
        BuildRateUs(root, helper);
        BuildCustomizeIntro(root, helper);
        BuildLeaderboardRewards(root, helper);
        BuildDocument(root, helper);
        return helper;
    }

    /// <summary>A hidden pop-up: the shade, and a card (returned) that springs up when shown.</summary>
    public static RectTransform Frame(Transform parent, string name, Vector2 cardSize, Vector2 cardOffset, out GameObject popup)
    {
        // The shade is the parent of everything and is what comes back as popup, so switching that
        // one object on or off shows or hides the whole pop-up.
        var shade = MenuWidgets.Shade(parent, name);
        popup = shade.gameObject;
        var holder = UIBuilder.Element(shade.transform, "CardHolder");
        holder.Place(Anchors.Center, cardOffset, cardSize);
        // The spring sits on the holder, not the shade, so the card, its contents and the host
        // move together while the dimming stays still.
        holder.gameObject.AddComponent<PopupPop>();
        Services.HostBubbleKeepOut.On(holder);
        var card = MenuWidgets.Card(holder, "Card", cardSize);
        // The card fills the holder, and it is the holder that is returned. Contents added by
        // callers thus become later siblings of the card and lie in front of it, while Host can
        // slip behind it.
        card.rectTransform.Stretch();
        // Hidden before the caller adds its contents, so a half-built pop-up is not seen. Callers
        // keep popup in the helper to show it later.
        popup.SetActive(false);
        return holder;
    }

    /// <summary>
    /// Takes a square size and the height of the picture's bottom edge relative to the card's top;
    /// a negative value tucks him behind the card. The image is returned for pop-ups whose pose can
    /// change.
    /// </summary>
    private static Image Host(Transform holder, TavroImages pose, float size, float aboveCard)
    {
        var host = UIBuilder.Image(holder, "TavroImage", new UISprite(MenuArt.Texture(PoseArt(pose))), new Vector2(size, size));
        host.preserveAspect = true;
        // Taps pass through the picture, so he cannot swallow one meant for something beneath him.
        host.raycastTarget = false;
        // The pivot (0.5, 0) is the middle of the bottom edge. With size 500 and aboveCard -70,
        // the lowest 70 units lie behind the card and 430 rise above it.
        host.rectTransform.Place(Anchors.Top, new Vector2(0f, aboveCard), new Vector2(size, size), new Vector2(0.5f, 0f));
        // Behind the card, so he peeks over its top edge.
        host.transform.SetAsFirstSibling();
        // Part of the pop-up, though outside its card: the speech bubble keeps off him too.
        return Services.HostBubbleKeepOut.On(host);
    }

    /// <summary>
    /// Worried is the fallback, so a pose added to the enum without a case here shows the worried
    /// picture instead of failing.
    /// </summary>
    public static string PoseArt(TavroImages pose) => pose switch
    {
        TavroImages.HappyWithBucks => MenuArt.HostHappyBucks,
        TavroImages.HappyWithDiamond => MenuArt.HostHappyDiamond,
        TavroImages.Pointing => MenuArt.HostPointing,
        _ => MenuArt.HostWorried,
    };

    /// <summary>A card's one-line title along its top edge.</summary>
    private static Label CardTitle(Transform card, string text, float size)
    {
        var title = MenuWidgets.Text(card, "Title", text, size);
        // The title keeps to a single line because the description starts at a fixed height
        // beneath it and would not move down for a second line.
        title.wrap = false;
        title.rectTransform.Place(Anchors.Top, new Vector2(0f, -110f), new Vector2(800f, 110f));
        return title;
    }

    /// <summary>
    /// A message with one button. The title starts empty, and its label, the host picture and the
    /// button's caption go to the helper, since they differ from message to message.
    /// </summary>
    private static void BuildSingle(Transform root, UIHelper helper)
    {
        var card = Frame(root, "SingleButtonPopup", new Vector2(860f, 640f), new Vector2(0f, -120f), out var popup);
        helper.singleButtonPopup = popup;
        helper.singleButtonTavroImage = Host(card, TavroImages.Worried, 500f, -70f);
        var title = MenuWidgets.Text(card, "Title", "", 76f);
        title.rectTransform.Place(Anchors.Center, new Vector2(0f, 60f), new Vector2(760f, 300f));
        helper.singleButtonTitle = title;
        var ok = MenuWidgets.Button(card, "Button", "Ok", MenuArt.ButtonGreen, helper.singlePopUpButtonCallback, new Vector2(440f, 150f), 66f);
        ok.rectTransform.Place(Anchors.Bottom, new Vector2(0f, 120f), new Vector2(440f, 150f));
        // Relies on MenuWidgets.Button naming its caption child "Label". The ! checks nothing at
        // run time, so renaming that child would end in a null reference here, and likewise for
        // the two lookups in BuildTwoButton.
        helper.buttonLabel = ok.transform.Find("Label")!.gameObject.GetComponent<Label>();
    }

    /// <summary>
    /// A prompt with a title, a description and two stacked buttons. The texts start empty and the
    /// button objects are kept beside their labels, so the helper can change or hide either button.
    /// </summary>
    private static void BuildTwoButton(Transform root, UIHelper helper)
    {
        var card = Frame(root, "Popup", new Vector2(900f, 860f), new Vector2(0f, -140f), out var popup);
        helper.popup = popup;
        helper.popupTavroImage = Host(card, TavroImages.Pointing, 480f, -70f);
        helper.title = CardTitle(card, "", 76f);
        var description = MenuWidgets.Text(card, "Description", "", 50f);
        description.rectTransform.Place(Anchors.Top, new Vector2(0f, -270f), new Vector2(780f, 220f));
        helper.description = description;
        var blue = MenuWidgets.Button(card, "BlueButton", "", MenuArt.ButtonBlue, helper.BlueButtonCalback, new Vector2(560f, 150f), 62f);
        blue.rectTransform.Place(Anchors.Bottom, new Vector2(0f, 250f), new Vector2(560f, 150f));
        helper.blueButton = blue.gameObject;
        helper.blueButtonLabel = blue.transform.Find("Label")!.gameObject.GetComponent<Label>();
        // Bucks are only the starting picture: the icon is hidden below and kept in the helper,
        // whose buttonIcons list holds both currencies.
        var icon = MenuWidgets.Icon(blue.transform, "CurrencyIcon", MenuArt.IconBucks, new Vector2(96f, 96f));
        icon.rectTransform.Place(Anchors.Left, new Vector2(80f, 4f), new Vector2(96f, 96f));
        icon.gameObject.SetActive(false);
        helper.currencyIcon = icon;
        var purple = MenuWidgets.Button(card, "PurpleButton", "", MenuArt.ButtonGrey, helper.PurpleButtonCallback, new Vector2(560f, 140f), 58f);
        // The purple look comes from tinting the grey button art, so changing the art changes this
        // colour too.
        purple.GetComponent<Image>()!.color = Color.FromHex("#C79BFF");
        purple.rectTransform.Place(Anchors.Bottom, new Vector2(0f, 90f), new Vector2(560f, 140f));
        helper.purpleButton = purple.gameObject;
        helper.purpleButtonLabel = purple.transform.Find("Label")!.gameObject.GetComponent<Label>();
    }

    /// <summary>
    /// Built without Frame, as it has no card to spring up. It has no button either, so the code
    /// that shows it must also hide it.
    /// </summary>
    private static void BuildLoader(Transform root, UIHelper helper)
    {
        var shade = MenuWidgets.Shade(root, "Loader");
        // Sets its own opacity of 0.88 in place of the shade's usual one.
        shade.color = MenuWidgets.Dim.WithAlpha(0.88f);
        var wheel = MenuWidgets.Icon(shade.transform, "Wheel", MenuArt.Coin, new Vector2(200f, 200f));
        wheel.rectTransform.Place(Anchors.Center, new Vector2(0f, 60f), new Vector2(200f, 200f));
        wheel.gameObject.AddComponent<Spinner>();
        var text = MenuWidgets.Caption(shade.transform, "Text", "Loading…", 70f);
        text.rectTransform.Place(Anchors.Center, new Vector2(0f, -120f), new Vector2(800f, 110f));
        // Frame hides the other pop-ups; this one has to be hidden by hand.
        shade.gameObject.SetActive(false);
        helper.loader = shade.gameObject;
    }

    /// <summary>
    /// Asks about personalised ads. The wording is fixed, so only the pop-up itself is kept in the
    /// helper, and the answer arrives through the agree or disagree callback.
    /// </summary>
    private static void BuildConsent(Transform root, UIHelper helper)
    {
        var card = Frame(root, "AdPersonalization", new Vector2(920f, 1060f), new Vector2(0f, -120f), out var popup);
        helper.adPersonalization = popup;
        Host(card, TavroImages.Pointing, 420f, -60f);
        var title = MenuWidgets.Text(card, "Title", "Ads that fit you", 74f);
        title.wrap = false;
        title.rectTransform.Place(Anchors.Top, new Vector2(0f, -100f), new Vector2(820f, 110f));
        var body = MenuWidgets.Text(card, "Description",
            "Free videos keep TavroParty free. May the ad network use data about this device to show you ads that suit you better? You can change your answer in Settings at any time.", 46f);
        body.rectTransform.Place(Anchors.Top, new Vector2(0f, -330f), new Vector2(800f, 330f));
        var agree = MenuWidgets.Button(card, "AgreeButton", "Agree", MenuArt.ButtonGreen, helper.AdPersonalizationAgreeCallback, new Vector2(380f, 150f), 62f);
        // The two answers have equal size and mirrored offsets: centres 410 apart and 380 wide
        // leave a gap of 30. Widening the buttons means moving both offsets.
        agree.rectTransform.Place(Anchors.Bottom, new Vector2(205f, 230f), new Vector2(380f, 150f));
        var disagree = MenuWidgets.Button(card, "DisagreeButton", "No, thanks", MenuArt.ButtonGrey, helper.AdPersonalizationDisagreeCallback, new Vector2(380f, 150f), 56f);
        disagree.rectTransform.Place(Anchors.Bottom, new Vector2(-205f, 230f), new Vector2(380f, 150f));
        var more = LinkButton(card, "LearnMoreButton", "Learn more", helper.LearnMoreCallback);
        // Replaces the centred position that LinkButton gives by default.
        more.rectTransform.Place(Anchors.Bottom, new Vector2(0f, 90f), new Vector2(500f, 90f));
    }

    /// <summary>
    /// Has fixed words and a fixed pose, so the picture returned by Host is not kept. Both buttons
    /// report to the helper, which therefore learns of a refusal as well.
    /// </summary>
    private static void BuildRateUs(Transform root, UIHelper helper)
    {
        var card = Frame(root, "RateUsPopup", new Vector2(900f, 820f), new Vector2(0f, -140f), out var popup);
        helper.rateUsPopup = popup;
        Host(card, TavroImages.HappyWithDiamond, 480f, -70f);
        CardTitle(card, "Having fun?", 80f);
        var body = MenuWidgets.Text(card, "Description", "Give TavroParty a rating and tell your friends to come and beat my score!", 50f);
        body.rectTransform.Place(Anchors.Top, new Vector2(0f, -270f), new Vector2(780f, 200f));
        var rate = MenuWidgets.Button(card, "RateButton", "Rate us", MenuArt.ButtonGreen, helper.RatePopUpConfirmCallback, new Vector2(560f, 150f), 64f, MenuArt.IconStar);
        rate.rectTransform.Place(Anchors.Bottom, new Vector2(0f, 250f), new Vector2(560f, 150f));
        var no = MenuWidgets.Button(card, "NoThanksButton", "No thanks", MenuArt.ButtonGrey, helper.RatePopupNoThanksCallBack, new Vector2(460f, 130f), 54f);
        no.rectTransform.Place(Anchors.Bottom, new Vector2(0f, 95f), new Vector2(460f, 130f));
    }

    /// <summary>A page of text to read (the privacy policy, the terms): a title, the text scrolling in a window, and a way out.</summary>
    private static void BuildDocument(Transform root, UIHelper helper)
    {
        // One page serves any document: title and text start empty, and the helper keeps both
        // along with the scroll list.
        var card = Frame(root, "DocumentPage", new Vector2(960f, 1500f), new Vector2(0f, -60f), out var popup);
        helper.documentPage = popup;
        var title = MenuWidgets.Text(card, "Title", "", 76f);
        title.wrap = false;
        title.rectTransform.Place(Anchors.Top, new Vector2(0f, -70f), new Vector2(760f, 100f));
        helper.documentTitle = title;
        // Padding and font size are read from UIHelper, so its own calculations and this layout
        // use the same numbers; change them there.
        var pad = UIHelper.DocumentPadding;
        var scroll = UIBuilder.ScrollList(card, "Scroll", padding: new Insets(pad, pad, pad, pad));
        // Hung from its top edge, the window runs from 140 to 1270 units below the top of the
        // 1500-high card, leaving 230 at the bottom for the Ok button.
        scroll.rectTransform.Place(Anchors.Top, new Vector2(0f, -140f), new Vector2(840f, 1130f), Anchors.Top);
        var body = MenuWidgets.Text(scroll.content!, "Text", "", UIHelper.DocumentFontSize, MenuWidgets.Ink, Alignment.TopLeft);
        // A long document keeps its reading size, wraps to the window's width and scrolls;
        // automatic sizing could shrink the letters to fit the box.
        body.autoSize = false;
        body.fontSize = UIHelper.DocumentFontSize;
        body.wrap = true;
        body.gameObject.AddComponent<LayoutElement>();
        helper.documentText = body;
        helper.documentScroll = scroll;
        var ok = MenuWidgets.Button(card, "OkButton", "Ok", MenuArt.ButtonGreen, helper.CloseDocument, new Vector2(400f, 140f), 62f);
        ok.rectTransform.Place(Anchors.Bottom, new Vector2(0f, 100f), new Vector2(400f, 140f));
        // A second way out with the same callback as Ok, so both close the page identically.
        var close = MenuWidgets.IconButton(card, "CloseButton", MenuArt.IconClose, helper.CloseDocument, new Vector2(110f, 110f), MenuArt.ButtonRed, 0.6f);
        close.rectTransform.Place(Anchors.TopRight, new Vector2(10f, 10f), new Vector2(110f, 110f), new Vector2(0.7f, 0.7f));
    }

    /// <summary>
    /// Points the player to the costumes. Showing them and closing the pop-up have separate
    /// callbacks, so the helper can tell which was chosen.
    /// </summary>
    private static void BuildCustomizeIntro(Transform root, UIHelper helper)
    {
        var card = Frame(root, "CustomizeIntroPopup", new Vector2(900f, 760f), new Vector2(0f, -160f), out var popup);
        helper.customizeIntroPopup = popup;
        Host(card, TavroImages.Pointing, 500f, -70f);
        CardTitle(card, "Dress to impress!", 80f);
        var body = MenuWidgets.Text(card, "Description", "You've earned bucks! Spend them on costumes and show everyone your style.", 50f);
        body.rectTransform.Place(Anchors.Top, new Vector2(0f, -280f), new Vector2(780f, 200f));
        var show = MenuWidgets.Button(card, "ShowMeButton", "Show me", MenuArt.ButtonGreen, helper.CustomizeIntroShowMeCallback, new Vector2(560f, 150f), 64f, MenuArt.IconShirt);
        show.rectTransform.Place(Anchors.Bottom, new Vector2(0f, 120f), new Vector2(560f, 150f));
        var close = MenuWidgets.IconButton(card, "CloseButton", MenuArt.IconClose, helper.CloseCustomizeIntroCallback, new Vector2(110f, 110f), MenuArt.ButtonRed, 0.6f);
        // The pivot (0.7, 0.7) sets the button across the corner: 30% of 110 is 33, plus the
        // offset of 10, so it sticks out 43 units beyond the card's top and right edges.
        close.rectTransform.Place(Anchors.TopRight, new Vector2(10f, 10f), new Vector2(110f, 110f), new Vector2(0.7f, 0.7f));
    }

    private static void BuildLeaderboardRewards(Transform root, UIHelper helper)
    {
        var card = Frame(root, "LeaderboardRewardsPopup", new Vector2(900f, 900f), new Vector2(0f, -140f), out var popup);
        // The reward logic sits on the pop-up's own object and is created first, because the
        // buttons below take its methods. Its labels, flight and skip button are filled in while
        // the pop-up is still hidden.
        var rewards = popup.AddComponent<Online.LeaderboardRewardsPopup>();
        helper.leaderboardRewardsPopup = popup;
        Host(card, TavroImages.HappyWithBucks, 500f, -70f);
        CardTitle(card, "Weekly reward!", 80f);
        var body = MenuWidgets.Text(card, "Description", "You finished last week in the top 50 of your tier. Here are your bucks!", 48f);
        body.rectTransform.Place(Anchors.Top, new Vector2(0f, -270f), new Vector2(780f, 180f));
        // The shadow is made before the amount so that it lies behind, 6 units to the right and 8
        // lower. Both labels must be given the same text, which is why the component holds the two
        // of them.
        var shadow = MenuWidgets.Caption(card, "RewardAmountShadow", "", 110f, MenuWidgets.Ink);
        shadow.wrap = false;
        shadow.rectTransform.Place(Anchors.Center, new Vector2(136f, -48f), new Vector2(460f, 140f));
        var amount = MenuWidgets.Caption(card, "RewardAmount", "", 110f, MenuWidgets.Gold);
        amount.wrap = false;
        amount.rectTransform.Place(Anchors.Center, new Vector2(130f, -40f), new Vector2(460f, 140f));
        rewards.rewardAmountLabel = amount;
        rewards.rewardAmountLabelShadow = shadow;
        var collect = MenuWidgets.Button(card, "CollectButton", "Collect", MenuArt.ButtonGreen, rewards.CollectRewardsButton, new Vector2(560f, 150f), 66f, MenuArt.IconBucks);
        collect.rectTransform.Place(Anchors.Bottom, new Vector2(0f, 100f), new Vector2(560f, 150f));
        // The pile of bucks beside the amount is what flies to the wallet.
        rewards.cashToHUDAnimator = Framework.RoundScreensBuilder.Flight(card, MenuArt.IconBucks, null, new Vector2(-230f, -40f), 8);
        // An unseen button stretched over the whole pop-up, so a tap anywhere on it can skip the
        // flying bucks. It is added after the card and therefore lies in front.
        var skip = new GameObject("InvisibleSkipButton", popup.transform, isUI: true);
        ((RectTransform)skip.transform).Stretch();
        var hit = skip.AddComponent<Image>();
        // The image is fully transparent but still needed: it is the surface that receives the
        // taps.
        hit.color = Color.Clear;
        var skipButton = skip.AddComponent<Button>();
        skipButton.targetGraphic = hit;
        skipButton.onClick += rewards.SkipLeaderboardRewardCashAnimation;
        // Stays off until the skip is wanted; while active it would lie over Collect and take its
        // taps.
        skip.SetActive(false);
        rewards.invisibleSkipButton = skip;
    }

    /// <summary>A text link: underlined-looking blue words that take taps.</summary>
    public static Button LinkButton(Transform parent, string name, string caption, Action onClick)
    {
        // Starts centred in its parent at 500 by 90; callers place it again where they need it.
        var go = new GameObject(name, parent, isUI: true);
        ((RectTransform)go.transform).Place(Anchors.Center, Vector2.Zero, new Vector2(500f, 90f));
        // The clear image makes the full rectangle tappable, not just the letters, which is kinder
        // to a finger.
        var hit = go.AddComponent<Image>();
        hit.color = Color.Clear;
        var label = MenuWidgets.Text(go.transform, "Label", caption, 50f, Color.FromHex("#2C8CF0"));
        label.wrap = false;
        // The line is a separate box, 280 wide whatever the caption, so a caption of quite another
        // length needs a different width here. It ignores taps so that they reach the button.
        var line = UIBuilder.Box(go.transform, "Underline", Color.FromHex("#2C8CF0"), new Vector2(280f, 5f));
        line.raycastTarget = false;
        line.rectTransform.Place(Anchors.Bottom, new Vector2(0f, 14f), new Vector2(280f, 5f));
        var button = go.AddComponent<Button>();
        button.targetGraphic = hit;
        button.onClick += onClick;
        return button;
    }
}
