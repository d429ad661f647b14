/*
 * Presents seven kinds of bad token to the leaderboard write and checks both the 401 and that the
 * victim's record is unchanged. Each kind is built to fail for one chosen cause, with the rest of
 * the token kept plausible. Sign, Unsigned and Tamper make the forgeries, while the stale and
 * wrong-face cases use real tokens from the victim's sessions. A separate test checks that
 * unacceptable signing keys stop the server from starting.
 */
using System.Security.Claims;
using System.Text;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;
using TavroParty.Online.Client.Contract;
using TavroParty.Server.Security;

namespace TavroParty.Server.Tests;

/// <summary>Only a token this server signed, for the right face and still fresh, opens a session.</summary>
public sealed class TokenTests
{
    /// <summary>
    /// Each name selects an arm of the switch in the test; a name without an arm throws there.
    /// </summary>
    public static readonly TheoryData<string> Forgeries = new() { "none", "garbage", "other key", "expired", "games token on cloud", "wrong issuer", "tampered subject" };

    [Theory]
    [MemberData(nameof(Forgeries))]
    public async Task A_forged_or_stale_token_is_refused_and_writes_nothing(string kind)
    {
        await using var server = await TestServer.StartAsync();
        using var victim = await server.WithRecordAsync("Ana");
        using var attacker = await server.WithRecordAsync("Eve");
        var id = victim.CloudUserId!;
        var real = victim.Cloud!.Token;
        // The "other key" text is 48 bytes, long enough for HMAC-SHA256, so signing succeeds and
        // only the mismatch can be refused. "wrong issuer" uses the server's own key, so its
        // signature is valid and only the issuer differs.
        string token = kind switch
        {
            "none" => Unsigned(id),
            "garbage" => "not.a.token",
            "other key" => Sign(id, new SymmetricSecurityKey(Encoding.UTF8.GetBytes(new string('k', 16) + "0123456789abcdef0123456789abcdef")), TokenIssuer.Issuer),
            "expired" => real,
            "games token on cloud" => victim.Player!.Token,
            "wrong issuer" => Sign(id, ServerKey(server), "someone-else"),
            "tampered subject" => Tamper(attacker.Cloud!.Token, id),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
        // The token was taken before this jump, so two hours on the server's clock make it stale
        // without altering a byte.
        if (kind == "expired")
            server.Time.Advance(TimeSpan.FromHours(2));
        var (status, reason, _, _) = await Raw.SendAsync(server.BaseAddress, HttpMethod.Patch, "cloud/v1/leaderboards/" + id,
            """{"qevPlayerName":"Pwned"}""", token);
        Assert.Equal((401, ErrorReasons.Unauthenticated), (status, reason));
        // The jump also ended the victim's own session, and the read below needs a live one.
        if (kind == "expired")
            await server.SignInAgainAsync(victim);
        Assert.Equal("Ana", (await victim.GetLeaderboardAsync(id))!.Fields[LeaderboardFields.PlayerName]);
    }

    [Fact]
    public async Task A_short_or_well_known_signing_key_stops_the_server_at_start()
    {
        foreach (var key in new[] { "c2hvcnQ=", "changeme-changeme-changeme-changeme-changeme", Convert.ToBase64String(new byte[48]) })
        {
            // The exception must come out of StartAsync itself, so no server is returned and none
            // needs disposing.
            var e = await Assert.ThrowsAsync<InvalidOperationException>(() => TestServer.StartAsync(settings: new Dictionary<string, string?> { ["Auth:SigningKey"] = key }));
            Assert.Contains("signing key", e.Message);
        }
    }

    /// <summary>
    /// Taken from the running server's services, so a signature made with it verifies.
    /// </summary>
    private static SymmetricSecurityKey ServerKey(TestServer server) =>
        ((TokenIssuer)server.Services.GetService(typeof(TokenIssuer))!).Key;

    /// <summary>
    /// The dates are explicit because the server runs on a fake clock: issued at the start of 2026,
    /// before that clock's default, and expiring five years from the real present. Time is
    /// therefore no ground for refusal.
    /// </summary>
    private static string Sign(string subject, SymmetricSecurityKey key, string issuer) => new JsonWebTokenHandler().CreateToken(new SecurityTokenDescriptor
    {
        Issuer = issuer,
        Audience = TokenIssuer.CloudAudience,
        Subject = new ClaimsIdentity([new Claim("sub", subject)]),
        Expires = DateTime.UtcNow.AddYears(5),
        IssuedAt = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc),
        NotBefore = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc),
        SigningCredentials = new SigningCredentials(key, SecurityAlgorithms.HmacSha256),
    });

    /// <summary>
    /// JWT parts are base64url without padding, which this encoder produces from the UTF-8 text.
    /// </summary>
    private static string B64(string json) => Base64UrlEncoder.Encode(json);

    /// <summary>
    /// The closing dot leaves an empty third part, so the token has the usual shape but no
    /// signature.
    /// </summary>
    private static string Unsigned(string subject) =>
        B64("""{"alg":"none","typ":"JWT"}""") + "." + B64($$"""{"sub":"{{subject}}","aud":"{{TokenIssuer.CloudAudience}}","iss":"{{TokenIssuer.Issuer}}","exp":4102444800}""") + ".";

    /// <summary>A real token of one player with its subject swapped for another's, keeping the old signature.</summary>
    private static string Tamper(string token, string subject)
    {
        // The parts are header, payload and signature. Only the payload is rebuilt, so the
        // signature no longer matches the text it covers.
        var parts = token.Split('.');
        var payload = Encoding.UTF8.GetString(Base64UrlEncoder.DecodeBytes(parts[1]));
        var claims = System.Text.Json.Nodes.JsonNode.Parse(payload)!;
        claims["sub"] = subject;
        return parts[0] + "." + B64(claims.ToJsonString()) + "." + parts[2];
    }
}
