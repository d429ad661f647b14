using TavroParty.Core;
using TavroParty.Engine.Rendering;
using TavroParty.Util;

namespace TavroParty.Services;

/// <summary>
/// Whether the player asked for calmer motion (settings): screens and pop-ups glide in without the
/// elastic overshoot, cards without their bounce, and a vibration no longer shakes the screen.
/// </summary>
public static class MotionSettings
{
    public static bool reduced => (GameManager.instance?.profileManager ?? PlayerProfileManager.instance)?.GetReducedMotion() ?? false;

    /// <summary>The menus' fly-in curve: the elastic ease, or a plain ease-out that never overshoots.</summary>
    public static float FlyIn(float t) => reduced ? 1f - MathF.Pow(1f - Math.Clamp(t, 0f, 1f), 3f) : MyMath.EaseOutElastic(t);

    /// <summary>Applies the switch where the engine needs to know it (the screen nudge of a vibration).</summary>
    public static void Apply(bool calm) => VibrationNudge.suppressed = calm;
}
