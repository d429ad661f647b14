namespace TavroParty.Server.Storage;

/// <summary>A device registered for push messages.</summary>
public sealed class PushRegistrationRow
{
    public string Token { get; set; } = "";
    public string UserId { get; set; } = "";
    public long CreatedAtMs { get; set; }
}
