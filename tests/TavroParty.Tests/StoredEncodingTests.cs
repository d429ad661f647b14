/*
 * Pins the exact keys and values that UserController puts in the preference store. Most tests
 * write through the controller and read the raw entry, or plant a raw entry and read it through
 * the controller; a plain round trip would still pass if both directions changed together. The
 * game is never launched: the fixture supplies the store and world, and one controller on a bare
 * object is enough. A failing literal here means that existing saves would be read differently.
 */
using TavroParty.Core;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Storage;
using TavroParty.Tests.Support;

namespace TavroParty.Tests;

/// <summary>The save format: literal stored values in both directions, so a save of one version reads back in another.</summary>
public class StoredEncodingTests
{
    private readonly GameFixture game = new();
    private readonly UserController user;

    /// <summary>
    /// The fixture's field initializer runs before this body, so UserController.store is already
    /// set when the component is added.
    /// </summary>
    public StoredEncodingTests() => user = new GameObject("Users").AddComponent<UserController>();

    private IPreferenceStore Raw => game.Store;

    /// <summary>
    /// The value is high * 4294967296 plus the low half taken as unsigned. 5000000000 is 1 *
    /// 4294967296 + 705032704, while 4294967295 has a low half stored as -1 and a high half of 0,
    /// so sign-extending the low half on reading would give -1 instead.
    /// </summary>
    [Theory]
    [InlineData(5000000000L, 705032704, 1)]
    [InlineData(0L, 0, 0)]
    [InlineData(4294967295L, -1, 0)]
    [InlineData(-1L, -1, -1)]
    [InlineData(long.MinValue, 0, int.MinValue)]
    [InlineData(long.MaxValue, -1, int.MaxValue)]
    [InlineData(-4294967296L, 0, -1)]
    public void A_long_is_two_ints_low_half_then_high_half(long value, int low, int high)
    {
        user.SetLong("score", value);
        Assert.Equal(low, Raw.GetInt("score_lowBits"));
        Assert.Equal(high, Raw.GetInt("score_highBits"));
        Assert.False(Raw.HasKey("score"));

        // A second store holding only the literals proves that reading does not depend on what
        // SetLong just wrote.
        var fresh = new MemoryPreferenceStore();
        fresh.SetInt("score_lowBits", low);
        fresh.SetInt("score_highBits", high);
        UserController.store = fresh;
        Assert.Equal(value, user.GetLong("score"));
    }

    /// <summary>
    /// Each half falls back separately. The default 5000000000 has a high half of 1, so a stored
    /// low half of 7 gives 4294967296 + 7 = 4294967303.
    /// </summary>
    [Theory]
    [InlineData(null, 1, 0L, 4294967296L)]
    [InlineData(-1, null, 0L, 4294967295L)]
    [InlineData(null, null, 5000000000L, 5000000000L)]
    [InlineData(7, null, 5000000000L, 4294967303L)]
    public void A_missing_half_of_a_long_reads_as_that_half_of_the_default(int? low, int? high, long defaultValue, long expected)
    {
        if (low is int l) Raw.SetInt("t_lowBits", l);
        if (high is int h) Raw.SetInt("t_highBits", h);
        Assert.Equal(expected, user.GetLong("t", defaultValue));
    }

    /// <summary>
    /// An empty array is the type byte alone, and each element adds four bytes. 50000 is hex C350,
    /// stored as 50 C3 00 00.
    /// </summary>
    [Theory]
    [InlineData(new int[0], "AQ==")]
    [InlineData(new[] { 1, 2, 3 }, "AQEAAAACAAAAAwAAAA==")]
    [InlineData(new[] { -1 }, "Af////8=")]
    [InlineData(new[] { 50000, 50000, 7 }, "AVDDAABQwwAABwAAAA==")]
    public void An_int_array_is_base64_of_type_byte_1_and_little_endian_elements(int[] array, string text)
    {
        user.SetIntArray("arr", array);
        Assert.Equal(text, Raw.GetString("arr"));
        Assert.Equal(PreferenceKind.String, Raw.GetKind("arr"));

        Raw.SetString("arr2", text);
        Assert.Equal(array, user.GetIntArray("arr2"));
    }

