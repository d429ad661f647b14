/*
 * Stands in front of an endpoint handler and lets the call through only when the request header
 * carries the configured key. Both refusals are 403 but have different reasons, so an operator can
 * tell a server without a key from a mistyped one.
 */
using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Options;
using TavroParty.Online.Client.Contract;

namespace TavroParty.Server.Hosting;

/// <summary>Guards the operator's endpoints with the configured admin key (header X-Admin-Key), compared in fixed time.</summary>
public sealed class AdminKeyFilter(IOptions<ServerOptions> options) : IEndpointFilter
{
    public const string Header = "X-Admin-Key";
    public const int MinLength = 24;

    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var key = options.Value.Admin.Key;
        // Must come before the comparison: a missing header reads as empty text, which would equal
        // an empty key.
        if (string.IsNullOrEmpty(key))
            return Refusal.Forbidden(ErrorReasons.AdminDisabled, "no admin key is configured (Admin:Key)").ToResult();
        var given = context.HttpContext.Request.Headers[Header].ToString();
        if (!CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(given), Encoding.UTF8.GetBytes(key)))
            return Refusal.Forbidden(ErrorReasons.AdminKeyInvalid, "wrong or missing admin key").ToResult();
        return await next(context);
    }
}
