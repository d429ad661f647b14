using System.Globalization;

namespace TavroParty.Core;

/// <summary>How the wallet's amounts are shown: at least one digit and the locale's group separator every three digits (1,234,567; 0; -1,500).</summary>
public static class CurrencyFormat
{
    public const string Pattern = "#,###0";

    public static string Format(int amount) => amount.ToString(Pattern, CultureInfo.CurrentCulture);

    public static string Format(int amount, IFormatProvider culture) => amount.ToString(Pattern, culture);

    /// <summary>Shows the amount in the label in the same format without making a string (counters change every frame).</summary>
    public static void Show(Engine.UI.Label label, long amount) => label.SetNumber(amount, Pattern, CultureInfo.CurrentCulture);
}
