using System.Security.Cryptography;
using System.Text;

namespace TavroParty.Server.Security;

/// <summary>
/// Hashes of the installation secrets and one-time codes: both are 256 random bits made by us, so a plain
/// SHA-256 stores them safely (nothing to guess), and fixed-time comparison leaks nothing.
/// </summary>
public static class Hashing
{
    public static byte[] Sha256(string text) => SHA256.HashData(Encoding.UTF8.GetBytes(text));

    public static bool SameHash(byte[] stored, string candidate) =>
        CryptographicOperations.FixedTimeEquals(stored, Sha256(candidate));

    public static string RandomToken(int bytes) =>
        Convert.ToBase64String(RandomNumberGenerator.GetBytes(bytes)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    public static string RandomId(string prefix, int bytes) => prefix + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(bytes));
}
