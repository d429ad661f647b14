namespace TavroParty.Server.Hosting;

/// <summary>Authorisation policies: a game-services session, or a cloud session.</summary>
public static class Policies
{
    public const string Games = "games";
    public const string Cloud = "cloud";
}