    [Fact]
    public void An_empty_array_is_a_stored_key_not_a_missing_one()
    {
        user.SetIntArray("owned", Array.Empty<int>());
        Assert.True(user.HasKey("owned"));
        Assert.Empty(user.GetIntArray("owned"));
        // Both reads come back empty, so only HasKey can tell an empty array from one that was
        // never saved.
        Assert.Empty(user.GetIntArray("never-written"));
    }

    /// <summary>
    /// A valid entry has a length of one plus a multiple of four. The first case passes that check
    /// with five bytes and fails on its type, which is why it gets a different message.
    /// </summary>
    [Theory]
    [InlineData("AgEAAAA=", " is not a Int32 array")] // five bytes, type byte 2
    [InlineData("", "Corrupt preference file for ")] // zero bytes: −1 is not a multiple of 4
    [InlineData("AQEAAAAC", "Corrupt preference file for ")] // six bytes
    [InlineData("not*base64!", "Corrupt preference file for ")]
    public void A_malformed_int_array_reads_empty_with_its_error(string stored, string error)
    {
        using var log = new LogCapture();
        string key = "bad-array-" + Guid.NewGuid().ToString("N");
        Raw.SetString(key, stored);

        Assert.Empty(user.GetIntArray(key));

        // A leading space marks a message that follows the key; the others end with it.
        string expected = error.StartsWith(' ') ? key + error : error + key;
        Assert.Equal(new[] { expected }, log.Errors);
        // A failed read leaves the stored text as it was.
        Assert.Equal(stored, Raw.GetString(key));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Only_exactly_1_reads_as_true(int stored, bool expected)
    {
        Raw.SetInt("flag", stored);
        // The default is the opposite of the expected result, so falling back to it would fail: a
        // stored 2 must give false even when the default is true.
        Assert.Equal(expected, user.GetBool("flag", !expected));
    }

    [Fact]
    public void A_bool_is_written_as_1_or_0_and_a_missing_one_reads_as_the_default()
    {
        user.SetBool("on", true);
        user.SetBool("off", false);
        Assert.Equal(1, Raw.GetInt("on"));
        Assert.Equal(0, Raw.GetInt("off"));
        Assert.True(user.GetBool("missing", true));
        Assert.False(user.GetBool("missing"));
    }

    [Fact]
    public void A_utc_date_time_is_the_decimal_text_of_its_ticks_with_bit_62_set()
    {
        var when = new DateTime(2020, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        user.SetDateTime("when", when);

        // This is 637135310450000000 ticks plus 2^62, the UTC mark that ToBinary adds.
        Assert.Equal("5248821328877387904", Raw.GetString("when"));
        Assert.Equal(when.ToBinary().ToString(), Raw.GetString("when"));
        var back = user.GetDateTime("when", DateTime.MinValue);
        Assert.Equal(when, back);
        // DateTime equality ignores Kind, so it needs its own check.
        Assert.Equal(DateTimeKind.Utc, back.Kind);
    }

    [Fact]
    public void A_local_date_time_is_stored_negative_and_reads_back_local()
    {
        var when = new DateTime(2021, 7, 14, 18, 30, 0, DateTimeKind.Local);
        user.SetDateTime("seen", when);

        // ToBinary stores local times adjusted to UTC, so the number depends on the machine's time
        // zone and cannot be a literal here.
        long stored = long.Parse(Raw.GetString("seen"));
        Assert.True(stored < 0);
        Assert.Equal(when.ToBinary(), stored);
        var back = user.GetDateTime("seen", DateTime.MinValue);
        Assert.Equal(when, back);
        Assert.Equal(DateTimeKind.Local, back.Kind);
    }

    [Fact]
    public void A_missing_date_time_reads_as_the_callers_default()
    {
        var fallback = new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Local);
        Assert.Equal(fallback, user.GetDateTime("nothing", fallback));
    }

    [Fact]
    public void Strings_and_ints_are_the_stores_own_entries()
    {
        user.SetString("name", "Player00A3");
        user.SetInt("xp", -12);
        Assert.Equal("Player00A3", Raw.GetString("name"));
        Assert.Equal(-12, Raw.GetInt("xp"));
        Assert.Equal("", user.GetString("missing"));
        Assert.Equal(100, user.GetInt("missing", 100));
    }
}
