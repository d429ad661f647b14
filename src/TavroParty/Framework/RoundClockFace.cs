using TavroParty.Engine;
using TavroParty.Engine.UI;

namespace TavroParty.Framework;

/// <summary>
/// The round clock's face, the same in every minigame: green for the first half of the play time, orange
/// to three quarters, red after; the face empties as the time goes; the big countdown shows in the last
/// three seconds only ("3", "2", "1", and "4" at exactly 3 left).
/// </summary>
public static class RoundClockFace
{
    public static Color ColorFor(float percentUsed) =>
        percentUsed <= 50f ? MiniGameUI.ClockGreen : percentUsed < 75f ? MiniGameUI.ClockOrange : MiniGameUI.ClockRed;

    /// <summary>Colour and fill of the face at a share of the play time used (0..100).</summary>
    public static void Paint(Image? face, float percentUsed)
    {
        if (face == null) return;
        face.color = ColorFor(percentUsed);
        face.fillAmount = 1f - percentUsed / 100f;
    }

    public static string CountdownText(float remainingSeconds) => remainingSeconds <= 3f ? Digits.Of((int)remainingSeconds + 1) : "";

    /// <summary>The countdown on both of the clock's labels; the text already shown is not written again.</summary>
    public static void ShowCountdown(string text, ref string? shown, Label? first, Label? second)
    {
        if (ReferenceEquals(text, shown)) return;
        shown = text;
        if (first != null) first.text = text;
        if (second != null) second.text = text;
    }
}
