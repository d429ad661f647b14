using System.Collections;
using System.Globalization;

namespace TavroParty.Util;

/// <summary>
/// Conversions between the store's text and numbers and the values that come back from the leaderboard
/// record. A value of the wrong kind throws (invalid cast, format, overflow): the operation that asked for
/// it ends there, which the leaderboard sync treats as the silent end of that sync.
/// </summary>
public static class ConversionHelper
{
    private static readonly CultureInfo numbers = CultureInfo.InvariantCulture;

    /// <exception cref="FormatException">Not a decimal integer.</exception>
    /// <exception cref="OverflowException">Outside the 32-bit range.</exception>
    public static int StringToInt(string text) => int.Parse(text, NumberStyles.Integer, numbers);

    /// <summary>The elements of a list of objects as an array.</summary>
    /// <exception cref="InvalidCastException">Anything that is not a list of objects.</exception>
    public static object[] ObjectToArrayObject(object? value)
    {
        if (value is IList<object> list)
        {
            var result = new object[list.Count];
            list.CopyTo(result, 0);
            return result;
        }
        throw new InvalidCastException($"Expected a list of objects, got {Describe(value)}.");
    }

    /// <summary>Each element's text parsed as a 32-bit integer, so numbers stored as any numeric kind or as text all convert.</summary>
    public static int[] ObjectArrayToIntArray(object?[] array)
    {
        var result = new int[array.Length];
        for (int i = 0; i < array.Length; i++)
            result[i] = StringToInt(Convert.ToString(array[i], numbers) ?? "");
        return result;
    }

    /// <summary>True exactly for "true" or "True".</summary>
    public static bool StringToBool(string? text) => text == "true" || text == "True";

    /// <exception cref="FormatException">Not a decimal integer.</exception>
    /// <exception cref="OverflowException">Outside the 64-bit range.</exception>
    public static long StringToLong(string text) => long.Parse(text, NumberStyles.Integer, numbers);

    /// <summary>"True" or "False".</summary>
    public static string BoolToString(bool b) => b ? bool.TrueString : bool.FalseString;

    public static string IntToString(int i) => i.ToString(numbers);

    /// <exception cref="OverflowException">Outside the 32-bit range.</exception>
    public static int LongToInt(long value) => StringToInt(value.ToString(numbers));

    /// <summary>The boxed 32-bit integer inside <paramref name="value"/>.</summary>
    /// <exception cref="InvalidCastException">Anything else, a boxed 64-bit integer included.</exception>
    public static int ObjectToInt(object? value) =>
        value is int i ? i : throw new InvalidCastException($"Expected a 32-bit integer, got {Describe(value)}.");

    /// <summary>A value r with a ≤ r &lt; b from a newly seeded generator (a when a = b).</summary>
    /// <exception cref="ArgumentOutOfRangeException">a is greater than b.</exception>
    public static int RandomNumInBetween(int a, int b) => new Random().Next(a, b);

    /// <summary>As <see cref="RandomNumInBetween"/>, drawn again until the value differs from <paramref name="excluded"/>.</summary>
    /// <exception cref="ArgumentException">The range holds no value other than <paramref name="excluded"/>; drawing could never end.</exception>
    public static int RandomNumInBetweenAndExclusive(int a, int b, int excluded)
    {
        if (a > b) throw new ArgumentOutOfRangeException(nameof(a), a, $"The range start {a} is above its end {b}.");
        long span = (long)b - a;
        bool hasOther = span >= 2 || a != excluded;
        if (!hasOther)
            throw new ArgumentException($"The range [{a}, {b}) holds no value other than the excluded {excluded}.", nameof(excluded));
        var random = new Random();
        int r;
        do r = random.Next(a, b);
        while (r == excluded);
        return r;
    }

    /// <summary>"mm:ss" style: each number as two digits, a "0" put in front below 10.</summary>
    public static string GetFormattedTime(int x, int y) => TwoDigits(x) + ":" + TwoDigits(y);

    /// <summary>"02D 05H 30MIN".</summary>
    public static string GetFormattedTime(int day, int hour, int min) =>
        TwoDigits(day) + "D " + TwoDigits(hour) + "H " + TwoDigits(min) + "MIN";

    private static string TwoDigits(int n) => n < 10 ? "0" + n.ToString(numbers) : n.ToString(numbers);

    private static string Describe(object? value) => value == null ? "nothing" : value is IEnumerable and not string ? value.GetType().Name : $"{value.GetType().Name} '{value}'";
}
