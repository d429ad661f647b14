/*
 * Checks that analytics events logged before sign-in wait in a bounded queue, that the overflow is
 * counted as dropped, and that the rest go out in batches once the fake cloud has a user.
 */
using TavroParty.Online;
using TavroParty.Services;

namespace TavroParty.Tests.Online;

public class ServerAnalyticsTests
{
    private static readonly CloudAnalyticsParameter[] Score = { CloudAnalyticsParameter.Of("Score", 120L) };

    [Fact]
    public void Events_wait_in_a_bounded_queue_until_a_player_is_signed_in_then_go_in_batches_of_at_most_a_hundred()
    {
        var cloud = new FakeCloud();
        var analytics = new ServerAnalytics(cloud);
        for (int i = 0; i < 1200; i++) analytics.LogEvent("RoundScore_FoodOrNotFood", Score);
        Assert.Empty(cloud.analyticsBatches);
        Assert.Equal(ServerAnalytics.QueueLimit, analytics.Queued);
        Assert.Equal(200, analytics.Dropped);

        cloud.currentUser = "me";
        // Sent may rise after Flush returns, so a round waits until its next hundred is counted:
        // 100 in round 0, 1000 from round 9 on. The cap of 40 ends the loop if the queue does not
        // drain.
        for (int round = 0; round < 40 && analytics.Queued > 0; round++)
        {
            analytics.Flush();
            SpinWait.SpinUntil(() => Interlocked.Read(ref analytics.Sent) >= Math.Min(1000, (round + 1) * 100), TimeSpan.FromSeconds(5));
        }
        Assert.Equal(0, analytics.Queued);
        Assert.Equal(1000, Interlocked.Read(ref analytics.Sent));
        Assert.All(cloud.analyticsBatches, n => Assert.InRange(n, 1, ServerAnalytics.BatchSize));
    }
}
