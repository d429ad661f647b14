namespace TavroParty.Costumes;

/// <summary>
/// The colours that turn the light-tone skin art into each tone (the art is drawn in tone 0). The grey
/// "mannequin" set dresses thumbnails, where no player's skin applies.
/// </summary>
public static class SkinTonePalette
{
    public const int Mannequin = -1;

    // Template colours of skin.svg: skin, shade, light, blush, nose line.
    private static readonly string[] Template = { "#FFDCC2", "#F2B99A", "#FFF0E4", "#FF9E9E", "#C98A6E" };

    private static readonly string[][] Tones =
    {
        Template,
        new[] { "#E2A774", "#C58752", "#F0C69C", "#EE8670", "#9E6440" },
        new[] { "#8D5A3B", "#6E4329", "#A8734F", "#C26656", "#4A2C1B" },
    };

    private static readonly string[] MannequinColours = { "#D9D2E4", "#BCB2CE", "#ECE8F2", "#D9D2E4", "#A89CBE" };

    /// <summary>Template colour → tone colour; tone outside 0..2 (other than the mannequin) clamps.</summary>
    public static Dictionary<string, string> Replacements(int tone)
    {
        var target = tone == Mannequin ? MannequinColours : Tones[Math.Clamp(tone, 0, Tones.Length - 1)];
        var map = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        for (int i = 0; i < Template.Length; i++) map[Template[i]] = target[i];
        return map;
    }
}
