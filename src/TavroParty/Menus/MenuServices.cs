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

    public const int CostumeReportLength = 5;

    // The report is made in one kept buffer: the leaderboard copies it into its record.
    private static readonly int[] costumeReport = new int[CostumeReportLength];

    /// <summary>Sends the leaderboard, when there is one, the five IDs of the costume: gender, skin tone, torso, hair, head.</summary>
    public static void ReportCostume(Core.PlayerProfileManager profile)
    {
        var board = leaderboard;
        if (board == null) return;
        costumeReport[0] = profile.GetGenderID();
        costumeReport[1] = profile.GetSkinToneID();
        costumeReport[2] = profile.GetTorsoID();
        costumeReport[3] = profile.GetHairStyleID();
        costumeReport[4] = profile.GetHeadID();
        board.SetUserCostumeIDs(costumeReport);
    }
}
