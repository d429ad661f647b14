/*
 * Creates signed session tokens and supplies the matching rules for checking them. Issue and
 * Validation share the key, issuer and algorithm, so a change to one must be made in the other or
 * fresh tokens will be refused. The caller picks the audience, which must be the same on both
 * sides. All fields are set once in the constructor.
 */
using System.Security.Claims;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace TavroParty.Server.Security;

/// <summary>
/// Signs the two kinds of session token: the game services' (the local player) and the cloud's (the cloud
/// user). Each kind has its own audience, so one is never accepted in place of the other.
/// </summary>
public sealed class TokenIssuer
{
    public const string Issuer = "tavroparty-server";
    public const string GamesAudience = "tavroparty-games";
    public const string CloudAudience = "tavroparty-cloud";
    public const string GamesScheme = "games";
    public const string CloudScheme = "cloud";

    private readonly SigningCredentials credentials;
    private readonly JsonWebTokenHandler handler = new();
    private readonly TimeProvider time;
    private readonly TimeSpan lifetime;

    public TokenIssuer(SymmetricSecurityKey key, TimeProvider time, TimeSpan lifetime)
    {
        Key = key;
        credentials = new SigningCredentials(key, SecurityAlgorithms.HmacSha256);
        this.time = time;
        this.lifetime = lifetime;
    }

    public SymmetricSecurityKey Key { get; }

    /// <summary>
    /// The subject becomes the "sub" claim, which the rate limiter also uses as its player key. The
    /// expiry is returned so the caller need not parse the token.
    /// </summary>
    public (string Token, DateTimeOffset ExpiresAt) Issue(string subject, string audience)
    {
        // One clock reading feeds all three times, so validity starts exactly at issue and lasts
        // for lifetime.
        var now = time.GetUtcNow();
        var expires = now + lifetime;
        var token = handler.CreateToken(new SecurityTokenDescriptor
        {
            Issuer = Issuer,
            Audience = audience,
            Subject = new ClaimsIdentity([new Claim(JwtRegisteredClaimNames.Sub, subject)]),
            IssuedAt = now.UtcDateTime,
            NotBefore = now.UtcDateTime,
            Expires = expires.UtcDateTime,
            SigningCredentials = credentials,
        });
        return (token, expires);
    }

    /// <summary>
    /// Accepts tokens for the given audience only, signed with this key and HS256. The skew
    /// tolerates clock differences: a token expiring at 12:00:00 still passes until 12:00:30.
    /// NameClaimType makes the identity's Name the subject.
    /// </summary>
    public TokenValidationParameters Validation(string audience) => new()
    {
        ValidIssuer = Issuer,
        ValidAudience = audience,
        IssuerSigningKey = Key,
        ValidAlgorithms = [SecurityAlgorithms.HmacSha256],
        RequireSignedTokens = true,
        RequireExpirationTime = true,
        ValidateLifetime = true,
        ClockSkew = TimeSpan.FromSeconds(30),
        NameClaimType = JwtRegisteredClaimNames.Sub,
    };
}
