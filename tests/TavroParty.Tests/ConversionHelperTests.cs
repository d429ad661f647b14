/*
 * Pins down the edge cases of ConversionHelper's static conversions between text, numbers,
 * booleans and boxed objects, its time formats and its random draws. Exceptions are part of the
 * contract: bad numeric text or a wrong object type throws a specific type, while StringToBool
 * answers false for whatever it does not recognise. The tests share no state.
 */
using TavroParty.Util;

namespace TavroParty.Tests;

public class ConversionHelperTests
{
    [Theory]
    [InlineData("42", 42)]
    [InlineData("-7", -7)]
    [InlineData("2147483647", int.MaxValue)]
    [InlineData(" 5 ", 5)]
    public void Text_parses_as_a_32_bit_integer(string text, int value) => Assert.Equal(value, ConversionHelper.StringToInt(text));

    /// <summary>
    /// Text of the wrong form gives a FormatException, while a well-formed number out of range
    /// gives an OverflowException: 2147483648 is one above the maximum. Assert.Throws wants the
    /// exact type, so a subclass would fail too.
    /// </summary>
    [Theory]
    [InlineData("twelve", typeof(FormatException))]
    [InlineData("", typeof(FormatException))]
    [InlineData("1.5", typeof(FormatException))]
    [InlineData("2147483648", typeof(OverflowException))]
    public void Text_that_is_no_32_bit_integer_throws(string text, Type error) =>
        Assert.Throws(error, () => ConversionHelper.StringToInt(text));

    [Fact]
    public void Longs_convert_through_their_text()
    {
        Assert.Equal(5000000000L, ConversionHelper.StringToLong("5000000000"));
        Assert.Equal(123, ConversionHelper.LongToInt(123L));
        // Five billion fits a long but not an int, and it must throw instead of wrapping round to
        // some other number.
        Assert.Throws<OverflowException>(() => ConversionHelper.LongToInt(5000000000L));
        Assert.Throws<FormatException>(() => ConversionHelper.StringToLong("10 weeks"));
    }

    /// <summary>
    /// Just two spellings count, which is stricter than bool.Parse, as that also accepts "TRUE".
    /// Null and empty text answer false without throwing.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("True", true)]
    [InlineData("TRUE", false)]
    [InlineData("1", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_true_or_True_is_true(string? text, bool value) => Assert.Equal(value, ConversionHelper.StringToBool(text));

    [Fact]
    public void Values_turn_into_their_text()
    {
        // "True" is one of the spellings StringToBool accepts, so a boolean survives the trip
        // through text.
        Assert.Equal("True", ConversionHelper.BoolToString(true));
        Assert.Equal("False", ConversionHelper.BoolToString(false));
        Assert.Equal("-1500", ConversionHelper.IntToString(-1500));
    }

    [Fact]
    public void Only_a_boxed_32_bit_integer_is_an_int()
    {
        Assert.Equal(7, ConversionHelper.ObjectToInt(7));
        // The boxed type must match exactly, so a long fails although 7 would fit. Null gives an
        // InvalidCastException too, where a plain unboxing cast would throw a
        // NullReferenceException.
        Assert.Throws<InvalidCastException>(() => ConversionHelper.ObjectToInt(7L));
        Assert.Throws<InvalidCastException>(() => ConversionHelper.ObjectToInt("7"));
        Assert.Throws<InvalidCastException>(() => ConversionHelper.ObjectToInt(null));
    }

    [Fact]
    public void A_list_of_objects_becomes_an_array_of_ints_read_through_their_text()
    {
        // Mixed types work because each element is turned into text and then parsed: 4.0 becomes
        // "4" and passes, whereas 1.5 below keeps its fraction and fails.
        object stored = new List<object> { 1L, "2", 3, 4.0 };
        var array = ConversionHelper.ObjectToArrayObject(stored);
        Assert.Equal(4, array.Length);
        Assert.Equal(new[] { 1, 2, 3, 4 }, ConversionHelper.ObjectArrayToIntArray(array));

        // A List<int> is not a List<object>, so the cast fails even though the elements are
        // integers.
        Assert.Throws<InvalidCastException>(() => ConversionHelper.ObjectToArrayObject(new List<int> { 1 }));
        Assert.Throws<InvalidCastException>(() => ConversionHelper.ObjectToArrayObject("1,2"));
        Assert.Throws<InvalidCastException>(() => ConversionHelper.ObjectToArrayObject(null));
        Assert.Throws<FormatException>(() => ConversionHelper.ObjectArrayToIntArray(new object?[] { 1.5 }));
        Assert.Throws<FormatException>(() => ConversionHelper.ObjectArrayToIntArray(new object?[] { null }));
    }

    /// <summary>
    /// Two digits are a minimum, not a limit: 5 is padded to "05", but 123 keeps all three digits.
    /// </summary>
    [Theory]
    [InlineData(5, 7, "05:07")]
    [InlineData(10, 0, "10:00")]
    [InlineData(123, 59, "123:59")]
    public void Two_numbers_format_as_two_digits_each(int x, int y, string text) =>
        Assert.Equal(text, ConversionHelper.GetFormattedTime(x, y));

    [Fact]
    public void Days_hours_and_minutes_format_with_their_units() =>
        Assert.Equal("02D 05H 30MIN", ConversionHelper.GetFormattedTime(2, 5, 30));

    [Fact]
    public void Random_numbers_stay_in_their_range_and_avoid_the_excluded_one()
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < 300; i++)
        {
            // The upper bound is exclusive, so 3 to 6 can give 3, 4 or 5.
            int r = ConversionHelper.RandomNumInBetween(3, 6);
            Assert.InRange(r, 3, 5);
            int e = ConversionHelper.RandomNumInBetweenAndExclusive(0, 3, 1);
            Assert.NotEqual(1, e);
            Assert.InRange(e, 0, 2);
            seen.Add(e);
        }
        // Excluding 1 must leave both neighbours reachable; 300 draws make it practically certain
        // that 0 and 2 each turn up.
        Assert.Equal(new[] { 0, 2 }, seen.Order());
        // The range holds only 4, and an excluded value outside the range changes nothing.
        Assert.Equal(4, ConversionHelper.RandomNumInBetweenAndExclusive(4, 5, 9));
    }

    /// <summary>
    /// The rows are a range whose only value is excluded, an empty range and a reversed one.
    /// ThrowsAny also accepts subclasses of ArgumentException.
    /// </summary>
    [Theory]
    [InlineData(4, 5, 4)]
    [InlineData(4, 4, 4)]
    [InlineData(7, 3, 0)]
    public void A_range_with_no_other_value_is_refused_instead_of_drawing_forever(int a, int b, int excluded) =>
        Assert.ThrowsAny<ArgumentException>(() => ConversionHelper.RandomNumInBetweenAndExclusive(a, b, excluded));
}
