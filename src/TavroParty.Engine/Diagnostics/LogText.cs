using System.Globalization;
using System.Text;

namespace TavroParty.Engine.Diagnostics;

/// <summary>Outside text (a script line, a settings key, an argument) as a log line or an error quotes it.</summary>
public static class LogText
{
    /// <summary>At most <paramref name="max"/> characters, then "…"; control characters and broken text shown as \uXXXX.</summary>
    public static string Excerpt(string text, int max = 40)
    {
        var sb = new StringBuilder();
        foreach (char c in text)
        {
            if (sb.Length >= max) { sb.Append('…'); break; }
            if (char.IsControl(c) || char.IsSurrogate(c) || c == '\uFFFD') sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        return sb.ToString();
    }
}
