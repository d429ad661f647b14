using System.Globalization;
using TavroParty.Engine.Rendering;
using TavroParty.Engine.UI;

namespace TavroParty.Menus;

/// <summary>
/// What a player name may be: 1 to <see cref="MaxLength"/> letters once the spaces around it are trimmed,
/// with no control or invisible formatting characters (which could hide or reorder text on other players'
/// leaderboards) and no angle brackets (which text styling would read as markup). A refused name comes
/// with the reason to show the player. A name must also be drawable in the name font (Latin with its
/// extensions, Greek, Cyrillic: <see cref="PlayerNameFont"/>), or other players would see blanks.
/// </summary>
public static class PlayerNameRules
{
    public const int MaxLength = 16;

    public const string EmptyReason = "Please type a name.";
    public const string TooLongReason = "Names can be at most 16 letters long.";
    public const string ControlReason = "Names can't contain hidden or control characters.";
    public const string MarkupReason = "Names can't contain < or >.";
    public const string GlyphReason = "The game can't show some of these letters. Use Latin, Greek or Cyrillic letters.";

    /// <summary>True with the trimmed name when it may be used; false with the reason otherwise.</summary>
    public static bool Validate(string? raw, out string name, out string reason) =>
        Validate(raw, PlayerNameFont.Set?.Largest ?? UIFonts.Default?.Largest, out name, out reason);

    /// <summary>As <see cref="Validate(string?, out string, out string)"/>, checking the letters against <paramref name="font"/> (none: not checked).</summary>
    public static bool Validate(string? raw, FontAtlas? font, out string name, out string reason)
    {
        name = "";
        reason = "";
        var text = raw ?? "";
        for (int i = 0; i < text.Length; i++)
        {
            var category = char.GetUnicodeCategory(text, i);
            if (char.IsControl(text[i]) || category == UnicodeCategory.Format || category == UnicodeCategory.LineSeparator
                || category == UnicodeCategory.ParagraphSeparator || IsLoneSurrogate(text, i))
            {
                reason = ControlReason;
                return false;
            }
            if (text[i] == '<' || text[i] == '>')
            {
                reason = MarkupReason;
                return false;
            }
        }
        var trimmed = text.Trim();
        if (trimmed.Length == 0)
        {
            reason = EmptyReason;
            return false;
        }
        if (new StringInfo(trimmed).LengthInTextElements > MaxLength)
        {
            reason = TooLongReason;
            return false;
        }
        if (font != null)
        {
            for (int i = 0; i < trimmed.Length; i++)
            {
                int cp = char.ConvertToUtf32(trimmed, i);
                if (char.IsHighSurrogate(trimmed[i])) i++;
                if (cp != ' ' && !font.HasGlyph(cp))
                {
                    reason = GlyphReason;
                    return false;
                }
            }
        }
        name = trimmed;
        return true;
    }

    private static bool IsLoneSurrogate(string text, int i)
    {
        char c = text[i];
        if (char.IsHighSurrogate(c)) return i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1]);
        if (char.IsLowSurrogate(c)) return i == 0 || !char.IsHighSurrogate(text[i - 1]);
        return false;
    }
}
