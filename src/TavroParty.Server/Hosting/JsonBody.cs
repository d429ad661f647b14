/*
 * Turns a request body into a dictionary of named JSON values, or into a Refusal that the caller
 * returns. ReadObjectAsync comes first and checks type, size, syntax and names; exactly one half
 * of its result is non-null. String and Long then check single values, returning null on success
 * and the value through an out parameter. No state is kept between calls.
 */
using System.Text.Json;
using TavroParty.Online.Client.Contract;

namespace TavroParty.Server.Hosting;

/// <summary>
/// Reads a request body as one JSON object, strictly: JSON content type, a size cap, no trailing data, no
/// duplicate or unknown names. Every endpoint reads its body through here, so malformed input of any kind
/// becomes a 4xx with a reason, never an exception.
/// </summary>
public static class JsonBody
{
    /// <summary>
    /// A null allowed list accepts any field name; otherwise names must match exactly, including
    /// case. Required fields are not checked here but by String.
    /// </summary>
    public static async Task<(Dictionary<string, JsonElement>? Fields, Refusal? Refusal)> ReadObjectAsync(
        HttpRequest request, int maxBytes, IReadOnlyCollection<string>? allowed, CancellationToken ct)
    {
        var type = request.ContentType;
        if (type == null || !type.StartsWith("application/json", StringComparison.OrdinalIgnoreCase))
            return (null, new Refusal(StatusCodes.Status415UnsupportedMediaType, ErrorReasons.UnsupportedMediaType, "the body must be application/json"));
        // A body sent without a length gives null, which compares false here, so the read loop
        // below has to enforce the cap as well.
        if (request.ContentLength > maxBytes)
            return (null, TooLarge(maxBytes));
        // One byte beyond the cap is enough to prove a body too large without reading the rest.
        // With maxBytes 4096 and no declared length the buffer holds 4097 bytes; a 5000-byte body
        // fills it, the loop stops and length 4097 is refused. A declared length of 100 allocates
        // just 100. The cast cannot overflow, because larger lengths were refused above.
        var buffer = new byte[Math.Min(maxBytes + 1, (int)(request.ContentLength ?? maxBytes + 1))];
        int length = 0;
        try
        {
            while (length < buffer.Length)
            {
                // One read may return only part of the body, so reading goes on until it returns 0
                // or the buffer is full.
                int read = await request.Body.ReadAsync(buffer.AsMemory(length), ct);
                if (read == 0)
                    break;
                length += read;
            }
            if (length > maxBytes)
                return (null, TooLarge(maxBytes));
        }
        catch (BadHttpRequestException e)
        {
            return (null, e.StatusCode == StatusCodes.Status413PayloadTooLarge ? TooLarge(maxBytes)
                : Refusal.BadRequest(ErrorReasons.InvalidRequest, "the body could not be read"));
        }
        JsonDocument document;
        try
        {
            // Only the filled part is parsed. An empty body fails here too and is answered as
            // malformed JSON, as is nesting deeper than 8.
            document = JsonDocument.Parse(buffer.AsMemory(0, length), new JsonDocumentOptions { MaxDepth = 8 });
        }
        catch (JsonException)
        {
            return (null, Refusal.BadRequest(ErrorReasons.MalformedJson, "the body is not valid JSON"));
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                return (null, Refusal.BadRequest(ErrorReasons.WrongType, "the body must be a JSON object"));
            var fields = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (var p in document.RootElement.EnumerateObject())
            {
                if (allowed != null && !allowed.Contains(p.Name))
                    return (null, Refusal.BadRequest(ErrorReasons.UnknownField, $"unknown field \"{Shorten(p.Name)}\""));
                // Clone detaches the value from the document, which is disposed on return; without
                // it callers would read from a disposed document. TryAdd fails on a repeated name,
                // so neither value silently wins.
                if (!fields.TryAdd(p.Name, p.Value.Clone()))
                    return (null, Refusal.BadRequest(ErrorReasons.DuplicateField, $"field \"{Shorten(p.Name)}\" appears twice"));
            }
            return (fields, null);
        }
    }

    /// <summary>A required string field of at most <paramref name="maxLength"/> characters.</summary>
    public static Refusal? String(Dictionary<string, JsonElement> fields, string name, int maxLength, out string value, bool required = true)
    {
        // Stays "" when an optional field is absent or null. A field that is present must have 1
        // to maxLength UTF-16 units even when optional, so "" with a null result means not given.
        value = "";
        if (!fields.TryGetValue(name, out var e) || e.ValueKind == JsonValueKind.Null)
            return required ? Refusal.BadRequest(ErrorReasons.MissingField, $"\"{name}\" is required") : null;
        if (e.ValueKind != JsonValueKind.String)
            return Refusal.BadRequest(ErrorReasons.WrongType, $"\"{name}\" must be a string");
        value = e.GetString()!;
        if (value.Length == 0 || value.Length > maxLength)
            return Refusal.BadRequest(ErrorReasons.OutOfRange, $"\"{name}\" must be 1 to {maxLength} characters");
        return null;
    }

    /// <summary>A whole number that fits 64 bits (no fraction, no exponent beyond it).</summary>
    public static Refusal? Long(JsonElement e, string name, out long value)
    {
        value = 0;
        if (e.ValueKind != JsonValueKind.Number)
            return Refusal.BadRequest(ErrorReasons.WrongType, $"\"{name}\" must be a whole number");
        // The kind check has to come first, since TryGetInt64 throws on anything but a number.
        // Both 1.5 and 9223372036854775808 fail here and are answered as out of range.
        if (!e.TryGetInt64(out value))
            return Refusal.BadRequest(ErrorReasons.OutOfRange, $"\"{name}\" must be a whole number within 64 bits");
        return null;
    }

    private static Refusal TooLarge(int maxBytes) =>
        new(StatusCodes.Status413PayloadTooLarge, ErrorReasons.BodyTooLarge, $"the body is over {maxBytes} bytes");

    /// <summary>
    /// Keeps a client's long field name from swelling the error message: 40 characters pass
    /// unchanged, 41 become the first 40 plus "...".
    /// </summary>
    public static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "...";
}
