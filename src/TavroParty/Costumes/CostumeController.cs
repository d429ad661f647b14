/*
 * Switches the tagged parts of one rig on and off so that it wears the chosen item in each slot.
 * Initialize sorts the parts into slot lists and caches the skin materials; the setters run it
 * through EnsureInitialized when it has not run yet. The head, body and legs setters first replace
 * an ID foreign to their slot, then map it to the item whose model shows it, enable that part and
 * disable the others. Hair and headwear affect each other through currentHair and currentHead, so
 * each of those two setters also reads the other's choice.
 */
using TavroParty.Core;
using TavroParty.Engine.Diagnostics;
using TavroParty.Engine.Objects;

namespace TavroParty.Costumes;

/// <summary>
/// Dresses one rig: shows the chosen part of each slot and hides the rest, re-colours common items on the
/// default models, sets the skin tone and settles headwear against hair. Callers dress in the fixed order
/// skin, hair, head, body, legs. An unknown ID shows the slot's default and is logged once; nothing throws.
/// </summary>
public sealed class CostumeController : Component
{
    public int gender;
    public int currentSkinTone;
    /// <summary>
    /// The chosen style, kept even while headwear hides it, so that SetHeadCostume can show it
    /// again when the default head is put on.
    /// </summary>
    public CostumeItemObject? currentHair;
    /// <summary>
    /// Null while a default-rarity head item is worn, because such an item stands for no headwear.
    /// </summary>
    public CostumeItemObject? currentHead;
    public CostumeItemObject? currentTorso;
    public CostumeItemObject? currentLegs;
    public bool isInitialized;
    public PlayerProfileManager? player;

    public List<CostumeItemObject> hairType = new();
    public List<CostumeItemObject> heads = new();
    public List<CostumeItemObject> torsos = new();
    public List<CostumeItemObject> legs = new();

    public GameObject? defaultHead;
    public GameObject[] mouthTransforms = Array.Empty<GameObject>();
    public CostumeSpriteRenderer? faceSkinRenderer;
    public GameObject? primarySkinRenderer;
    public GameObject? secondarySkinRenderer;
    /// <summary>
    /// Both materials are cached by Initialize. Assigning another skin renderer object later has no
    /// effect on them until Initialize runs again.
    /// </summary>
    public RigMaterial? skinPrimaryMaterial;
    public RigMaterial? skinSecondaryMaterial;
    public GameObject? defaultHeadMask;
    public GameObject? funkHeadMask;

    /// <summary>The catalogue; the root object's when not set (rigs built outside a game set it).</summary>
    public CostumeItemsLibrary? library;

    private CostumeItemsLibrary? Library => library ?? GameManager.instance?.costumeItemsLibrary;

    public int GetGender() => gender;
    public CostumeSpriteRenderer? GetFaceSkinRenderer() => faceSkinRenderer;

    /// <summary>
    /// Can be run again: the lists are rebuilt from the tags below this object, while the current
    /// choices stay as they are.
    /// </summary>
    public void Initialize()
    {
        hairType.Clear();
        heads.Clear();
        torsos.Clear();
        legs.Clear();
        var lib = Library;
        foreach (var part in gameObject.GetComponentsInChildren<CostumeItemObject>(true))
        {
            var record = lib?.GetCostumeItem(part.itemId);
            // The catalogue record is applied before the switch, so the part is sorted by its
            // refreshed type.
            if (record != null) part.CopyFrom(record);
            part.library ??= lib;
            switch (part.itemType)
            {
                case CharacterItemType.Hair: hairType.Add(part); break;
                case CharacterItemType.Head: heads.Add(part); break;
                case CharacterItemType.Body: torsos.Add(part); break;
                case CharacterItemType.Legs: legs.Add(part); break;
            }
        }
        skinPrimaryMaterial = primarySkinRenderer?.GetComponentInChildren<CostumeSpriteRenderer>(true)?.material;
        skinSecondaryMaterial = secondarySkinRenderer?.GetComponentInChildren<CostumeSpriteRenderer>(true)?.material;
        isInitialized = true;
    }

    /// <summary>
    /// Only makes sure the lists are filled and reads no saved value; DressFrom is what applies a
    /// profile.
    /// </summary>
    public void GetPlayerPrefValues() => EnsureInitialized();

