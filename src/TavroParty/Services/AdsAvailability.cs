namespace TavroParty.Services;

/// <summary>Whether a rewarded video is ready when a screen offers one.</summary>
public enum AdsAvailability
{
    /// <summary>A video is always ready.</summary>
    Always,
    /// <summary>No video is ever ready: every offer shows its no-video message.</summary>
    Never,
    /// <summary>Each load succeeds with the configured chance, as a real ad network sometimes has nothing to show.</summary>
    Chance,
}
