using TavroParty.Core;
using TavroParty.Engine.Objects;

namespace TavroParty.Costumes;

/// <summary>A minigame's character is built with both rigs; the round keeps and dresses the player's.</summary>
public static class PlayerRig
{
    /// <summary>
    /// Keeps the first rig under <paramref name="character"/> of the profile's gender (male without a profile),
    /// removes every other, dresses the kept one from the profile and shows it; null when none is of that gender.
    /// </summary>
    public static CostumeController? Keep(GameObject character, PlayerProfileManager? profile)
    {
        int gender = profile != null && profile.GetGenderID() != 0 ? 1 : 0;
        var rigs = character.GetComponentsInChildren<CostumeController>(includeInactive: true);
        CostumeController? kept = null;
        for (int i = 0; i < rigs.Count; i++)
        {
            if (kept == null && rigs[i].GetGender() == gender) kept = rigs[i];
            else GameObject.Destroy(rigs[i].gameObject);
        }
        if (kept == null) return null;
        if (profile != null) kept.DressFrom(profile);
        kept.gameObject.SetActive(true);
        return kept;
    }
}
