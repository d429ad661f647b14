namespace TavroParty.Services;

/// <summary>The ad layer's names of its ad kinds. Only rewarded videos are ever shown.</summary>
public static class AdKind
{
    public const string RewardedVideo = "REWARDED_VIDEO";
    public const string Interstitial = "INTERSTITIAL";
    public const string Banner = "BANNER";
}
