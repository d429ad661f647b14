/*
 * Runs the wizard from two groups of flags, the current step and the shown body type, which decide
 * between them which panels, buttons and rig are visible. Enable resets flags, profile, picks and
 * both rigs together; the step buttons then move the step flags and redraw through
 * AfterStepChange. A tapped choice button calls SetCharacterAttributesOnCharacter, which updates
 * the shown rig, that body type's pick and the profile. The profile has room for one skin tone and
 * one hair style while the wizard remembers a pair per body type, so FinishButtonCallback writes
 * the shown body type's pair again before leaving.
 */
using TavroParty.Core;
using TavroParty.Costumes;
using TavroParty.Engine.Objects;
using TavroParty.Engine.UI;

namespace TavroParty.Menus;

/// <summary>
/// Character creation, shown instead of the main menu until a character exists: a three-step wizard (body
/// type, skin tone, hair style) over the two live rigs, each choice applied to the visible rig and written to
/// the profile at once. Each body type keeps its own picks. Finish marks the character as made and opens the
/// main menu. The outfit starts as the three default items; the profile is reset to them whenever the
/// wizard opens.
/// </summary>
public sealed class CharacterSelectScreen : BaseMenu
{
    /// <summary>
    /// Holds both body types' skin tone and hair buttons in one list, so an id alone doesn't
    /// identify a button: its gender and kind are needed too.
    /// </summary>
    public List<CostumeMenuItem> characterSelectItems = new();
    /// <summary>
    /// One of the three is true at a time; change them through SetStep to keep it so.
    /// </summary>
    public bool catogoryObj_bodyType = true, catogoryObj_skinTone, catogoryObj_hairStyle;
    /// <summary>
    /// Opposites that must be set together: Gender reads the female flag, while the containers read
    /// both.
    /// </summary>
    public bool genderObj_male = true, genderObj_female;
    /// <summary>
    /// Picks per body type, as skin tone and hair indices. They survive switching body type and go
    /// back to 0 in SetDefaultPrefValues.
    /// </summary>
    public int selectedMaleSkin, selectedMaleHair, selectedFemaleSkin, selectedFemaleHair;
    public GameObject? bodyTypeActiveState, bodyTypeInActiveState;
    public GameObject? skinToneActiveState, skinToneInActiveState;
    public GameObject? hairStyleActiveState, hairStyleInActiveState;
    public GameObject? nextButton, previousButton, finishButton;
    public GameObject? maleAvatar, femaleAvatar;
    public CostumeController? maleCostume, femaleCostume;
    public GameObject? maleGlow, femaleGlow;
    public GameObject? containerBodyType, containerSkinTypeMale, containerSkinTypeFemale, containerHairTypeMale, containerHairTypeFemale;
    /// <summary>Shows the player's name under the rig.</summary>
    public Label? playerNameText;
    /// <summary>Hidden while the wizard is up (the HUD and the tab bar), shown again when it closes.</summary>
    public List<GameObject> hiddenWhileShown = new();
    /// <summary>Refreshes the hair buttons' pictures for a gender and skin tone (set by the layout).</summary>
    [NonCopied] public Action<int, int>? onSkinChosen;
    [NonCopied] public PlayerProfileManager? player;

    public CharacterSelectScreen() => type = MenuType.CharacterSelectScreen;

    /// <summary>
    /// Looks the manager up on first use and keeps it. While neither source has one the result
    /// stays null and the next call looks again, so callers must accept null.
    /// </summary>
    private PlayerProfileManager? Profile => player ??= GameManager.instance?.profileManager ?? PlayerProfileManager.instance;

    private int Gender => genderObj_female ? 1 : 0;

    private CostumeController? Rig(int gender) => gender == 0 ? maleCostume : femaleCostume;

    public override void Init() => base.Init();

