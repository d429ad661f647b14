/*
 * Carries a refusal as a value, so that checks can return it instead of throwing. Endpoint code
 * builds one through the factories, which fix the status, and ends with ToResult. Code that holds
 * only an HttpContext, such as the rate limiter's rejection handler, uses WriteAsync; both paths
 * produce the same ErrorResponse JSON.
 */
using TavroParty.Online.Client.Contract;

namespace TavroParty.Server.Hosting;

/// <summary>A refused request: its 4xx status and the short reason the client can act on.</summary>
public sealed record Refusal(int Status, string Reason, string Message)
{
    public IResult ToResult() => Results.Json(new ErrorResponse(Reason, Message), ContractJson.Options, statusCode: Status);

    public static Refusal BadRequest(string reason, string message) => new(StatusCodes.Status400BadRequest, reason, message);
    public static Refusal Forbidden(string reason, string message) => new(StatusCodes.Status403Forbidden, reason, message);
    public static Refusal Unprocessable(string reason, string message) => new(StatusCodes.Status422UnprocessableEntity, reason, message);
    public static Refusal NotFound(string message) => new(StatusCodes.Status404NotFound, ErrorReasons.NotFound, message);
    public static Refusal Unauthenticated(string message) => new(StatusCodes.Status401Unauthorized, ErrorReasons.Unauthenticated, message);

    /// <summary>
    /// The status is set first because it can no longer change once the body has started the
    /// response.
    /// </summary>
    public static Task WriteAsync(HttpContext context, int status, string reason, string message)
    {
        context.Response.StatusCode = status;
        return context.Response.WriteAsJsonAsync(new ErrorResponse(reason, message), ContractJson.Options);
    }
}
