using System.Text.Json;

namespace TavroParty.Online.Client;

/// <summary>
/// A document of the "Leaderboards" collection as the game reads it: the document id (the cloud user id) and
/// a map of field name to value, where numbers arrive as <see cref="long"/>, booleans as <see cref="bool"/>,
/// strings as <see cref="string"/> and arrays as lists of those.
/// </summary>
public sealed class LeaderboardDocument
{
    public LeaderboardDocument(string id, IReadOnlyDictionary<string, object?> fields)
    {
        Id = id;
        Fields = fields;
    }

    public string Id { get; }
    public IReadOnlyDictionary<string, object?> Fields { get; }

    /// <summary>The field as a 64-bit integer, or null when absent or of another kind.</summary>
    public long? GetLong(string field) => Fields.TryGetValue(field, out var v) && v is long l ? l : null;

    public static LeaderboardDocument FromWire(string id, JsonElement fields)
    {
        var map = new Dictionary<string, object?>();
        if (fields.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in fields.EnumerateObject())
                map[p.Name] = ToValue(p.Value);
        }
        return new LeaderboardDocument(id, map);
    }

    private static object? ToValue(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => e.GetString(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.Number when e.TryGetInt64(out var l) => l,
        JsonValueKind.Number => e.GetDouble(),
        JsonValueKind.Array => e.EnumerateArray().Select(ToValue).ToList(),
        _ => null,
    };
}
