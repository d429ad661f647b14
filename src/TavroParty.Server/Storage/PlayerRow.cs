namespace TavroParty.Server.Storage;

/// <summary>A local player of the game services: one per installation, known by the hash of its secret.</summary>
public sealed class PlayerRow
{
    public string PlayerId { get; set; } = "";
    public byte[] SecretHash { get; set; } = [];
    public string DisplayName { get; set; } = "";
    /// <summary>The cloud user id this player signs in as; stable for the player's life.</summary>
    public string CloudUserId { get; set; } = "";
    public long CreatedAtMs { get; set; }
}
