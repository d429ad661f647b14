namespace TavroParty.Server.Storage;

/// <summary>A one-time server authorisation code, stored by its hash; spent by the first sign-in that uses it.</summary>
public sealed class AuthCodeRow
{
    public byte[] CodeHash { get; set; } = [];
    public string PlayerId { get; set; } = "";
    public long ExpiresAtMs { get; set; }
    public bool Used { get; set; }
}