    public void SetSkinTone(int id)
    {
        EnsureInitialized();
        var lib = Library;
        if (lib == null) return;
        // The cast turns a negative ID into a huge number (-1 becomes 4294967295), so one
        // comparison rejects both ends of the range.
        if ((uint)id >= CostumeItemsLibrary.SkinToneCount)
        {
            Log.Once(LogLevel.Warning, "rig-skin-" + id, $"CostumeController: skin tone {id} is outside 0..{CostumeItemsLibrary.SkinToneCount - 1}; the light tone is shown");
            id = 0;
        }
        var skin = lib.GetSkinTexture(id, gender);
        if (faceSkinRenderer?.material != null) faceSkinRenderer.material.mainTexture = skin;
        if (skinPrimaryMaterial != null) skinPrimaryMaterial.mainTexture = skin;
        // The mouth pieces are cut from the male skin list on both rigs.
        if (skinSecondaryMaterial != null) skinSecondaryMaterial.mainTexture = lib.GetSkinTexture(id, 0);
        currentSkinTone = id;
    }

    public void SetHairStyle(int id)
    {
        EnsureInitialized();
        CostumeItemObject? match = null;
        for (int i = 0; i < hairType.Count; i++)
            if (hairType[i].itemId == id) { match = hairType[i]; break; }
        if (match == null && hairType.Count > 0)
        {
            // A hair ID from a bad record shows the first style rather than a bald character.
            Log.Once(LogLevel.Warning, "rig-hair-" + id, $"CostumeController: hair style {id} is not on the rig; the default style is shown");
            match = hairType[0];
        }
        for (int i = 0; i < hairType.Count; i++)
        {
            var h = hairType[i];
            if (h == match) { h.EnableItem(true, 0, gender); currentHair = h; }
            else h.EnableItem(false, 0, gender);
        }
        // The loop above shows the style whatever is on the head, so worn headwear has to be given
        // the chance to hide it again.
        if (currentHead != null && currentHair != null) SettleHeadHairClash(currentHead, gender, currentHair.itemId);
    }

    public void SettleHeadHairClash(CostumeItemObject givenHeadItem, int givenCharacterGender, int currentHairID)
    {
        EnsureInitialized();
        // Starts from the bare-headed state, with just the chosen style shown, and then hides what
        // the headwear does not allow. With hair 2 chosen, exceptions of 2 and 4 leave it visible,
        // while an exception of 4 alone hides it.
        for (int i = 0; i < hairType.Count; i++) hairType[i].EnableItem(hairType[i].itemId == currentHairID, 0, givenCharacterGender);
        if (!givenHeadItem.hidesHair) return;
        var record = Library?.GetCostumeItem(givenHeadItem.itemId);
        // The catalogue's exceptions come first; the part's own lists serve when there is no
        // record or it yields null.
        HideAllHair(record?.HairExceptionsFor(givenCharacterGender) ?? (givenCharacterGender == 0 ? givenHeadItem.hairHideExceptionsMale : givenHeadItem.hairHideExceptionsFemale));
    }

    /// <summary>
    /// Hides but never shows: an excepted style keeps the state it had, which is why
    /// SettleHeadHairClash sets the visibility beforehand.
    /// </summary>
    public void HideAllHair(List<int> exceptions)
    {
        EnsureInitialized();
        for (int i = 0; i < hairType.Count; i++)
            if (!exceptions.Contains(hairType[i].itemId)) hairType[i].EnableItem(false, 0, gender);
    }

    /// <summary>
    /// Leaves currentHair untouched, so the hidden style still counts as the chosen one.
    /// </summary>
    public void HideHair(int givenHairStyleID)
    {
        EnsureInitialized();
        for (int i = 0; i < hairType.Count; i++)
            if (hairType[i].itemId == givenHairStyleID) hairType[i].EnableItem(false, 0, gender);
    }

