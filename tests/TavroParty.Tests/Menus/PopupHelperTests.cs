/*
 * Tests the UIHelper pop-ups over a running main menu: messages, the loader, and the consent and
 * rate-us prompts. A test starts the menu, opens a pop-up through the helper or the main menu
 * screen, waits 0.6 seconds for its card to settle, and taps a button by path. Results are read
 * from callbacks, the profile, the recorded links and the static dismissed events that the
 * start-up sequence waits for.
 */
using TavroParty.Core;
using TavroParty.Menus;

namespace TavroParty.Tests.Menus;

/// <summary>The pop-up helper's messages and prompts, shown over the main menu.</summary>
public sealed class PopupHelperTests : IDisposable
{
    private readonly MenuFixture game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void A_second_message_replaces_the_first_and_one_tap_closes_it()
    {
        game.Start();
        int first = 0, second = 0;
        game.Popups.CreateSingleButtonPopup("First", "One", TavroImages.Worried, () => first++);
        game.Popups.CreateSingleButtonPopup("Second", "Two", TavroImages.HappyWithBucks, () => second++);
        Assert.Equal(("Second", "Two"), (game.Popups.singleButtonTitle!.text, game.Popups.buttonLabel!.text));
        // The picture is found by using the enum value as an index, so the order of tavroImages
        // must match the order of TavroImages.
        Assert.Same(game.Popups.tavroImages[(int)TavroImages.HappyWithBucks], game.Popups.singleButtonTavroImage!.texture);
        game.Host.Run(0.6f);

        game.Tap("PopupCanvas/SingleButtonPopup/CardHolder/Button");
        Assert.False(game.Popups.singleButtonPopup!.activeSelf);
        // The replaced message's callback is dropped: it runs neither when the second message
        // takes over nor when that one is closed.
        Assert.Equal((0, 1), (first, second));
        Assert.Contains(MenuSounds.ButtonTap, game.Sounds);
    }

    [Fact]
    public void A_two_button_message_hides_what_has_no_text_and_runs_the_pressed_buttons_callback()
    {
        game.Start();
        int blue = 0, purple = 0;
        // Empty strings stand for parts to leave out. Here the description and the purple button
        // have no text and are hidden, though the purple callback is still passed in.
        game.Popups.CreatePopup("Title", "", "Go", "", TavroImages.Pointing, (int)ButtonIcon.Diamond, () => blue++, () => purple++);
        Assert.True(game.IsShown("PopupCanvas/Popup/CardHolder/Title"));
        Assert.False(game.IsShown("PopupCanvas/Popup/CardHolder/Description"));
        Assert.True(game.IsShown("PopupCanvas/Popup/CardHolder/BlueButton"));
        Assert.False(game.IsShown("PopupCanvas/Popup/CardHolder/PurpleButton"));
        Assert.True(game.IsShown("PopupCanvas/Popup/CardHolder/BlueButton/CurrencyIcon"));
        game.Host.Run(0.6f);
        game.Tap("PopupCanvas/Popup/CardHolder/BlueButton");
        Assert.Equal((1, 0), (blue, purple));
        Assert.False(game.Popups.popup!.activeSelf);
    }

    [Fact]
    public void The_loader_hides_itself_after_fifteen_seconds()
    {
        game.Start();
        game.Popups.EnableLoader();
        // The two runs add up to 15.1 seconds, so the loader is seen on just before its limit and
        // off just after it.
        game.Host.Run(14.5f);
        Assert.True(game.Popups.loader!.activeSelf);
        game.Host.Run(0.6f);
        Assert.False(game.Popups.loader.activeSelf);
    }

    [Theory]
    [InlineData("AgreeButton", true)]
    [InlineData("DisagreeButton", false)]
    [InlineData("Escape", false)]
    public void Answering_the_consent_prompt_stores_the_answer_and_lets_the_start_up_sequence_go_on(string button, bool consent)
    {
        // Stores the opposite answer first, so the check below can pass only if the prompt wrote
        // the new one.
        game.Start(p => p.SetAdsPrivacyConsent(!consent));
        int answered = 0;
        void Count() => answered++;
        StartupPopupsSequencer.adsPrivacyDismissedEvent += Count;
        try
        {
            // The fixture marks the consent question as already answered, so the prompt does not
            // come up by itself and is opened here by hand.
            game.Screen<MainMenuScreen>().ShowAdsPersonalizationPopup();
            game.Host.Run(0.6f);
            game.Tap("PopupCanvas/AdPersonalization/CardHolder/LearnMoreButton");
            Assert.Equal(new[] { MenuLinks.DefaultAdNetworkPrivacy }, game.OpenedUrls);
            // Learn more opens the page but does not count as an answer, so the prompt must stay
            // up.
            Assert.True(game.IsShown("PopupCanvas/AdPersonalization"));
            // The back key is its way out: "No, thanks".
            if (button == "Escape") game.PressBack();
            else game.Tap("PopupCanvas/AdPersonalization/CardHolder/" + button);
            Assert.Equal(consent, game.Profile.GetAdsPrivacyConsent());
            Assert.False(game.IsShown("PopupCanvas/AdPersonalization"));
            Assert.Equal(1, answered);
            // In the Escape case this shows that the key closed the prompt without also opening
            // the quit screen beneath it.
            Assert.Equal(new[] { MenuType.MainMenuScreen }, game.Stack);
        }
        finally
        {
            StartupPopupsSequencer.adsPrivacyDismissedEvent -= Count;
        }
    }

    [Theory]
    [InlineData("RateButton", true)]
    [InlineData("NoThanksButton", false)]
    public void The_rate_us_prompt_opens_the_store_page_only_when_confirmed(string button, bool confirmed)
    {
        game.Start();
        int dismissed = 0;
        void Count() => dismissed++;
        StartupPopupsSequencer.rateUsDismissedEvent += Count;
        try
        {
            game.Screen<MainMenuScreen>().ShowRateUsPopup();
            Assert.True(game.Popups.ratePopUpShown);
            game.Host.Run(0.6f);
            game.Tap("PopupCanvas/RateUsPopup/CardHolder/" + button);
            Assert.False(game.IsShown("PopupCanvas/RateUsPopup"));
            Assert.Equal(1, dismissed);
            // Confirming hides the prompt for good, while declining leaves that flag unset. The
            // dismissed event is raised once in both cases, so the sequence can go on either way.
            Assert.Equal(confirmed, game.Profile.GetHideAppRaterPermanently());
            Assert.Equal(confirmed ? new[] { MenuLinks.DefaultStorePage } : Array.Empty<string>(), game.OpenedUrls);
        }
        finally
        {
            StartupPopupsSequencer.rateUsDismissedEvent -= Count;
        }
    }

    [Fact]
    public void The_pop_up_canvas_survives_a_reload_of_the_main_menu_and_stays_the_only_one()
    {
        game.Start();
        // Kept from before the reload, so the later checks can tell the same helper from a new one
        // that merely looks alike.
        var helper = game.Popups;
        game.Host.World.Scenes.LoadScene(SceneIndexes.MainMenu);
        game.Host.Step(3);
        Assert.Same(helper, UIHelper.instance);
        Assert.Single(Engine.Objects.GameObject.FindObjectsOfType<UIHelperCanvas>());
        game.Settle();
        game.TapAndSettle("Canvas/BottomBar/ShopTab");
        // The purchase tap comes from the rebuilt menu but must show its message on the surviving
        // helper, which proves that the two still work together.
        game.Tap("Canvas/ShopScreen/BundleList/Content/Bundle_smallCashBundle/BuyButton");
        Assert.True(helper.singleButtonPopup!.activeSelf);
    }
}
