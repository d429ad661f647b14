namespace TavroParty.Menus;

/// <summary>
/// The services the menus call that live outside them. Each is optional: with no rewarded-video service
/// the free-bucks button says no video is available, with no leaderboard the costume is simply not
/// reported, and the consent is stored in the profile directly.
/// </summary>
public static class MenuServices
{
    public static IRewardedVideos? rewardedVideos;
    public static ICostumeLeaderboard? leaderboard;

    /// <summary>The five IDs of a costume report: gender, skin tone, torso, hair, head.</summary>
    public static int[] CostumeReport(Core.PlayerProfileManager profile) => new[]
    {
        profile.GetGenderID(), profile.GetSkinToneID(), profile.GetTorsoID(), profile.GetHairStyleID(), profile.GetHeadID(),
    };
}
