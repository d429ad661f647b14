/*
 * Exercises the analytics queue against a fake cloud: events wait while nobody is signed in, and
 * Flush then hands them on in batches. Sending may finish on another thread, so the tests poll the
 * Sent counter with interlocked reads before they check totals or content. One test covers the
 * limit, the drop count and the batch size; the other covers allocation, order and values.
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
        // With nobody signed in nothing can leave, so of 1200 events 1000 stay queued and 200 are
        // counted as dropped.
        for (int i = 0; i < 1200; i++) analytics.LogEvent("RoundScore_FoodOrNotFood", Score);
        Assert.Empty(cloud.analyticsBatches);
        Assert.Equal(ServerAnalytics.QueueLimit, analytics.Queued);
        Assert.Equal(200, analytics.Dropped);

        cloud.currentUser = "me";
        // Round 0 waits for 100 sent, round 3 for 400, capped at 1000. Ten full batches would do;
        // the limit of 40 rounds ends the loop if sending stalls.
        for (int round = 0; round < 40 && analytics.Queued > 0; round++)
        {
            analytics.Flush();
            SpinWait.SpinUntil(() => Interlocked.Read(ref analytics.Sent) >= Math.Min(1000, (round + 1) * 100), TimeSpan.FromSeconds(5));
        }
        Assert.Equal(0, analytics.Queued);
        Assert.Equal(1000, Interlocked.Read(ref analytics.Sent));
        Assert.All(cloud.analyticsBatches, n => Assert.InRange(n, 1, ServerAnalytics.BatchSize));
    }

    [Fact]
    public void A_signed_in_players_events_are_queued_without_garbage_and_reach_the_server_in_order_with_their_values()
    {
        var cloud = new FakeCloud { currentUser = "me" };
        var analytics = new ServerAnalytics(cloud);
        // The first event starts the sender.
        analytics.LogEvent("First", Score);
        // Counts the runs of the measured lambda, since the helper decides how often it is called.
        // It also gives the scores the distinct values 10, 11, 12 and so on, which expose a lost
        // or swapped event.
        int n = 0;
        long bytes = TavroParty.Testing.Allocations.Steady(() =>
        {
            analytics.LogEvent("RoundScore_FoodOrNotFood", CloudAnalyticsParameter.Of("Score", 10L + n++));
            analytics.LogEvent("ShopVisited", Array.Empty<CloudAnalyticsParameter>());
        });
        Assert.Equal(0, bytes);
        // One for the opening event and two per run: three runs make 7.
        int logged = 1 + 2 * n;
        analytics.Flush();
        Assert.True(SpinWait.SpinUntil(() => Interlocked.Read(ref analytics.Sent) == logged, TimeSpan.FromSeconds(10)), $"{analytics.Sent} of {logged} sent");
        lock (cloud.analytics)
        {
            Assert.Equal("First", cloud.analytics[0].Name);
            Assert.Equal(120L, cloud.analytics[0].Parameters.Single().IntegerValue);
            for (int i = 0; i < n; i++)
            {
                // Index 0 is the opening event, so run i sits at 1 + 2i and 2 + 2i; run 2 is at 5
                // and 6.
                var score = cloud.analytics[1 + 2 * i];
                Assert.Equal("RoundScore_FoodOrNotFood", score.Name);
                Assert.Equal(CloudAnalyticsParameter.Of("Score", 10L + i), score.Parameters.Single());
                Assert.Equal("ShopVisited", cloud.analytics[2 + 2 * i].Name);
                Assert.Empty(cloud.analytics[2 + 2 * i].Parameters);
            }
        }
    }
}
