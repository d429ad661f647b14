using System.Globalization;

namespace TavroParty.Framework;

/// <summary>Small whole numbers as text without building a string each frame (countdowns, clocks).</summary>
public static class Digits
{
    private static readonly string[] small = Build(100);

    public static string Of(int value) => value >= 0 && value < small.Length ? small[value] : value.ToString(CultureInfo.InvariantCulture);

    private static string[] Build(int count)
    {
        var result = new string[count];
        for (int i = 0; i < count; i++) result[i] = i.ToString(CultureInfo.InvariantCulture);
        return result;
    }
}
