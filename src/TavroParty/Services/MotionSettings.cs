using TavroParty.Core;

namespace TavroParty.Services;

/// <summary>Whether the player asked for calmer motion (settings): shakes and flashes stay still, fly-ins glide without overshoot.</summary>
public static class MotionSettings
{
    public static bool reduced => (GameManager.instance?.profileManager ?? PlayerProfileManager.instance)?.GetReducedMotion() ?? false;
}
