/*
 * Drives the settings screen through taps, keys and frames, then checks the profile, the
 * preference store, the sound and the pictures on screen. Tests that need the screen call
 * OpenSettings, which starts the fixture's game and opens the tab. The restart tests instead build
 * two fixtures one after the other over one MemoryPreferenceStore, so whatever the second knows
 * came from the store. The name rules are tested twice over: directly through
 * PlayerNameRules.Validate, and through the dialog, where the field's length limit and focus also
 * take part.
 */
using TavroParty.Core;
using TavroParty.Engine.Storage;
using TavroParty.Menus;

namespace TavroParty.Tests.Menus;

/// <summary>Settings switches take effect at once and are remembered; the name editor refuses bad names with a reason.</summary>
public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test case, so no two cases share this
    /// game. The restart tests leave it unstarted and use fixtures of their own.
    /// </summary>
    private readonly MenuFixture game = new();

    public void Dispose() => game.Dispose();

    private const string Panel = "Canvas/SettingsScreen/Panel/";
    private const string NameDialog = "Canvas/DialogLayer/PlayerNameSettingScreen/CardHolder/";

    /// <summary>
    /// The prepare action seeds the profile through Start, for example with the name "OldName" that
    /// the editor tests expect to find. The screen is settled on return, so callers can tap the
    /// panel straight away.
    /// </summary>
    private void OpenSettings(Action<PlayerProfileManager>? prepare = null)
    {
        game.Start(prepare);
        game.TapAndSettle("Canvas/BottomBar/SettingsTab");
    }

    [Fact]
    public void Mute_stops_the_sounds_at_once_and_is_still_on_after_a_restart()
    {
        // This store is the one thing handed from the first game to the second. The first is
        // disposed at the end of its using block, before the second is built, which makes the pair
        // a restart.
        var store = new MemoryPreferenceStore();
        using (var first = new MenuFixture(store))
        {
            first.Start();
            first.TapAndSettle("Canvas/BottomBar/SettingsTab");
            // The Off picture is hidden while sound is on. Checking it first proves that the game
            // starts unmuted, so the single tap below turns mute on and not off.
            Assert.False(first.IsShown(Panel + "SoundRow/SoundButton/SoundButtonOff"));
            first.Tap(Panel + "SoundRow/SoundButton");
            Assert.True(first.Profile.GetIsAudioMute());
            Assert.True(first.IsShown(Panel + "SoundRow/SoundButton/SoundButtonOff"));
            Assert.True(!first.Audio.soundEffectsActive);
            Assert.False(first.Audio.IsMusicPlaying(Services.Track.MainMenu));
        }
        using var second = new MenuFixture(store);
        second.Start();
        Assert.True(second.Profile.GetIsAudioMute());
        Assert.False(second.Audio.soundEffectsActive);
        second.TapAndSettle("Canvas/BottomBar/SettingsTab");
        Assert.True(second.IsShown(Panel + "SoundRow/SoundButton/SoundButtonOff"));

        // The same button must also lead back: one tap in the restarted game clears the loaded
        // mute and brings the effects back.
        second.Tap(Panel + "SoundRow/SoundButton");
        Assert.False(second.Profile.GetIsAudioMute());
        Assert.True(second.Audio.soundEffectsActive);
        Assert.False(second.IsShown(Panel + "SoundRow/SoundButton/SoundButtonOff"));
    }

    [Fact]
    public void Vibrations_switch_is_stored_and_shown()
    {
        OpenSettings();
        game.Tap(Panel + "VibrationsRow/VibrationsButton");
        Assert.True(game.Profile.GetIsVibrationMute());
        // The switch is kept as the integer 1 in the preferences, so the raw stored value is
        // checked beside the profile's own answer.
        Assert.Equal(1, game.Game.Store.GetInt(Constants.Prefs.muteVibrations));
        Assert.True(game.IsShown(Panel + "VibrationsRow/VibrationsButton/VibrationsButtonOff"));
    }

    private const string Document = "PopupCanvas/DocumentPage/";

    [Fact]
    public void Without_addresses_the_policies_are_pages_of_the_game_and_the_ads_privacy_button_opens_the_consent_prompt()
    {
        OpenSettings();
        game.Tap(Panel + "PrivacyPolicyButton");
        // No address is configured in this test, so the tap must open a page inside the game and
        // leave the browser alone.
        Assert.Empty(game.OpenedUrls);
        Assert.True(game.IsShown("PopupCanvas/DocumentPage"));
        Assert.Equal(PolicyTexts.PrivacyTitle, game.Text(Document + "CardHolder/Title"));
        var text = game.Find(Document + "CardHolder/Scroll/Content/Text").GetComponent<Engine.UI.Label>()!;
        Assert.Contains("never collect", text.text);
        // The window holds the whole text: scrolled to its end, the last line is inside the content.
        game.Host.Run(0.5f);
        // The content's height has to follow the measured height of the text. If it were shorter,
        // the last lines could not be scrolled into view.
        var content = game.Find(Document + "CardHolder/Scroll/Content").transform as Engine.Objects.RectTransform;
        Assert.True(content!.height >= text.textRect.Height, $"content {content.height} is shorter than the text {text.textRect.Height}");
        Assert.True(content.height > 1130f, "the policy is longer than its window, so it scrolls");
        // Back closes just the page: the menu below is still the settings screen. The terms page
        // further down is closed by its OK button, so both ways out are covered.
        game.PressBack();
        Assert.False(game.IsShown("PopupCanvas/DocumentPage"));
        Assert.Equal(MenuType.SettingsScreen, game.Menus.GetMenuType());

        game.Tap(Panel + "TermsButton");
        Assert.Equal(PolicyTexts.TermsTitle, game.Text(Document + "CardHolder/Title"));
        game.Host.Run(0.6f);
        game.Tap(Document + "CardHolder/OkButton");
        Assert.False(game.IsShown("PopupCanvas/DocumentPage"));
        Assert.Empty(game.OpenedUrls);

        game.Tap(Panel + "AdsPrivacyButton");
        Assert.True(game.IsShown("PopupCanvas/AdPersonalization"));
        game.Host.Run(0.6f);
        game.Tap("PopupCanvas/AdPersonalization/CardHolder/AgreeButton");
        Assert.True(game.Profile.GetAdsPrivacyConsent());
        Assert.False(game.IsShown("PopupCanvas/AdPersonalization"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_configured_address_opens_in_the_browser_and_a_failure_says_so_with_the_address(bool opens)
    {
        // The links are static, so they are set before the game starts and the settings screen
        // opens. Only the privacy address is given here.
        MenuLinks.current = MenuLinks.FromSettings(Engine.Storage.GameSettings.Parse("{ \"privacyPolicyUrl\": \"https://party.example/privacy\" }", "test"));
        OpenSettings();
        var tried = new List<string>();
        GameManager.device = new Engine.Device.DeviceServices(url => { tried.Add(url); return opens; });
        game.Tap(Panel + "PrivacyPolicyButton");
        Assert.Equal(new[] { "https://party.example/privacy" }, tried);
        Assert.False(game.IsShown("PopupCanvas/DocumentPage"));
        Assert.Equal(!opens, game.Popups.singleButtonPopup!.activeSelf);
        if (!opens) Assert.Equal(MenuLinks.CannotOpenText + "https://party.example/privacy", game.Popups.singleButtonTitle!.text);
    }

    /// <summary>
    /// The columns are the slider, how far along it the tap lands, and the music and effects
    /// volumes expected. A tap at 0.62 gives 60, not 62, so the slider snaps to coarser steps. The
    /// tap at 0 checks that silence is a valid volume. The slider not touched stays at 100.
    /// </summary>
    [Theory]
    [InlineData("MusicRow/MusicSlider", 0.3f, 30, 100)]
    [InlineData("EffectsRow/EffectsSlider", 0.62f, 100, 60)]
    [InlineData("MusicRow/MusicSlider", 0f, 0, 100)]
    public void A_volume_slider_is_heard_at_once_remembered_and_muting_still_wins(string slider, float at, int music, int effects)
    {
        var store = new MemoryPreferenceStore();
        using (var first = new MenuFixture(store))
        {
            first.Start();
            first.TapAndSettle("Canvas/BottomBar/SettingsTab");
            Span<System.Numerics.Vector2> c = stackalloc System.Numerics.Vector2[4];
            ((Engine.Objects.RectTransform)first.Find(Panel + slider).transform).GetCanvasCorners(c);
            // Corners 0 and 2 are opposite, so their difference is the slider's width and the mean
            // of their heights is its middle line. On a slider 200 wide, a position of 0.3 taps 60
            // units from the first corner's side.
            first.Host.Tap(new System.Numerics.Vector2(c[0].X + (c[2].X - c[0].X) * at, (c[0].Y + c[2].Y) / 2f));
            Assert.Equal((music, effects), (first.Profile.GetMusicVolume(), first.Profile.GetEffectsVolume()));
            Assert.Equal(music / 100f, first.Audio.musicVolume, 3);
            Assert.Equal(effects / 100f, first.Audio.effectsVolume, 3);
            // Voices have no slider of their own here: they follow the effects volume.
            Assert.Equal(effects / 100f, first.Audio.voiceVolume, 3);
            // Just one slider moves per case, so a music volume of 100 means that the effects row
            // was the one touched. For (100, 60) the label must read "60%", and for (0, 100) it
            // must read "0%". The part of the path before the slash names the row.
            Assert.Equal((music == 100 ? effects : music) + "%", first.Text(Panel + slider.Split('/')[0] + "/Percent"));
            // Muting still silences everything, whatever the volumes.
            first.Tap(Panel + "SoundRow/SoundButton");
            Assert.False(first.Audio.soundEffectsActive);
            Assert.False(first.Audio.musicActive);
        }
        // The first game was left muted, yet the second must load the volumes chosen before.
        // Muting therefore may not be done by writing zero volumes.
        using var second = new MenuFixture(store);
        second.Start();
        Assert.Equal(music / 100f, second.Audio.musicVolume, 3);
        Assert.Equal(effects / 100f, second.Audio.effectsVolume, 3);
    }

    [Fact]
    public void Calm_motion_opens_screens_without_overshoot_and_keeps_the_screen_still_on_a_vibration()
    {
        OpenSettings();
        Assert.False(game.Profile.GetReducedMotion());
        game.Tap(Panel + "ReducedMotionRow/ReducedMotionButton");
        Assert.True(game.Profile.GetReducedMotion());
        // This Off picture shows while calm motion is off, so it must vanish once the switch is
        // on. The sound button's picture works the other way round from its stored value, because
        // that value means muted.
        Assert.False(game.IsShown(Panel + "ReducedMotionRow/ReducedMotionButton/ReducedMotionButtonOff"));
        Assert.True(Engine.Rendering.VibrationNudge.suppressed);
        Assert.Equal(1, game.Game.Store.GetInt(Constants.Prefs.reducedMotion));

        // The settings panel grows in again: with calm motion its scale never passes its size.
        game.TapAndSettle("Canvas/BottomBar/HomeTab");
        // A plain tap is used because settling would run the opening animation to its end before
        // the loop below could measure it.
        game.Tap("Canvas/BottomBar/SettingsTab");
        var settings = game.Menu(MenuType.SettingsScreen);
        float most = 0f;
        // Ninety single frames are stepped and the largest horizontal scale met is kept, so an
        // overshoot in any one of them is caught.
        for (int i = 0; i < 90; i++)
        {
            game.Host.Step();
            foreach (var element in settings.animatedScaledElements) most = MathF.Max(most, element.transform.localScale.X);
        }
        // The upper bound leaves room for rounding only. The lower one guards the test itself: if
        // no element was measured, the value would still be 0 and "no overshoot" would pass for
        // nothing.
        Assert.InRange(most, 0.99f, 1.0001f);
        // Switching back must lift the suppression. The flag is static, so it does not belong to
        // this one game.
        game.Tap(Panel + "ReducedMotionRow/ReducedMotionButton");
        Assert.False(Engine.Rendering.VibrationNudge.suppressed);
    }

    /// <summary>
    /// A null stored name marks a case that must be refused with the given reason. Outer spaces are
    /// trimmed before the emptiness check, so five spaces count as empty. The 17 letters are cut to
    /// 16 by the field and then accepted, while a single "&gt;" is enough to be refused as markup.
    /// </summary>
    [Theory]
    [InlineData("Tavro Fan", "Tavro Fan", "")]
    [InlineData("  Zoë  ", "Zoë", "")]
    [InlineData("", null, PlayerNameRules.EmptyReason)]
    [InlineData("     ", null, PlayerNameRules.EmptyReason)]
    [InlineData("ABCDEFGHIJKLMNOPQ", "ABCDEFGHIJKLMNOP", "")]
    [InlineData("ABCDEFGHIJKLMNOP", "ABCDEFGHIJKLMNOP", "")]
    [InlineData("<color=red>me", null, PlayerNameRules.MarkupReason)]
    [InlineData("bold>", null, PlayerNameRules.MarkupReason)]
    public void The_name_editor_keeps_good_names_and_refuses_bad_ones_with_a_reason(string typed, string? stored, string reason)
    {
        OpenSettings(p => p.SetPlayerName("OldName"));
        game.Tap(Panel + "NameRow/ChangeNameButton");
        game.Settle();
        var dialog = game.Screen<PlayerNameSettingScreen>();
        Assert.Equal("OldName", dialog.inputField!.text);

        // The text is set directly, without key presses, and the field must still apply its length
        // limit, as the check after the tap shows.
        dialog.inputField.text = typed;
        game.Tap(NameDialog + "OkButton");

        // The field holds at most the longest name allowed.
        Assert.Equal(typed.Length > PlayerNameRules.MaxLength ? typed[..PlayerNameRules.MaxLength] : typed, dialog.playerName);
        // An accepted name has to reach the profile, the store and the settings row, and the
        // dialog must have left the stack.
        if (stored != null)
        {
            Assert.Equal(stored, game.Profile.GetPlayerName());
            Assert.Equal(stored, game.Game.Store.GetString(Constants.Prefs.name));
            Assert.Equal(new[] { MenuType.MainMenuScreen, MenuType.SettingsScreen }, game.Stack);
            Assert.Equal(stored, game.Text(Panel + "NameRow/PlayerName"));
        }
        else
        {
            // A refusal changes nothing: the old name stays and the dialog stays open with its
            // reason showing.
            Assert.Equal("OldName", game.Profile.GetPlayerName());
            Assert.Equal(MenuType.PlayerNameSettingScreen, game.Menus.GetMenuType());
            Assert.True(game.IsShown(NameDialog + "Reason"));
            Assert.Equal(reason, game.Text(NameDialog + "Reason"));
        }
    }

    /// <summary>Names in every script the name font draws, and in scripts it cannot.</summary>
    [Theory]
    [InlineData("Łukasz", true)]
    [InlineData("Ñandú Peña", true)]
    [InlineData("Ðorđe Şahin", true)]
    [InlineData("Nguyễn Thị", true)]
    [InlineData("Αλέξανδρος", true)]
    [InlineData("Жанна Щукина", true)]
    [InlineData("Ørjan Æsir ß", true)]
    [InlineData("東京", false)]
    [InlineData("محمد", false)]
    [InlineData("Zoë 😀", false)]
    public void Latin_greek_and_cyrillic_names_are_taken_and_other_scripts_refused_saying_why(string typed, bool taken)
    {
        Assert.Equal(taken, PlayerNameRules.Validate(typed, out var name, out var reason));
        if (taken)
        {
            Assert.Equal(typed, name);
            var font = PlayerNameFont.Set!.Largest;
            // Acceptance is checked against the font's largest size, letter by letter. A space is
            // let through because it needs no picture.
            foreach (var letter in typed) Assert.True(letter == ' ' || font.HasGlyph(letter), $"'{letter}' is not drawn");
        }
        else Assert.Equal(PlayerNameRules.GlyphReason, reason);
    }

    [Fact]
    public void Typing_stops_at_16_a_refusal_keeps_the_focus_and_the_next_key_clears_its_reason()
    {
        OpenSettings(p => p.SetPlayerName("Old"));
        game.Tap(Panel + "NameRow/ChangeNameButton");
        game.Settle();
        var dialog = game.Screen<PlayerNameSettingScreen>();
        game.Host.PressKey(Engine.Input.Key.Backspace);
        game.Host.Type("ABCDEFGHIJKLMNOPQRSTUVWXYZ");
        // Backspace turns "Old" into "Ol", which leaves room for 14 of the 26 letters typed: A to
        // N fit and the rest are dropped.
        Assert.Equal("OlABCDEFGHIJKLMN", dialog.inputField!.text);

        dialog.inputField.text = "東京";
        game.Host.PressKey(Engine.Input.Key.Enter);
        game.Host.Step();
        Assert.Equal(PlayerNameRules.GlyphReason, game.Text(NameDialog + "Reason"));
        Assert.True(dialog.inputField.isFocused, "the field keeps the focus after a refusal");
        Assert.Equal("Old", game.Profile.GetPlayerName());

        // The first Backspace removes one of the two characters and must hide the reason at once,
        // without another try at OK. The second empties the field, so the next name is typed from
        // nothing.
        game.Host.PressKey(Engine.Input.Key.Backspace);
        Assert.False(game.IsShown(NameDialog + "Reason"));
        game.Host.PressKey(Engine.Input.Key.Backspace);
        game.Host.Type("Łukasz");
        game.Host.PressKey(Engine.Input.Key.Enter);
        Assert.Equal("Łukasz", game.Profile.GetPlayerName());
        Assert.Equal(MenuType.SettingsScreen, game.Menus.GetMenuType());
    }

    [Theory]
    [InlineData("tab\tname")]
    [InlineData("new\nline")]
    [InlineData("zero\u200Bwidth")]
    [InlineData("right\u202Eleft")]
    public void Hidden_and_control_characters_are_refused(string name)
    {
        Assert.False(PlayerNameRules.Validate(name, out var kept, out var reason));
        Assert.Equal("", kept);
        Assert.Equal(PlayerNameRules.ControlReason, reason);
    }

    [Fact]
    public void Half_of_a_character_pair_is_refused_and_a_whole_pair_kept()
    {
        // Built here: test data would repair a lone half on its way in.
        Assert.False(PlayerNameRules.Validate("lone" + '\uD800' + "half", out _, out var reason));
        Assert.Equal(PlayerNameRules.ControlReason, reason);
        Assert.False(PlayerNameRules.Validate('\uDC00' + "x", out _, out _));
        // Passing no font leaves out the glyph check, which shows that the character rules alone
        // accept a whole pair.
        Assert.True(PlayerNameRules.Validate("party \U0001F389", font: null, out var name, out _));
        Assert.Equal("party \U0001F389", name);
        // The game's own font has no picture for it, so a real name check refuses it.
        Assert.False(PlayerNameRules.Validate("party \U0001F389", out _, out reason));
        Assert.Equal(PlayerNameRules.GlyphReason, reason);
    }

    [Fact]
    public void Typed_text_goes_through_the_field_and_the_back_key_first_leaves_the_field_then_closes()
    {
        OpenSettings(p => p.SetPlayerName("OldName"));
        game.Tap(Panel + "NameRow/ChangeNameButton");
        game.Settle();
        var dialog = game.Screen<PlayerNameSettingScreen>();
        Assert.True(dialog.inputField!.isFocused);
        game.Host.Type("X");
        Assert.Equal("OldNameX", dialog.inputField.text);

        // The first Back undoes the typed "X" and leaves the dialog open. The second, pressed a
        // frame later, closes it without storing anything.
        game.PressBack();
        Assert.Equal("OldName", dialog.inputField.text);
        Assert.Equal(MenuType.PlayerNameSettingScreen, game.Menus.GetMenuType());
        game.Host.Step();
        game.PressBack();
        Assert.Equal(new[] { MenuType.MainMenuScreen, MenuType.SettingsScreen }, game.Stack);
        Assert.Equal("OldName", game.Profile.GetPlayerName());
    }
}