    public override void Enable(string arguments)
    {
        base.Enable(arguments);
        for (int i = 0; i < hiddenWhileShown.Count; i++) hiddenWhileShown[i]?.SetActive(false);
        // Looked up afresh on opening, so a manager kept from an earlier showing isn't reused.
        player = GameManager.instance?.profileManager ?? PlayerProfileManager.instance;
        SetStep(body: true, skin: false, hair: false);
        genderObj_male = true;
        genderObj_female = false;
        HandleButtonTransition();
        HandleContainerTransition();
        // Must come before the rig loop and the glow refresh below: the loop reads the skin tone
        // back from the profile, and the glows read the picks, both of which this sets to 0.
        SetDefaultPrefValues();
        for (int g = 0; g < 2; g++)
        {
            var rig = Rig(g);
            if (rig == null) continue;
            rig.SetSkinTone(Profile?.GetSkinToneID() ?? 0);
            rig.SetHairStyle(0);
            rig.SetHeadCostume(CostumeItemsLibrary.FirstHeadID);
            rig.SetBodyCostume(CostumeItemsLibrary.FirstBodyID);
            rig.SetLegsCostume(CostumeItemsLibrary.FirstLegsID);
        }
        ShowBodyType(0);
        SetSelectedSelctionOnItem();
        // Both body types are back at skin tone 0, so the hair pictures of each are redrawn for
        // it.
        onSkinChosen?.Invoke(0, 0);
        onSkinChosen?.Invoke(1, 0);
    }

    public override void UpdateValues()
    {
        if (playerNameText != null) PlayerNameFont.Use(playerNameText).text = Profile?.GetPlayerName() ?? "";
    }

    public override void Disable()
    {
        base.Disable();
        // Shows each object whatever its state was before the wizard opened; nothing remembers
        // which were already hidden.
        for (int i = 0; i < hiddenWhileShown.Count; i++) hiddenWhileShown[i]?.SetActive(true);
        // Runs on every close, not just after Finish, so the costume IDs are also saved when the
        // player backs out.
        MenuServices.leaderboard?.SaveUserCostumeIDsToDB();
    }

    protected override void Update() => MyUpdate();

    public override void HandleBackButton() => BackButtonCallback();

    /// <summary>
    /// The stack's Back when a menu lies beneath the wizard. On a first start nothing does, and closing the
    /// wizard would leave no screen at all, so the back key steps back through the wizard instead.
    /// </summary>
    public void BackButtonCallback()
    {
        if (menuController != null && menuController.currentMenus.Count >= 2) menuController.BackButtonCallback("PreviousMenu");
        else if (!catogoryObj_bodyType) PreviousButtonCallback();
    }

    /// <summary>
    /// Without a profile only the remembered picks are reset. Each outfit slot takes the library's
    /// default item, or the fixed first ID when the library or its default is missing.
    /// </summary>
    private void SetDefaultPrefValues()
    {
        var profile = Profile;
        var library = GameManager.instance?.costumeItemsLibrary;
        if (profile != null)
        {
            profile.SetGenderID(0);
            profile.SetSkinToneID(0);
            profile.SetHairStyleID(0);
            profile.SetHeadID(library?.GetDefaultCostumeItem(CharacterItemType.Head)?.itemID ?? CostumeItemsLibrary.FirstHeadID);
            profile.SetTorsoID(library?.GetDefaultCostumeItem(CharacterItemType.Body)?.itemID ?? CostumeItemsLibrary.FirstBodyID);
            profile.SetLegsID(library?.GetDefaultCostumeItem(CharacterItemType.Legs)?.itemID ?? CostumeItemsLibrary.FirstLegsID);
        }
        selectedMaleSkin = selectedMaleHair = selectedFemaleSkin = selectedFemaleHair = 0;
    }

    private void SetStep(bool body, bool skin, bool hair)
    {
        catogoryObj_bodyType = body;
        catogoryObj_skinTone = skin;
        catogoryObj_hairStyle = hair;
    }

