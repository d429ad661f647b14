using System.Net;

namespace TavroParty.Online.Client;

/// <summary>
/// A request that did not succeed: refused by the server (<see cref="Status"/> is its 4xx and
/// <see cref="Reason"/> one of <c>ErrorReasons</c>), or never answered (status null, reason "unreachable"
/// or "timeout"). <see cref="RetryAfter"/> is set on a 429.
/// </summary>
public sealed class OnlineRequestException : Exception
{
    public OnlineRequestException(HttpStatusCode? status, string reason, string message, TimeSpan? retryAfter = null, Exception? inner = null)
        : base(message, inner)
    {
        Status = status;
        Reason = reason;
        RetryAfter = retryAfter;
    }

    public HttpStatusCode? Status { get; }
    public string Reason { get; }
    public TimeSpan? RetryAfter { get; }
}
