/*
 * Registers the limiter that decides whether a request may proceed. The chain asks the address
 * bucket first and the player bucket second, and a request needs a permit from both. Each distinct
 * key gets its own bucket, built by Bucket from the configured rates. A rejection goes through
 * OnRejected, which answers in the same JSON shape as other refusals.
 */
using System.Globalization;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;
using TavroParty.Online.Client.Contract;

namespace TavroParty.Server.Hosting;

/// <summary>
/// Two token buckets on every request: one per client address, and one per signed-in player (whatever
/// address they come from). An empty bucket answers 429 with Retry-After.
/// </summary>
public static class RateLimits
{
    public static void Add(IServiceCollection services, RateLimitOptions o)
    {
        services.AddRateLimiter(limiter =>
        {
            limiter.GlobalLimiter = PartitionedRateLimiter.CreateChained(
                PartitionedRateLimiter.Create<HttpContext, string>(http =>
                    RateLimitPartition.GetTokenBucketLimiter(http.Connection.RemoteIpAddress?.ToString() ?? "unknown",
                        _ => Bucket(o.PerAddressPerSecond, o.PerAddressBurst))),
                PartitionedRateLimiter.Create<HttpContext, string>(http =>
                {
                    // The player limit depends on http.User being filled in before the limiter
                    // runs; without a "sub" claim only the address bucket counts.
                    var sub = http.User.FindFirst("sub")?.Value;
                    return sub == null
                        ? RateLimitPartition.GetNoLimiter("anonymous")
                        : RateLimitPartition.GetTokenBucketLimiter(sub, _ => Bucket(o.PerPlayerPerSecond, o.PerPlayerBurst));
                }));
            limiter.OnRejected = async (context, ct) =>
            {
                var retry = context.Lease.TryGetMetadata(MetadataName.RetryAfter, out var after) ? after : TimeSpan.FromSeconds(1);
                // Rounded up to whole seconds and at least 1, so 0.2 s gives 1 and 2.3 s gives 3.
                // The header must be set before the body is written.
                context.HttpContext.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(retry.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
                await Refusal.WriteAsync(context.HttpContext, StatusCodes.Status429TooManyRequests, ErrorReasons.RateLimited, "too many requests: wait and try again");
            };
        });
    }

    /// <summary>
    /// Burst is the bucket's capacity and perSecond its refill: with 5 and 20, an emptied bucket is
    /// full again after 4 seconds. Settings below 1 are raised to 1, as the limiter rejects
    /// non-positive values. With no queue, excess requests are refused at once instead of waiting.
    /// </summary>
    private static TokenBucketRateLimiterOptions Bucket(int perSecond, int burst) => new()
    {
        TokenLimit = Math.Max(1, burst),
        TokensPerPeriod = Math.Max(1, perSecond),
        ReplenishmentPeriod = TimeSpan.FromSeconds(1),
        QueueLimit = 0,
        AutoReplenishment = true,
    };
}
