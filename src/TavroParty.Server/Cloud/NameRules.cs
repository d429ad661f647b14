using System.Globalization;
using System.Text;
using TavroParty.Online.Client.Contract;

namespace TavroParty.Server.Cloud;

/// <summary>
/// A player name is 1-16 drawable characters: letters, marks, digits, punctuation, symbols and plain spaces,
/// not only spaces. Control, format (invisible or direction-changing) and private characters are refused, and
/// so are '&lt;' and '&gt;', which would turn into markup in a text renderer that reads tags.
/// </summary>
public static class NameRules
{
    public static string? Problem(string name)
    {
        if (name.Length == 0)
            return "the name is empty";
        int runes = 0;
        bool visible = false;
        foreach (var rune in name.EnumerateRunes())
        {
            if (++runes > LeaderboardFields.NameMaxLength)
                return $"the name is longer than {LeaderboardFields.NameMaxLength} characters";
            if (rune.Value is '<' or '>')
                return "the name contains markup characters";
            if (rune == Rune.ReplacementChar && !name.Contains('\uFFFD'))
                return "the name is not valid text";
            switch (Rune.GetUnicodeCategory(rune))
            {
                case UnicodeCategory.Control:
                case UnicodeCategory.Format:
                case UnicodeCategory.Surrogate:
                case UnicodeCategory.PrivateUse:
                case UnicodeCategory.OtherNotAssigned:
                case UnicodeCategory.LineSeparator:
                case UnicodeCategory.ParagraphSeparator:
                    return $"the name contains a character that cannot be drawn (U+{rune.Value:X4})";
                case UnicodeCategory.SpaceSeparator:
                    if (rune.Value != ' ')
                        return $"the name contains an unusual space (U+{rune.Value:X4})";
                    break;
                default:
                    visible = true;
                    break;
            }
        }
        // EnumerateRunes turns a lone surrogate into U+FFFD; catch that explicitly.
        for (int i = 0; i < name.Length; i++)
        {
            if (char.IsHighSurrogate(name[i]) ? i + 1 >= name.Length || !char.IsLowSurrogate(name[++i]) : char.IsLowSurrogate(name[i]))
                return "the name is not valid text";
        }
        return visible ? null : "the name has no visible character";
    }
}