    /// <summary>
    /// Previous is hidden on the first step; on the last, Finish takes the place of Next.
    /// </summary>
    private void HandleButtonTransition()
    {
        Look(bodyTypeActiveState, bodyTypeInActiveState, catogoryObj_bodyType);
        Look(skinToneActiveState, skinToneInActiveState, catogoryObj_skinTone);
        Look(hairStyleActiveState, hairStyleInActiveState, catogoryObj_hairStyle);
        nextButton?.SetActive(!catogoryObj_hairStyle);
        previousButton?.SetActive(!catogoryObj_bodyType);
        finishButton?.SetActive(catogoryObj_hairStyle);
    }

    private static void Look(GameObject? active, GameObject? inactive, bool on)
    {
        active?.SetActive(on);
        inactive?.SetActive(!on);
    }

    /// <summary>
    /// Depends on step and body type alike, so it must run after either changes. On the skin step
    /// with the female type, for example, only containerSkinTypeFemale shows.
    /// </summary>
    private void HandleContainerTransition()
    {
        containerBodyType?.SetActive(catogoryObj_bodyType);
        containerSkinTypeMale?.SetActive(catogoryObj_skinTone && genderObj_male);
        containerSkinTypeFemale?.SetActive(catogoryObj_skinTone && genderObj_female);
        containerHairTypeMale?.SetActive(catogoryObj_hairStyle && genderObj_male);
        containerHairTypeFemale?.SetActive(catogoryObj_hairStyle && genderObj_female);
    }

    private void AfterStepChange()
    {
        HandleButtonTransition();
        HandleContainerTransition();
    }

    public void NextButtonCallback()
    {
        MenuSounds.Play(MenuSounds.ButtonTap);
        SetSelectedSelctionOnItem();
        // The else matters: SetStep changes the flags being tested, so two separate ifs would
        // carry body type straight through to hair style in one tap. On the hair step neither
        // branch matches and the step stays.
        if (catogoryObj_bodyType) SetStep(false, true, false);
        else if (catogoryObj_skinTone) SetStep(false, false, true);
        AfterStepChange();
    }

    public void PreviousButtonCallback()
    {
        MenuSounds.Play(MenuSounds.ButtonTap);
        SetSelectedSelctionOnItem();
        // Chained for the same reason as in NextButtonCallback: hair goes back to skin, and a
        // second plain if would then go on to body type.
        if (catogoryObj_hairStyle) SetStep(false, true, false);
        else if (catogoryObj_skinTone) SetStep(true, false, false);
        AfterStepChange();
    }

    public void BodyTypeButtonCallback()
    {
        MenuSounds.Play(MenuSounds.ButtonTap);
        SetStep(true, false, false);
        AfterStepChange();
    }

    public void SkinToneButtonCallback()
    {
        MenuSounds.Play(MenuSounds.ButtonTap);
        SetSelectedSelctionOnItem();
        SetStep(false, true, false);
        AfterStepChange();
    }

    /// <summary>
    /// Jumps straight here from any step; a skipped skin step simply leaves its pick as it was, 0
    /// at first.
    /// </summary>
    public void HairStyleButtonCallback()
    {
        MenuSounds.Play(MenuSounds.ButtonTap);
        SetSelectedSelctionOnItem();
        SetStep(false, false, true);
        AfterStepChange();
    }

    public void MaleButtonCallback() => ChooseBodyType(0);

    public void FemaleButtonCallback() => ChooseBodyType(1);

    /// <summary>
    /// Writes only the gender to the profile. The skin tone and hair style stored there may still
    /// be the other body type's until the next pick or Finish.
    /// </summary>
    private void ChooseBodyType(int gender)
    {
        MenuSounds.Play(MenuSounds.ButtonTap);
        genderObj_male = gender == 0;
        genderObj_female = gender != 0;
        SetSelectedSelctionOnItem();
        ShowBodyType(gender);
        MenuCharacters.React(Rig(gender), "Wave");
        Profile?.SetGenderID(gender);
        HandleContainerTransition();
    }

