namespace TavroParty.Online.Client.Contract;

// The game services face: the local player of an installation, one-time server authorisation codes and
// the all-time leaderboard. Small records of one wire contract, kept together so the contract reads in one place.

/// <summary>POST /games/v1/players/authenticate: the installation's credential; the first call creates the player.</summary>
public sealed record PlayerAuthRequest(string PlayerId, string Secret, string? DisplayName);

/// <summary>The local player, signed in to the game services until <see cref="ExpiresAt"/>.</summary>
public sealed record PlayerSession(string PlayerId, string DisplayName, string Token, DateTimeOffset ExpiresAt);

/// <summary>PUT /games/v1/players/me: the display name the game takes from the player's name.</summary>
public sealed record DisplayNameRequest(string DisplayName);

/// <summary>A one-time code bound to the local player, exchanged for a cloud session before <see cref="ExpiresAt"/>.</summary>
public sealed record ServerAuthCode(string Code, DateTimeOffset ExpiresAt);

/// <summary>POST /games/v1/leaderboards/{id}/scores: the player's all-time total.</summary>
public sealed record ScoreSubmission(long Score);

/// <summary>The player's kept best on that leaderboard after a report.</summary>
public sealed record ScoreSubmissionResult(long Best);

/// <summary>One row of a leaderboard page: rank 1 is best.</summary>
public sealed record ScoreRow(string PlayerId, int Rank, long Value);

/// <summary>GET /games/v1/leaderboards/{id}/scores: a page of rows from the top; <see cref="NextPageToken"/> is null on the last page.</summary>
public sealed record ScorePage(IReadOnlyList<ScoreRow> Scores, string? NextPageToken);

/// <summary>POST /games/v1/players/lookup: at most 100 player ids.</summary>
public sealed record PlayerLookupRequest(IReadOnlyList<string> PlayerIds);

/// <summary>A player id and its display name.</summary>
public sealed record PlayerProfile(string PlayerId, string DisplayName);

/// <summary>The profiles found, in no promised order; unknown ids are left out.</summary>
public sealed record PlayerLookupResult(IReadOnlyList<PlayerProfile> Players);
