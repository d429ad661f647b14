/*
 * Gives each reason one fixed string, so code that reports a reason and code that tests for it can
 * share a constant instead of repeating the text. The constants are grouped by HTTP status, with a
 * last group for failures the client reports itself. They are compile-time constants, so an
 * assembly that uses one holds its own copy of the text, and a changed value reaches it only when
 * it is rebuilt.
 */
namespace TavroParty.Online.Client.Contract;

/// <summary>
/// The machine-readable reasons a refusal carries in <see cref="ErrorResponse.Error"/>. Every refusal is a
/// 4xx and leaves the stored data as it was.
/// </summary>
public static class ErrorReasons
{
    // 400: the request itself is broken.
    public const string MalformedJson = "malformed_json";
    public const string WrongType = "wrong_type";
    public const string OutOfRange = "out_of_range";
    public const string UnknownField = "unknown_field";
    public const string DuplicateField = "duplicate_field";
    public const string MissingField = "missing_field";
    public const string InvalidName = "invalid_name";
    public const string InvalidCostume = "invalid_costume";
    public const string UnindexedQuery = "unindexed_query";
    public const string LimitTooLarge = "limit_too_large";
    public const string InvalidRequest = "invalid_request";
    // 401 / 403: who is asking.
    public const string Unauthenticated = "unauthenticated";
    public const string BadCredentials = "bad_credentials";
    public const string CodeInvalid = "code_invalid";
    public const string NotOwner = "not_owner";
    public const string BackendField = "backend_field";
    public const string AdminKeyInvalid = "admin_key_invalid";
    public const string AdminDisabled = "admin_disabled";
    // 404 / 409 / 413 / 415 / 422 / 429.
    public const string NotFound = "not_found";
    public const string MethodNotAllowed = "method_not_allowed";
    public const string UnknownLeaderboard = "unknown_leaderboard";
    public const string Conflict = "conflict";
    public const string BodyTooLarge = "body_too_large";
    public const string UnsupportedMediaType = "unsupported_media_type";
    public const string TierChanged = "tier_changed";
    /// <summary>
    /// The wire text differs from the constant's name, so a search for one does not find the other.
    /// </summary>
    public const string ResetFlagTrue = "reset_flag_only_false";
    public const string ScoreDecreased = "score_decreased";
    public const string ScoreTooFast = "score_too_fast";
    public const string RateLimited = "rate_limited";
    // Produced by the client, never by the server.
    public const string Unreachable = "unreachable";
    /// <summary>
    /// Made by the client, this reports no refusal by the server, so it does not by itself show
    /// that stored data stayed unchanged.
    /// </summary>
    public const string Timeout = "timeout";
    public const string BadAnswer = "bad_answer";
}
