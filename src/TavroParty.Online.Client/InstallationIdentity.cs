using System.Security.Cryptography;
using System.Text.Json;

namespace TavroParty.Online.Client;

/// <summary>
/// The local player of this installation: a random player id and a secret made on first start and kept in
/// the data folder, readable by the owner only. The secret is the player's only proof of who they are, so it
/// never leaves this file except in the authenticate request.
/// </summary>
public sealed class InstallationIdentity
{
    public const string FileName = "online-identity.json";

    private InstallationIdentity(string playerId, string secret)
    {
        PlayerId = playerId;
        Secret = secret;
    }

    public string PlayerId { get; }
    public string Secret { get; }

    /// <summary>Reads the identity from <paramref name="dataFolder"/>, or makes and stores a new one.</summary>
    public static InstallationIdentity LoadOrCreate(string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        var path = Path.Combine(dataFolder, FileName);
        if (File.Exists(path))
        {
            Stored? stored = null;
            try { stored = JsonSerializer.Deserialize<Stored>(File.ReadAllText(path)); }
            catch (JsonException) { }
            if (stored is { PlayerId.Length: > 0, Secret.Length: > 0 })
                return new InstallationIdentity(stored.PlayerId, stored.Secret);
            // A damaged file is set aside, not overwritten, so the old identity can still be recovered by hand.
            File.Move(path, path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss"), overwrite: true);
        }
        var identity = new InstallationIdentity("p" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12)),
            Base64Url(RandomNumberGenerator.GetBytes(32)));
        WriteOwnerOnly(path, JsonSerializer.Serialize(new Stored(identity.PlayerId, identity.Secret)));
        return identity;
    }

    /// <summary>Writes a file that only its owner may read, created with those rights so it is never readable by others.</summary>
    public static void WriteOwnerOnly(string path, string text)
    {
        var temp = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temp, options))
        using (var writer = new StreamWriter(stream))
        {
            writer.Write(text);
            writer.Flush();
            stream.Flush(flushToDisk: true);
        }
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.Move(temp, path, overwrite: true);
    }

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private sealed record Stored(string PlayerId, string Secret);
}
