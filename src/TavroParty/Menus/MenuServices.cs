namespace TavroParty.Menus;

/// <summary>
/// The services the menus call that live outside them and outside the root object. Each is optional:
/// with no leaderboard the costume is simply not reported; with no way to quit, the quit pop-up's Quit
/// button only closes the pop-up.
/// </summary>
public static class MenuServices
{
    public static ICostumeLeaderboard? leaderboard;

    /// <summary>Told of the player's new name, so the game services and the leaderboard record follow it.</summary>
    public static Action<string>? playerRenamed;

    /// <summary>Ends the game; set by the host that runs it.</summary>
    public static Action? quitApplication;

    /// <summary>The five IDs of a costume report: gender, skin tone, torso, hair, head.</summary>
    public static int[] CostumeReport(Core.PlayerProfileManager profile) => new[]
    {
        profile.GetGenderID(), profile.GetSkinToneID(), profile.GetTorsoID(), profile.GetHairStyleID(), profile.GetHeadID(),
    };
}