    public void SetHeadCostume(int id)
    {
        EnsureInitialized();
        // From here on the ID is a head item the catalogue knows or FirstHeadID, and the checks
        // below rely on the replaced value.
        id = Known(id, CharacterItemType.Head, CostumeItemsLibrary.FirstHeadID, "head");
        var lib = Library;
        int eq = GetEquivalentID(id);
        var record = lib?.GetCostumeItem(id);
        bool isDefault = record != null && record.itemRarity == Rarity.Default;
        for (int i = 0; i < heads.Count; i++)
        {
            var part = heads[i];
            if (part.itemId != eq) { part.EnableItem(false, 0, gender); continue; }
            if (!isDefault)
            {
                // Passes the requested ID rather than the model's, since several common items
                // share the default model and differ only by that ID.
                part.EnableItem(true, id, gender);
                currentHead = part;
            }
            else
            {
                // The default head is a valid item, yet its model is hidden and nothing counts as
                // worn.
                part.EnableItem(false, 0, gender);
                currentHead = null;
            }
        }
        if (currentHead == null)
        {
            // Shows the chosen style again in case the previous headwear had hidden it. With
            // currentHead null, SetHairStyle skips the clash check.
            if (currentHair != null) SetHairStyle(currentHair.itemId);
        }
        else if (currentHead.hidesHair && currentHair != null)
            SettleHeadHairClash(currentHead, gender, currentHair.itemId);

        bool faceCovered = currentHead != null && currentHead.coversFace;
        // Set in both directions on each call, so the face and mouth return once a face-covering
        // head is replaced.
        defaultHead?.SetActive(!faceCovered);
        for (int i = 0; i < mouthTransforms.Length; i++) mouthTransforms[i]?.SetActive(!faceCovered);

        var eqRecord = lib?.GetCostumeItem(eq);
        bool male = gender == 0;
        // Tests the model's record but the requested ID. In the setup's numbering, common head 9
        // maps to 6, so a Default costume on record 6 turns the mask on, while asking for 6 itself
        // leaves it off.
        defaultHeadMask?.SetActive(male && eqRecord != null && eqRecord.associatedCostume == Costumes.Default && id != CostumeItemsLibrary.FirstHeadID);
        funkHeadMask?.SetActive(male && eqRecord != null && eqRecord.associatedCostume == Costumes.FunkMaster);
    }

    public void SetBodyCostume(int id)
    {
        EnsureInitialized();
        id = Known(id, CharacterItemType.Body, CostumeItemsLibrary.FirstBodyID, "body");
        // If no torso on the rig carries the mapped ID, the previous one stays recorded as
        // current.
        currentTorso = ShowSlot(torsos, id) ?? currentTorso;
    }

    public void SetLegsCostume(int id)
    {
        EnsureInitialized();
        id = Known(id, CharacterItemType.Legs, CostumeItemsLibrary.FirstLegsID, "legs");
        currentLegs = ShowSlot(legs, id) ?? currentLegs;
    }

    /// <summary>Dresses the rig from the profile in the fixed order skin, hair, head, body, legs.</summary>
    public void DressFrom(PlayerProfileManager profile)
    {
        // Hair precedes the head because SetHeadCostume reads currentHair to decide what the
        // headwear hides.
        SetSkinTone(profile.GetSkinToneID());
        SetHairStyle(profile.GetHairStyleID());
        SetHeadCostume(profile.GetHeadID());
        SetBodyCostume(profile.GetTorsoID());
        SetLegsCostume(profile.GetLegsID());
    }

    public int GetEquivalentID(int givenID) => Library == null ? givenID : EquivalentID(Library, givenID);

    /// <summary>The item whose model shows <paramref name="givenID"/>: common and default items show on their slot's default model.</summary>
    public static int EquivalentID(CostumeItemsLibrary library, int givenID)
    {
        var item = library.GetCostumeItem(givenID);
        // An unknown ID and the rarer items stand for themselves. In the setup's numbering, common
        // body 30 becomes 27, the default torso, while a rare body 39 stays 39. Hair also keeps
        // its ID, through the last case of the switch.
        if (item == null || item.itemRarity is not (Rarity.Default or Rarity.Common)) return givenID;
        return item.itemType switch
        {
            CharacterItemType.Head => CostumeItemsLibrary.FirstHeadID,
            CharacterItemType.Body => CostumeItemsLibrary.FirstBodyID,
            CharacterItemType.Legs => CostumeItemsLibrary.FirstLegsID,
            _ => givenID,
        };
    }

    /// <summary>
    /// Unlike SetHeadCostume it shows the default model too, so the default body and legs are
    /// visible. It returns null when no part has the mapped ID, and the whole slot is then hidden.
    /// </summary>
    private CostumeItemObject? ShowSlot(List<CostumeItemObject> slot, int id)
    {
        int eq = GetEquivalentID(id);
        CostumeItemObject? shown = null;
        for (int i = 0; i < slot.Count; i++)
        {
            var part = slot[i];
            if (part.itemId == eq) { part.EnableItem(true, id, gender); shown = part; }
            else part.EnableItem(false, 0, gender);
        }
        return shown;
    }

    // An ID that is not an item of the slot (a bad store or leaderboard value) becomes the slot's default.
    private int Known(int id, CharacterItemType type, int fallback, string slot)
    {
        // The type is checked as well as existence, so a legs ID passed to the body slot also
        // falls back. With no catalogue, every ID does.
        var record = Library?.GetCostumeItem(id);
        if (record != null && record.itemType == type) return id;
        Log.Once(LogLevel.Warning, "rig-" + slot + "-" + id, $"CostumeController: {id} is not a {slot} item; the default {slot} is shown");
        return fallback;
    }

    private void EnsureInitialized()
    {
        if (!isInitialized) Initialize();
    }
}
