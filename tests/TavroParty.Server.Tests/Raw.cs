/*
 * Builds one request by hand and flattens the answer into status, error reason, body and response,
 * so a test can assert on a refusal without catching an exception.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace TavroParty.Server.Tests;

/// <summary>Plain HTTP for requests the client library would never send.</summary>
public static class Raw
{
    /// <summary>
    /// Shared by the tests, so no test may dispose it. It has no base address because each server
    /// listens on its own port.
    /// </summary>
    public static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(60) };

    public static async Task<(int Status, string? Reason, string Body, HttpResponseMessage Response)> SendAsync(
        Uri baseAddress, HttpMethod method, string path, string? body = null, string? token = null, string contentType = "application/json", bool expectContinue = false)
    {
        using var request = new HttpRequestMessage(method, new Uri(baseAddress, path));
        // A client that waits for "100 Continue" sees a refusal of its body before sending it.
        request.Headers.ExpectContinue = expectContinue;
        if (token != null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (body != null)
            request.Content = new StringContent(body, Encoding.UTF8, MediaTypeHeaderValue.Parse(contentType));
        var response = await Http.SendAsync(request);
        // The response is returned undisposed so that callers can still read its headers.
        var text = await response.Content.ReadAsStringAsync();
        string? reason = null;
        // The reason stays null when the body is empty, is not JSON, or is an object without
        // "error"; callers then judge by the status alone.
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("error", out var e))
                reason = e.GetString();
        }
        catch (JsonException) { }
        return ((int)response.StatusCode, reason, text, response);
    }
}
