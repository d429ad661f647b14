using System.Buffers.Binary;
using System.Globalization;
using TavroParty.Engine.Diagnostics;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Storage;
using TavroParty.Online;

namespace TavroParty.Core;

/// <summary>
/// The profile's way into the preference store, with the encodings of the kinds the store lacks. These
/// encodings are the save format: a save written by one version reads back identically in another.
/// <list type="bullet">
/// <item>bool: an int entry, 1 or 0; only exactly 1 reads as true.</item>
/// <item>long: two int entries, key + "_lowBits" and key + "_highBits", each the 32-bit pattern of its half.</item>
/// <item>int array: a string entry, Base64 of the type byte 1 followed by each element as 4 little-endian bytes.</item>
/// <item>date-time: a string entry, the decimal text of its 64-bit binary form (<see cref="DateTimeBinary"/>).</item>
/// </list>
/// An entry of the wrong kind or malformed text reads as the caller's default with one error line naming
/// the key, and is left as it is until the game writes that key again.
/// </summary>
public sealed class UserController : Component
{
    public const string LowBitsSuffix = "_lowBits";
    public const string HighBitsSuffix = "_highBits";
    /// <summary>Type byte of an array of 32-bit integers.</summary>
    private const byte Int32ArrayType = 1;

    private static IPreferenceStore? openStore;
    // Keys already reported as bad, so a bad entry read again says so only once; forgotten when written.
    private static readonly HashSet<string> reportedKeys = new(StringComparer.Ordinal);
    // A 64-bit value's two keys, made once per key, so reading or writing a total makes no garbage.
    private static readonly Dictionary<string, (string Low, string High)> halves = new(StringComparer.Ordinal);
    // The bytes and the text of the int array being written; the store copies the text into its own buffer.
    private static readonly object encoding = new();
    private static byte[] arrayBytes = new byte[64];
    private static char[] arrayText = new char[128];

    /// <summary>
    /// The one preference store of the run. The scene set-up may set it; otherwise it is the store file of
    /// the data folder, opened on first use.
    /// </summary>
    public static IPreferenceStore store
    {
        get => openStore ??= SqlitePreferenceStore.Open(DataFolder.PreferencesPath);
        set
        {
            openStore = value;
            lock (reportedKeys) reportedKeys.Clear();
        }
    }

    /// <summary>The cloud user id; empty until sign-in.</summary>
    public string userId = "";

    /// <summary>The snapshot of the profile handed over at sign-in.</summary>
    public Dictionary<string, object> playerPrefDict = new(StringComparer.Ordinal);

    protected override void OnDestroy() => CloudManager.cloudInitAction -= CloudInitListener;

    // ---- cloud hooks ----

    /// <summary>Called by the online start-up: listens for the cloud check (and does nothing with it).</summary>
    public void Initialize()
    {
        CloudManager.cloudInitAction -= CloudInitListener;
        CloudManager.cloudInitAction += CloudInitListener;
    }

    private void CloudInitListener(bool isCloudReady) { }

    /// <summary>Records the user id and the profile snapshot; nothing is sent or read.</summary>
    public void SyncUser(string userId, Dictionary<string, object> playerPrefDict)
    {
        this.userId = userId;
        this.playerPrefDict = playerPrefDict;
    }

    // ---- keys ----

    /// <summary>Whether an entry exists under exactly this key (for a long, ask for one of its halves).</summary>
    public bool HasKey(string key) => store.HasKey(key);

    public void DeleteKey(string key)
    {
        store.DeleteKey(key);
        Forget(key);
    }

    /// <summary>Removes every key of the sign-in snapshot from the store; a long's two halves go with it.</summary>
    public void DeleteAll()
    {
        var s = store;
        foreach (var pair in playerPrefDict)
        {
            if (s.HasKey(pair.Key)) s.DeleteKey(pair.Key);
            if (pair.Value is long)
            {
                if (s.HasKey(pair.Key + LowBitsSuffix)) s.DeleteKey(pair.Key + LowBitsSuffix);
                if (s.HasKey(pair.Key + HighBitsSuffix)) s.DeleteKey(pair.Key + HighBitsSuffix);
            }
            Forget(pair.Key);
        }
    }

