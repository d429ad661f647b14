/*
 * Puts values of the wrong kind or unparsable text into the preference store and checks what
 * UserController's typed getters return, log and leave behind. The table test writes each case
 * with Put and reads it twice through Read, while the other tests cover a long kept in two halves,
 * a bad entry replaced by a setter, and a whole profile launched over bad entries. The fixture
 * field is initialised before the user field, and both reach the same store, so what a test puts
 * in game.Store is what the getters see.
 */
using TavroParty.Core;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Storage;
using TavroParty.Tests.Support;

namespace TavroParty.Tests;

/// <summary>
/// A save edited by hand or damaged: a value of the wrong kind or malformed text reads as the default,
/// says so once naming the key, and stays in the store until the game writes that key itself.
/// </summary>
public class BadStoredValueTests
{
    public enum Reader { String, Int, Bool, Long, IntArray, DateTime }

    private static readonly DateTime fallbackTime = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Local);

    private readonly GameFixture game = new();
    private readonly UserController user = new GameObject("Users").AddComponent<UserController>();

    /// <summary>
    /// Each row holds the stored entry as "kind:value", the getter to use and the default expected
    /// back. "float:1.5" read as an int must give 42, not a truncated 1. The last row has twenty
    /// digits, more than a 64-bit integer can hold, so it fails as a number before any date range
    /// matters.
    /// </summary>
    public static TheoryData<string, Reader, object> Cases => new()
    {
        // A number where text belongs, text where a number belongs.
        { "int:7", Reader.String, "fallback" },
        { "text:seven", Reader.Int, 42 },
        { "text:1", Reader.Bool, true },
        { "float:1.5", Reader.Int, 42 },
        { "int:3", Reader.IntArray, Array.Empty<int>() },
        { "text:@@@@", Reader.IntArray, Array.Empty<int>() },
        { "int:5", Reader.DateTime, fallbackTime },
        { "text:yesterday", Reader.DateTime, fallbackTime },
        { "text:", Reader.DateTime, fallbackTime },
        // Kind 0 with ticks past the last representable date.
        { "text:4611686018427387903", Reader.DateTime, fallbackTime },
        { "text:99999999999999999999", Reader.DateTime, fallbackTime },
    };

    private static void Put(IPreferenceStore store, string key, string stored)
    {
        // Splits at the first colon only: "float:1.5" gives "float" and "1.5", and "text:" gives
        // an empty value, which is still stored as an entry.
        var (kind, value) = (stored[..stored.IndexOf(':')], stored[(stored.IndexOf(':') + 1)..]);
        switch (kind)
        {
            case "int": store.SetInt(key, int.Parse(value)); break;
            // The invariant culture keeps "1.5" readable on machines whose decimal separator is a
            // comma.
            case "float": store.SetFloat(key, float.Parse(value, System.Globalization.CultureInfo.InvariantCulture)); break;
            default: store.SetString(key, value); break;
        }
    }

    /// <summary>
    /// The int array getter takes no fallback, so its rows must expect the empty array it returns
    /// by itself.
    /// </summary>
    private object Read(Reader reader, string key, object fallback) => reader switch
    {
        Reader.String => user.GetString(key, (string)fallback),
        Reader.Int => user.GetInt(key, (int)fallback),
        Reader.Bool => user.GetBool(key, (bool)fallback),
        Reader.IntArray => user.GetIntArray(key),
        Reader.DateTime => user.GetDateTime(key, (DateTime)fallback),
        _ => throw new ArgumentOutOfRangeException(nameof(reader)),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Reads_the_default_logs_once_and_leaves_the_entry(string stored, Reader reader, object fallback)
    {
        // A key of its own for each case keeps the log count below to messages about this case.
        string key = "k" + Guid.NewGuid().ToString("N");
        Put(game.Store, key, stored);
        var kindBefore = game.Store.GetKind(key);
        using var log = new LogCapture();

        // The second read must give the default again without adding a second message.
        Assert.Equal(fallback, Read(reader, key, fallback));
        Assert.Equal(fallback, Read(reader, key, fallback));

        Assert.Equal(1, log.CountContaining(key));
        Assert.Equal(kindBefore, game.Store.GetKind(key));
        Assert.True(game.Store.HasKey(key));
    }

    [Fact]
    public void A_long_with_a_half_of_the_wrong_kind_reads_wholly_as_the_default()
    {
        // A long lives under two keys, with the suffixes _lowBits and _highBits. The low half here
        // is a valid 5, yet the result must be 123, not a number built from the one good half.
        game.Store.SetInt("total_lowBits", 5);
        game.Store.SetString("total_highBits", "one");
        using var log = new LogCapture();

        Assert.Equal(123L, user.GetLong("total", 123L));

        // The quotes matter: 'total' matches a message about the long as a whole, not one naming
        // only 'total_highBits'.
        Assert.Equal(1, log.CountContaining("'total'"));
        Assert.Equal("one", game.Store.GetString("total_highBits"));
    }

    [Fact]
    public void Writing_the_key_replaces_the_bad_entry_and_a_later_fault_is_reported_again()
    {
        game.Store.SetString("qevPlayerXp", "lots");
        using var log = new LogCapture();
        Assert.Equal(0, user.GetInt("qevPlayerXp"));

        user.SetInt("qevPlayerXp", 250);
        Assert.Equal(250, user.GetInt("qevPlayerXp"));
        Assert.Equal(PreferenceKind.Int, game.Store.GetKind("qevPlayerXp"));

        // The good write in between ends the silence for this key, so this new fault brings the
        // count to two.
        game.Store.SetString("qevPlayerXp", "lots again");
        Assert.Equal(0, user.GetInt("qevPlayerXp"));
        Assert.Equal(2, log.CountContaining("qevPlayerXp"));
    }

    [Fact]
    public void A_profile_loaded_over_bad_entries_uses_defaults_and_keeps_them_until_it_writes()
    {
        // The bad entries go in before the launch, because the profile reads them while it loads.
        game.Store.SetString(Constants.Prefs.standardCurrency, "a fortune");
        game.Store.SetString(Constants.Progress.minigameTavroScores, "%%%");
        game.Store.SetString(Constants.Prefs.adsPrivacyLastAppearance, "last tuesday");
        using var log = new LogCapture();

        game.Launch();
        var profile = game.Profile;

        Assert.Equal(100, profile.GetStandardCurrency());
        Assert.Equal(new[] { 50000, 50000, 50000 }, profile.minigameTavroHighscores);
        Assert.Equal(PlayerProfileManager.DefaultAdsPrivacyLastAppearance, profile.GetAdsPrivacyLastAppearance());
        Assert.Equal("a fortune", game.Store.GetString(Constants.Prefs.standardCurrency));
        Assert.Equal("%%%", game.Store.GetString(Constants.Progress.minigameTavroScores));
        Assert.Equal("last tuesday", game.Store.GetString(Constants.Prefs.adsPrivacyLastAppearance));
        // One error for each of the three bad keys, so the getters and store reads above added
        // none.
        Assert.Equal(3, log.Errors.Count);

        profile.SetStandardCurrency(150);
        Assert.Equal(150, game.Store.GetInt(Constants.Prefs.standardCurrency));
    }
}
