/*
 * Walks the character creation wizard by tapping its buttons, then checks the visible elements,
 * the profile and the preference store. Starting the fixture with characterDone false opens the
 * wizard in place of the main menu. The steps run from body type to skin tone to hair style, and
 * the containers tapped in the later steps depend on the body type picked in the first. The wizard
 * holds separate skin and hair picks for each body type, and finishing stores those of the body
 * shown.
 */
using TavroParty.Core;
using TavroParty.Menus;

namespace TavroParty.Tests.Menus;

/// <summary>The first launch walks the player through character creation before the main menu appears.</summary>
public sealed class CharacterCreationTests : IDisposable
{
    private readonly MenuFixture game = new();

    public void Dispose() => game.Dispose();

    private const string Screen = "Canvas/CharacterSelectScreen";
    private const string Panel = Screen + "/ChoicePanel";

    [Fact]
    public void First_launch_creates_the_character_then_opens_the_main_menu_with_the_profile_written()
    {
        game.Start(characterDone: false);

        Assert.Equal(new[] { MenuType.CharacterSelectScreen }, game.Stack);
        Assert.Equal(1, game.Game.Store.GetInt(Constants.FirstLaunch));
        Assert.False(game.IsShown("Canvas/HUD"));
        Assert.False(game.IsShown("Canvas/BottomBar"));
        Assert.False(game.IsShown(Screen + "/PreviousButton"));
        Assert.False(game.IsShown(Screen + "/FinishButton"));

        game.Tap(Panel + "/ContainerBodyType/FemaleButton");
        // The body type reaches the profile on the tap itself, well before Finish.
        Assert.Equal(1, game.Profile.GetGenderID());
        Assert.True(game.IsShown(Screen + "/Stage/FemaleAvatar"));
        Assert.False(game.IsShown(Screen + "/Stage/MaleAvatar"));

        game.Tap(Screen + "/NextButton");
        Assert.True(game.IsShown(Panel + "/ContainerSkinTypeFemale"));
        Assert.False(game.IsShown(Panel + "/ContainerSkinTypeMale"));
        game.Tap(Panel + "/ContainerSkinTypeFemale/Skin2");
        game.Tap(Screen + "/NextButton");
        game.Tap(Panel + "/ContainerHairTypeFemale/Hair4");
        // The last step swaps Next for Finish, so the two are not offered together.
        Assert.True(game.IsShown(Screen + "/FinishButton"));
        Assert.False(game.IsShown(Screen + "/NextButton"));

        game.Tap(Screen + "/FinishButton");
        game.Settle();

        Assert.Equal(new[] { MenuType.MainMenuScreen }, game.Stack);
        Assert.False(game.IsShown(Screen));
        Assert.True(game.IsShown("Canvas/HUD"));
        Assert.True(game.IsShown("Canvas/BottomBar"));
        var p = game.Profile;
        Assert.True(p.GetCharacterSelectComplete());
        // Gender 1, skin 2 and hair 4 come from the taps. Nothing here picks a head, torso or
        // legs: 6, 27 and 48 are what a finished new character wears.
        Assert.Equal((1, 2, 4, 6, 27, 48), (p.GetGenderID(), p.GetSkinToneID(), p.GetHairStyleID(), p.GetHeadID(), p.GetTorsoID(), p.GetLegsID()));
        Assert.Contains(MenuSounds.LookingAwesome, game.Sounds);
        // The store holds the same values the profile shows.
        Assert.Equal(1, game.Game.Store.GetInt(Constants.Prefs.characterSelectComplete));
        Assert.Equal(2, game.Game.Store.GetInt(Constants.Prefs.equippedSkinTone));
    }

    [Fact]
    public void Switching_body_type_keeps_each_body_types_picks_and_finish_stores_the_shown_ones()
    {
        game.Start(characterDone: false);
        game.Tap(Panel + "/ContainerBodyType/FemaleButton");
        game.Tap(Screen + "/NextButton");
        game.Tap(Panel + "/ContainerSkinTypeFemale/Skin2");
        game.Tap(Screen + "/NextButton");
        game.Tap(Panel + "/ContainerHairTypeFemale/Hair4");
        // The step tabs allow a jump straight back, here from hair style to body type.
        game.Tap(Screen + "/Steps/BodyTypeTab");
        game.Tap(Panel + "/ContainerBodyType/MaleButton");

        var wizard = game.Screen<CharacterSelectScreen>();
        Assert.True(game.IsShown(Screen + "/Stage/MaleAvatar"));
        // The tuple lists male skin and hair, then female skin and hair: the untouched male picks
        // are still 0 while the female 2 and 4 survive the switch.
        Assert.Equal((0, 0, 2, 4), (wizard.selectedMaleSkin, wizard.selectedMaleHair, wizard.selectedFemaleSkin, wizard.selectedFemaleHair));

        game.Tap(Screen + "/Steps/HairStyleTab");
        game.Tap(Screen + "/FinishButton");
        // The male body was shown at the end, so its zeros are stored and the female 2 and 4 do
        // not leak into the profile.
        Assert.Equal((0, 0, 0), (game.Profile.GetGenderID(), game.Profile.GetSkinToneID(), game.Profile.GetHairStyleID()));
    }

    [Fact]
    public void Next_on_the_hair_step_does_nothing_and_the_back_key_steps_back_instead_of_leaving_no_screen()
    {
        game.Start(characterDone: false);
        var wizard = game.Screen<CharacterSelectScreen>();
        game.Tap(Screen + "/NextButton");
        game.Tap(Screen + "/NextButton");
        Assert.True(wizard.catogoryObj_hairStyle);
        // The button is hidden on the hair step and cannot be tapped, so the callback is called
        // directly to show that it does not move past the last step.
        wizard.NextButtonCallback();
        Assert.True(wizard.catogoryObj_hairStyle);

        game.PressBack();
        Assert.True(wizard.catogoryObj_skinTone);
        game.PressBack();
        // From hair style the first press leads to skin tone and the second to body type; this
        // third one has no earlier step and must leave the wizard open.
        game.PressBack();
        Assert.True(wizard.catogoryObj_bodyType);
        Assert.Equal(new[] { MenuType.CharacterSelectScreen }, game.Stack);
        Assert.True(game.IsShown(Screen));
    }

    [Fact]
    public void An_unfinished_wizard_starts_over_at_the_next_launch()
    {
        // Both fixtures share this store, which plays the part of preferences kept between two
        // launches. The first fixture is disposed at the end of its block, before the second is
        // created.
        var store = new Engine.Storage.MemoryPreferenceStore();
        using (var first = new MenuFixture(store))
        {
            first.Start(characterDone: false);
            first.Tap(Panel + "/ContainerBodyType/FemaleButton");
            first.Tap(Screen + "/NextButton");
            first.Tap(Panel + "/ContainerSkinTypeFemale/Skin1");
        }
        using var second = new MenuFixture(store);
        second.Start(characterDone: false);
        var wizard = second.Screen<CharacterSelectScreen>();
        Assert.Equal(new[] { MenuType.CharacterSelectScreen }, second.Stack);
        Assert.True(wizard.catogoryObj_bodyType);
        // The first launch picked the female body and skin 1, so two zeros show that unfinished
        // picks are not carried over.
        Assert.Equal((0, 0), (second.Profile.GetGenderID(), second.Profile.GetSkinToneID()));
    }
}
