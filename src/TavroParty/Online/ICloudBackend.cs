namespace TavroParty.Online;

/// <summary>
/// Everything the game asks of the online side: the platform's game services (the installation's local
/// player, its one-time server authorisation codes, the all-time leaderboard) and the cloud (sign-in to a
/// cloud user, the "Leaderboards" records, analytics, push messages). Every call may be slow, fail or
/// answer nonsense; callers run them off the main thread through <see cref="CloudCalls"/> with a time-out.
/// Record fields arrive as 64-bit integers, bools, strings, lists and (for a malformed answer) anything else.
/// </summary>
public interface ICloudBackend
{
    /// <summary>Whether the server answers at all (any answer counts); false on no answer.</summary>
    Task<bool> ProbeAsync(CancellationToken cancellationToken);

    /// <summary>The cloud's readiness check; true when the cloud can be used.</summary>
    Task<bool> CheckDependenciesAsync(CancellationToken cancellationToken);

    /// <summary>The cloud user still signed in from an earlier launch, or null.</summary>
    string? CurrentUserId { get; }

    /// <summary>Raised (on any thread) whenever <see cref="CurrentUserId"/> changes.</summary>
    event Action? AuthStateChanged;

    /// <summary>Authenticates the installation's local player, whose display name is the player's own name.</summary>
    Task<bool> AuthenticateLocalPlayerAsync(string displayName, CancellationToken cancellationToken);

    /// <summary>The local player's display name as the game services know it (empty before authentication).</summary>
    string LocalPlayerDisplayName { get; }

    /// <summary>Sets the local player's display name (the player renamed the character).</summary>
    Task SetLocalPlayerDisplayNameAsync(string displayName, CancellationToken cancellationToken);

    /// <summary>A fresh one-time server authorisation code for the local player; null or empty when none is given.</summary>
    Task<string?> GetServerAuthCodeAsync(CancellationToken cancellationToken);

    /// <summary>Signs in to the cloud with a server authorisation code; the new user is announced through <see cref="AuthStateChanged"/>.</summary>
    Task<string> SignInWithAuthCodeAsync(string authCode, CancellationToken cancellationToken);

    /// <summary>The record of a cloud user in "Leaderboards", or null when there is none.</summary>
    Task<Dictionary<string, object?>?> ReadRecordAsync(string userId, CancellationToken cancellationToken);

    /// <summary>Writes the whole record.</summary>
    Task OverwriteRecordAsync(string userId, IReadOnlyDictionary<string, object> fields, CancellationToken cancellationToken);

    /// <summary>Updates the listed fields of an existing record.</summary>
    Task UpdateRecordAsync(string userId, IReadOnlyDictionary<string, object> fields, CancellationToken cancellationToken);

    /// <summary>The records of a tier, best weekly score first, at most <paramref name="limit"/>.</summary>
    Task<IReadOnlyList<CloudRecord>> QueryTierAsync(long tier, int limit, CancellationToken cancellationToken);

    /// <summary>The top rows of the all-time leaderboard; null when the answer is not valid.</summary>
    Task<IReadOnlyList<AllTimeScore>?> LoadAllTimeScoresAsync(string leaderboardId, int rows, CancellationToken cancellationToken);

    /// <summary>Display names of the given players (those found).</summary>
    Task<IReadOnlyList<PlayerProfileName>> LoadUserProfilesAsync(IReadOnlyList<string> playerIds, CancellationToken cancellationToken);

    /// <summary>Reports the local player's all-time total to the all-time leaderboard.</summary>
    Task ReportScoreAsync(string leaderboardId, long score, CancellationToken cancellationToken);

    /// <summary>A batch of analytics events for the cloud's ingest.</summary>
    Task SendAnalyticsAsync(IReadOnlyList<AnalyticsRecord> events, CancellationToken cancellationToken);

    /// <summary>Registers for push messages and hands each one over (on any thread) until cancelled; returns when the stream ends.</summary>
    Task ListenForMessagesAsync(Action<string> onToken, Action<PushMessage> onMessage, CancellationToken cancellationToken);

    /// <summary>When the next leaderboard week starts (UTC), or null when the server does not say.</summary>
    Task<DateTime?> GetNextWeeklyResetAsync(CancellationToken cancellationToken);
}

/// <summary>One record of a tier query: its document id (the cloud user id) and its fields.</summary>
public sealed record CloudRecord(string Id, Dictionary<string, object?> Fields);

/// <summary>One all-time leaderboard row: the player, the rank (1 is best) and the value.</summary>
public readonly record struct AllTimeScore(string PlayerId, int Rank, long Value);

public readonly record struct PlayerProfileName(string PlayerId, string DisplayName);

/// <summary>An analytics event as sent to the ingest: when, its name and its typed parameters.</summary>
public sealed record AnalyticsRecord(DateTime AtUtc, string Name, IReadOnlyList<Services.CloudAnalyticsParameter> Parameters);

public readonly record struct PushMessage(string From, string Body);
