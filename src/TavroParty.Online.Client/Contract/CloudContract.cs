namespace TavroParty.Online.Client.Contract;

// The cloud face: sign-in, the "Leaderboards" documents, analytics, push messages and the weekly schedule.
// Small records of one wire contract, kept together so the contract reads in one place.

/// <summary>POST /cloud/v1/auth/signin: a server authorisation code from the game services.</summary>
public sealed record SignInRequest(string ServerAuthCode);

/// <summary>A cloud user (stable per player) and its signed session token, valid until <see cref="ExpiresAt"/>.</summary>
public sealed record CloudSession(string UserId, string Token, DateTimeOffset ExpiresAt);

/// <summary>
/// A document of the "Leaderboards" collection on the wire: its id and a JSON object of fields. The client
/// hands the fields out as numbers in 64 bits, bools, strings and lists (<see cref="LeaderboardDocument"/>).
/// </summary>
public sealed record DocumentWire(string Id, System.Text.Json.JsonElement Fields);

/// <summary>GET /cloud/v1/leaderboards: the documents of a query, in query order.</summary>
public sealed record QueryWire(IReadOnlyList<DocumentWire> Documents);

/// <summary>One analytics event: a name and parameters that are integers, floating-point numbers or strings.</summary>
public sealed record AnalyticsEvent(string Name, IReadOnlyDictionary<string, object>? Parameters, DateTimeOffset? Timestamp = null);

/// <summary>POST /cloud/v1/analytics/events: at most 100 events per batch.</summary>
public sealed record AnalyticsBatch(IReadOnlyList<AnalyticsEvent> Events);

/// <summary>How many events of a batch were stored (all of them, or the whole batch was refused).</summary>
public sealed record AnalyticsBatchResult(int Accepted);

/// <summary>POST /cloud/v1/push/registrations: the device's registration token (the game keeps nothing of it).</summary>
public sealed record PushRegistration(string RegistrationToken);

/// <summary>A push message from the stream GET /cloud/v1/push/messages (server-sent events).</summary>
public sealed record PushMessage(long Id, string Sender, string Text, DateTimeOffset SentAt);

/// <summary>POST /admin/v1/push/messages (admin key): a message to one cloud user, or to all when UserId is null.</summary>
public sealed record AdminPushRequest(string Sender, string Text, string? UserId);

/// <summary>GET /cloud/v1/weekly: when the current leaderboard week ends, and when the last one did.</summary>
public sealed record WeeklySchedule(DateTimeOffset NextResetAt, DateTimeOffset? LastResetAt);

/// <summary>POST /admin/v1/weekly/run (admin key): what the weekly job did for the week ending at <see cref="WeekEndingAt"/>.</summary>
public sealed record WeeklyRunResult(DateTimeOffset WeekEndingAt, bool Ran, int Records);
