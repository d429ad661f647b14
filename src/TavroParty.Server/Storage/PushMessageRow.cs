namespace TavroParty.Server.Storage;

/// <summary>A push message sent by an operator: to one user, or to everyone when UserId is null.</summary>
public sealed class PushMessageRow
{
    public long Id { get; set; }
    public string? UserId { get; set; }
    public string Sender { get; set; } = "";
    public string Text { get; set; } = "";
    public long SentAtMs { get; set; }
}
