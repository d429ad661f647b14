using System.Security.Cryptography;
using System.Text;
using TavroParty.Online.Client;

namespace TavroParty.Server.Security;

/// <summary>
/// The HS256 key that signs every session token. Taken from configuration, else generated once and kept in
/// the data folder readable by the owner only. A short key or a well-known placeholder is refused at start:
/// anyone who guesses it could sign in as any player.
/// </summary>
public static class SigningKeys
{
    public const string FileName = "signing-key";
    public const int MinBytes = 32;

    private static readonly string[] Placeholders =
        ["secret", "changeme", "change-me", "change_me", "password", "your-256-bit", "development", "example", "default", "test-key", "insecure", "placeholder"];

    public static byte[] Resolve(string? configured, string dataFolder)
    {
        if (!string.IsNullOrWhiteSpace(configured))
            return Check(configured.Trim(), "Auth:SigningKey");
        var path = Path.Combine(dataFolder, FileName);
        if (File.Exists(path))
            return Check(File.ReadAllText(path).Trim(), path);
        Directory.CreateDirectory(dataFolder);
        var key = RandomNumberGenerator.GetBytes(64);
        InstallationIdentity.WriteOwnerOnly(path, Convert.ToBase64String(key));
        return key;
    }

    /// <summary>The key's bytes, or a start-up failure that says what is wrong with it.</summary>
    public static byte[] Check(string text, string source)
    {
        foreach (var p in Placeholders)
        {
            if (text.Contains(p, StringComparison.OrdinalIgnoreCase))
                throw new InvalidOperationException($"The signing key from {source} looks like a well-known placeholder (\"{p}\"); set a random base64 key of at least {MinBytes} bytes, e.g. `openssl rand -base64 48`.");
        }
        byte[] bytes;
        try { bytes = Convert.FromBase64String(text); }
        catch (FormatException) { bytes = Encoding.UTF8.GetBytes(text); }
        if (bytes.Length < MinBytes)
            throw new InvalidOperationException($"The signing key from {source} is {bytes.Length} bytes; at least {MinBytes} random bytes are needed (base64), e.g. `openssl rand -base64 48`.");
        if (bytes.Distinct().Count() < 12)
            throw new InvalidOperationException($"The signing key from {source} repeats too few distinct bytes to be random; generate one with `openssl rand -base64 48`.");
        return bytes;
    }
}