    // ---- reads ----

    public string GetString(string key) => GetString(key, "");

    public string GetString(string key, string defaultValue)
    {
        var s = store;
        return IsKind(s, key, PreferenceKind.String, "text") ? s.GetString(key, defaultValue) : defaultValue;
    }

    public int GetInt(string key) => GetInt(key, 0);

    public int GetInt(string key, int defaultValue)
    {
        var s = store;
        return IsKind(s, key, PreferenceKind.Int, "an integer") ? s.GetInt(key, defaultValue) : defaultValue;
    }

    public bool GetBool(string key) => GetBool(key, false);

    /// <summary>True exactly when the stored int is 1; 2 or −1 read as false.</summary>
    public bool GetBool(string key, bool defaultValue)
    {
        var s = store;
        return IsKind(s, key, PreferenceKind.Int, "a flag (integer 1 or 0)") ? s.GetInt(key) == 1 : defaultValue;
    }

    public long GetLong(string key) => GetLong(key, 0L);

    /// <summary>high × 2^32 + low taken unsigned; a missing half reads as the matching half of the default.</summary>
    public long GetLong(string key, long defaultValue)
    {
        var s = store;
        var (lowKey, highKey) = HalvesOf(key);
        var lowKind = s.GetKind(lowKey);
        var highKind = s.GetKind(highKey);
        if ((lowKind != null && lowKind != PreferenceKind.Int) || (highKind != null && highKind != PreferenceKind.Int))
        {
            Report(key, $"preferences: the 64-bit value '{key}' has a half that is not an integer ({lowKey}: {Describe(lowKind)}, {highKey}: {Describe(highKind)}); reading the default {defaultValue}");
            return defaultValue;
        }
        int low = lowKind == null ? unchecked((int)defaultValue) : s.GetInt(lowKey);
        int high = highKind == null ? (int)(defaultValue >> 32) : s.GetInt(highKey);
        return ((long)high << 32) | (uint)low;
    }

