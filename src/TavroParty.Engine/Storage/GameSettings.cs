using System.Globalization;
using System.Text.Json;
using TavroParty.Engine.Diagnostics;

namespace TavroParty.Engine.Storage;

/// <summary>
/// Settings the game does not compute (server address, URLs, identifiers), read from a flat JSON object of
/// strings beside the preference store. Every getter takes the caller's default, so a missing file, a missing
/// key or a file that does not parse leaves the game working out of the box. The file is only ever read.
/// </summary>
public sealed class GameSettings
{
    /// <summary>A settings file larger than this is refused: it cannot be a hand-written settings file.</summary>
    public const int MaxFileBytes = 1 << 20;

    private static readonly JsonDocumentOptions jsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly Dictionary<string, string> values;

    private GameSettings(Dictionary<string, string> values, string source)
    {
        this.values = values;
        Source = source;
    }

    public static GameSettings Empty { get; } = new(new Dictionary<string, string>(StringComparer.Ordinal), "defaults");

    /// <summary>The file the settings came from, or "defaults".</summary>
    public string Source { get; }

    public IReadOnlyCollection<string> Keys => values.Keys;

    public bool Contains(string key) => values.ContainsKey(key);

    public string GetString(string key, string defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out var value) ? value : defaultValue;
    }

    public bool GetBool(string key, bool defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!values.TryGetValue(key, out var text)) return defaultValue;
        if (string.Equals(text, "true", StringComparison.OrdinalIgnoreCase)) return true;
        if (string.Equals(text, "false", StringComparison.OrdinalIgnoreCase)) return false;
        ReportBadValue(key, text, "true or false", defaultValue ? "true" : "false");
        return defaultValue;
    }

    public double GetDouble(string key, double defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!values.TryGetValue(key, out var text)) return defaultValue;
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && double.IsFinite(value))
        {
            return value;
        }
        ReportBadValue(key, text, "a number", defaultValue.ToString(CultureInfo.InvariantCulture));
        return defaultValue;
    }

    /// <summary>
    /// One warning per key of the file that the game does not know (usually a typo), naming the nearest
    /// known key when one is close.
    /// </summary>
    public void WarnUnknownKeys(IReadOnlyCollection<string> knownKeys)
    {
        ArgumentNullException.ThrowIfNull(knownKeys);
        foreach (var key in values.Keys)
        {
            bool known = false;
            foreach (var k in knownKeys) known |= string.Equals(k, key, StringComparison.Ordinal);
            if (known) continue;
            string? nearest = null;
            int best = int.MaxValue;
            foreach (var k in knownKeys)
            {
                int d = EditDistance(key.ToLowerInvariant(), k.ToLowerInvariant());
                if (d < best) { best = d; nearest = k; }
            }
            bool close = nearest != null && best <= Math.Max(2, nearest.Length / 3);
            Log.Warning($"settings: {Source} has an unknown key '{Excerpt(key)}'; it is ignored" + (close ? $" (did you mean '{nearest}'?)" : ""));
        }
    }

    private static int EditDistance(string a, string b)
    {
        if (a.Length > 200 || b.Length > 200) return int.MaxValue / 2;
        var row = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) row[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            int diagonal = row[0];
            row[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int above = row[j];
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), diagonal + (a[i - 1] == b[j - 1] ? 0 : 1));
                diagonal = above;
            }
        }
        return row[b.Length];
    }

    /// <summary>Text from the file as quoted in a log line: at most 60 characters, control characters escaped.</summary>
    private static string Excerpt(string text, int max = 60) => LogText.Excerpt(text, max);

    /// <summary>Reads the file at the path; any problem is one log line and the defaults.</summary>
    public static GameSettings Load(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        var fullPath = Path.GetFullPath(path);
        string json;
        try
        {
            if (!File.Exists(fullPath) && !Directory.Exists(fullPath) && new FileInfo(fullPath).LinkTarget == null)
            {
                Log.Info($"settings: {fullPath} does not exist; using the defaults");
                return Empty;
            }
            // Bounded on the bytes read, not on the size the file claims: a pipe or a device claims none.
            json = BoundedFile.ReadAllText(fullPath, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"settings: could not read {fullPath} ({e.Message}); using the defaults");
            return Empty;
        }
        return Parse(json, fullPath);
    }

    /// <summary>Reads settings from JSON text; <paramref name="source"/> names it in log lines.</summary>
    public static GameSettings Parse(string json, string source)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(source);
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        List<string>? ignored = null;
        try
        {
            using var document = JsonDocument.Parse(json, jsonOptions);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"settings: {source} is not a JSON object of settings; using the defaults (the file is left as it is)");
                return Empty;
            }
            foreach (var property in document.RootElement.EnumerateObject())
            {
                switch (property.Value.ValueKind)
                {
                    case JsonValueKind.String:
                        values[property.Name] = property.Value.GetString()!;
                        break;
                    case JsonValueKind.Number:
                    case JsonValueKind.True:
                    case JsonValueKind.False:
                        // Written by hand, 0.5 and true mean the same as "0.5" and "true".
                        values[property.Name] = property.Value.GetRawText();
                        break;
                    case JsonValueKind.Null:
                        values.Remove(property.Name);
                        break;
                    default:
                        (ignored ??= new List<string>()).Add(property.Name);
                        break;
                }
            }
        }
        catch (JsonException e)
        {
            Log.Warning($"settings: {source} is not valid JSON ({Excerpt(e.Message, 160)}); using the defaults (the file is left as it is)");
            return Empty;
        }

        if (ignored != null)
        {
            Log.Warning($"settings: {source}: {string.Join(", ", ignored)} hold a list or an object, not a value; they are ignored");
        }
        return new GameSettings(values, source);
    }

    private void ReportBadValue(string key, string text, string expected, string defaultText)
    {
        Log.Once(LogLevel.Warning, $"settings-value|{Source}|{key}",
            $"settings: '{key}' in {Source} is '{Excerpt(text)}', not {expected}; using {defaultText}");
    }
}