    private void ShowBodyType(int gender)
    {
        maleGlow?.SetActive(gender == 0);
        femaleGlow?.SetActive(gender != 0);
        maleAvatar?.SetActive(gender == 0);
        femaleAvatar?.SetActive(gender != 0);
    }

    /// <summary>
    /// Any gender other than Female counts as male. The last arm would also catch other item kinds,
    /// so the caller asks only about skin tone and hair.
    /// </summary>
    private int Chosen(ItemGender gender, CharacterItemType kind) => (gender, kind) switch
    {
        (ItemGender.Female, CharacterItemType.SkinTone) => selectedFemaleSkin,
        (ItemGender.Female, CharacterItemType.Hair) => selectedFemaleHair,
        (_, CharacterItemType.SkinTone) => selectedMaleSkin,
        _ => selectedMaleHair,
    };

    /// <summary>Each choice button glows exactly when it is its own gender's current pick of its kind.</summary>
    public void SetSelectedSelctionOnItem()
    {
        for (int i = 0; i < characterSelectItems.Count; i++)
        {
            var item = characterSelectItems[i];
            bool known = item.characterItemType is CharacterItemType.SkinTone or CharacterItemType.Hair;
            // With selectedMaleSkin at 3 and selectedFemaleSkin at 0, male skin button 3 glows and
            // female skin button 3 doesn't. A button of another kind glows only when its id is 0.
            item.SetItemGlow(known ? item.id == Chosen(item.itemGender, item.characterItemType) : item.id == 0);
        }
    }

    /// <summary>
    /// Called by a tapped CostumeMenuItem. The choice goes to the body type now shown, taken from
    /// the flags and not from the item's own gender; kinds other than hair and skin tone change
    /// neither rig nor profile.
    /// </summary>
    public void SetCharacterAttributesOnCharacter(CostumeMenuItem item)
    {
        for (int i = 0; i < characterSelectItems.Count; i++) characterSelectItems[i].SetItemGlow(characterSelectItems[i].id == item.id);
        int gender = Gender;
        var rig = Rig(gender);
        var profile = Profile;
        if (item.characterItemType == CharacterItemType.Hair)
        {
            rig?.SetHairStyle(item.id);
            MenuCharacters.React(rig, "Happy");
            if (gender == 0) selectedMaleHair = item.id; else selectedFemaleHair = item.id;
            profile?.SetHairStyleID(item.id);
        }
        else if (item.characterItemType == CharacterItemType.SkinTone)
        {
            rig?.SetSkinTone(item.id);
            if (gender == 0) selectedMaleSkin = item.id; else selectedFemaleSkin = item.id;
            profile?.SetSkinToneID(item.id);
            // Redraws this body type's hair pictures in the new tone, ready for the hair step.
            onSkinChosen?.Invoke(gender, item.id);
        }
    }

    public void FinishButtonCallback()
    {
        MenuSounds.Play(MenuSounds.ButtonTap);
        var profile = Profile;
        int gender = Gender;
        // Needed after a switch of body type: pick male hair 2, change to female with hair still
        // 0, and the profile holds 2 until the next line stores 0.
        profile?.SetSkinToneID(gender == 0 ? selectedMaleSkin : selectedFemaleSkin);
        profile?.SetHairStyleID(gender == 0 ? selectedMaleHair : selectedFemaleHair);
        profile?.SetCharacterSelectComplete(true);
        // The finished look goes to the record before the screen closes, which sends it.
        if (profile != null) MenuServices.ReportCostume(profile);
        menuController?.ShowMenu(MenuType.MainMenuScreen, "");
        MenuSounds.Play(MenuSounds.LookingAwesome);
    }

    /// <summary>Opens the name editor over the wizard.</summary>
    public void ChangeNameCallback() => menuController?.ShowMenu(MenuType.PlayerNameSettingScreen, "PreviousMenu");
}