    /// <summary>The stored array, or an empty one when the key is missing or the entry is not a valid int array.</summary>
    public int[] GetIntArray(string key)
    {
        var s = store;
        if (!IsKind(s, key, PreferenceKind.String, "an int array (Base64 text)")) return Array.Empty<int>();
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(s.GetString(key));
        }
        catch (FormatException)
        {
            Report(key, "Corrupt preference file for " + key);
            return Array.Empty<int>();
        }
        if ((bytes.Length - 1) % 4 != 0)
        {
            Report(key, "Corrupt preference file for " + key);
            return Array.Empty<int>();
        }
        if (bytes[0] != Int32ArrayType)
        {
            Report(key, key + " is not a " + nameof(Int32) + " array");
            return Array.Empty<int>();
        }
        var result = new int[(bytes.Length - 1) / 4];
        for (int i = 0; i < result.Length; i++) result[i] = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(1 + 4 * i, 4));
        return result;
    }

    /// <summary>The stored date-time with its kind (a local time is read back in this machine's zone).</summary>
    public DateTime GetDateTime(string key, DateTime defaultValue)
    {
        var s = store;
        if (!IsKind(s, key, PreferenceKind.String, "a date-time (decimal text)")) return defaultValue;
        string text = s.GetString(key);
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long binary) ||
            !DateTimeBinary.TryFromBinary(binary, out var value))
        {
            Report(key, $"preferences: '{key}' holds '{Shorten(text)}', which is not a stored date-time; reading the default {defaultValue:O}");
            return defaultValue;
        }
        return value;
    }

    // ---- writes ----

    public void SetString(string key, string value)
    {
        store.SetString(key, value);
        Forget(key);
    }

    public void SetInt(string key, int value)
    {
        store.SetInt(key, value);
        Forget(key);
    }

    public void SetBool(string key, bool value) => SetInt(key, value ? 1 : 0);

    /// <summary>The low half first, then the high half.</summary>
    public void SetLong(string key, long value)
    {
        var s = store;
        var (lowKey, highKey) = HalvesOf(key);
        s.SetInt(lowKey, unchecked((int)value));
        s.SetInt(highKey, (int)(value >> 32));
        Forget(key);
    }

    public void SetIntArray(string key, int[] array) => SetIntArray(key, (ReadOnlySpan<int>)array);

    /// <summary>Writes the array's stored text into the store's buffer for the key; no garbage once room was made (<see cref="ReserveIntArray"/>).</summary>
    public void SetIntArray(string key, ReadOnlySpan<int> array)
    {
        var s = store;
        lock (encoding)
        {
            s.SetString(key, Encode(array));
        }
        Forget(key);
    }

    /// <summary>Makes room ahead in the store for an int array of up to <paramref name="elements"/> entries under the key.</summary>
    public static void ReserveIntArray(string key, int elements)
    {
        int length = EncodedLength(elements);
        store.ReserveText(key, length);
        lock (encoding) Fit(length);
    }

    public void SetDateTime(string key, DateTime value)
    {
        Span<char> digits = stackalloc char[20];
        DateTimeBinary.ToBinary(value).TryFormat(digits, out int written, default, CultureInfo.InvariantCulture);
        store.SetString(key, digits[..written]);
        Forget(key);
    }

    /// <summary>The stored text of an int array: Base64 of the type byte 1 and each element's 4 little-endian bytes.</summary>
    public static string EncodeIntArray(int[] array)
    {
        lock (encoding) return new string(Encode(array));
    }

    /// <summary>Base64 length of the type byte and <paramref name="elements"/> entries.</summary>
    private static int EncodedLength(int elements) => (1 + 4 * elements + 2) / 3 * 4;

    /// <summary>Called under encoding: the stored text of the array, in the shared buffer.</summary>
    private static ReadOnlySpan<char> Encode(ReadOnlySpan<int> array)
    {
        int byteCount = 4 * array.Length + 1;
        Fit(EncodedLength(array.Length));
        var bytes = arrayBytes.AsSpan(0, byteCount);
        bytes[0] = Int32ArrayType;
        for (int i = 0; i < array.Length; i++) BinaryPrimitives.WriteInt32LittleEndian(bytes.Slice(1 + 4 * i, 4), array[i]);
        Convert.TryToBase64Chars(bytes, arrayText, out int written);
        return arrayText.AsSpan(0, written);
    }

    /// <summary>Called under encoding: grows the shared buffers to hold text of this length.</summary>
    private static void Fit(int textLength)
    {
        if (arrayText.Length < textLength) arrayText = new char[Math.Max(textLength, 2 * arrayText.Length)];
        int bytes = textLength / 4 * 3;
        if (arrayBytes.Length < bytes) arrayBytes = new byte[Math.Max(bytes, 2 * arrayBytes.Length)];
    }

    private static (string Low, string High) HalvesOf(string key)
    {
        lock (halves)
        {
            if (!halves.TryGetValue(key, out var pair))
            {
                pair = (key + LowBitsSuffix, key + HighBitsSuffix);
                halves.Add(key, pair);
            }
            return pair;
        }
    }

    // ---- bad entries ----

    private static bool IsKind(IPreferenceStore s, string key, PreferenceKind expected, string expectation)
    {
        var kind = s.GetKind(key);
        if (kind == null) return false;
        if (kind == expected) return true;
        Report(key, $"preferences: '{key}' holds {Describe(kind)} where {expectation} was expected; reading the default and leaving the entry as it is");
        return false;
    }

    private static void Report(string key, string message)
    {
        bool first;
        lock (reportedKeys) first = reportedKeys.Add(key);
        if (first) Log.Error(message);
    }

    private static void Forget(string key)
    {
        lock (reportedKeys) reportedKeys.Remove(key);
    }

    private static string Describe(PreferenceKind? kind) => kind switch
    {
        null => "nothing",
        PreferenceKind.Int => "an integer",
        PreferenceKind.Float => "a float",
        _ => "text",
    };

    private static string Shorten(string text) => text.Length <= 40 ? text : text.Substring(0, 40) + "…";
}
