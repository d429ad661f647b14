using TavroParty.Engine.Diagnostics;
using TavroParty.Services;

namespace TavroParty.Online;

/// <summary>
/// Analytics events on their way to the server's ingest, sent in batches of at most 100 once a cloud user is
/// signed in. The queue is bounded: while the server is away the oldest events give way (the game's own
/// event file stays the record of them all), and a batch the server refuses is dropped, not retried.
/// </summary>
public sealed class ServerAnalytics : ICloudAnalytics
{
    public const int BatchSize = 100;
    public const int QueueLimit = 1000;
    public const int FlushAt = 20;
    public static readonly TimeSpan FlushEvery = TimeSpan.FromSeconds(10);

    private readonly ICloudBackend backend;
    private readonly Queue<AnalyticsRecord> queue = new();
    private DateTime lastFlush = DateTime.MinValue;
    private int sending;

    public ServerAnalytics(ICloudBackend backend) => this.backend = backend;

    public int Queued { get { lock (queue) return queue.Count; } }
    public long Sent;
    public long Dropped;

    public void LogEvent(string eventName, IReadOnlyList<CloudAnalyticsParameter> parameters)
    {
        lock (queue)
        {
            if (queue.Count >= QueueLimit)
            {
                queue.Dequeue();
                Dropped++;
            }
            queue.Enqueue(new AnalyticsRecord(DateTime.UtcNow, eventName, parameters));
        }
        if (backend.CurrentUserId == null) return;
        if (Queued >= FlushAt || DateTime.UtcNow - lastFlush >= FlushEvery) Flush();
    }

    /// <summary>Sends the next batch off the main thread, one batch at a time.</summary>
    public void Flush()
    {
        if (Interlocked.Exchange(ref sending, 1) == 1) return;
        lastFlush = DateTime.UtcNow;
        List<AnalyticsRecord> batch;
        lock (queue)
        {
            batch = new List<AnalyticsRecord>(Math.Min(queue.Count, BatchSize));
            while (batch.Count < BatchSize && queue.Count > 0) batch.Add(queue.Dequeue());
        }
        if (batch.Count == 0) { Volatile.Write(ref sending, 0); return; }
        _ = Task.Run(async () =>
        {
            try
            {
                using var limit = new CancellationTokenSource(CloudCalls.Timeout);
                await backend.SendAnalyticsAsync(batch, limit.Token).ConfigureAwait(false);
                Interlocked.Add(ref Sent, batch.Count);
            }
            catch (Exception e)
            {
                Interlocked.Add(ref Dropped, batch.Count);
                Log.Debug($"online: {batch.Count} analytics events were not taken by the server ({e.GetBaseException().Message}); the local file has them");
            }
            finally
            {
                Volatile.Write(ref sending, 0);
            }
        });
    }
}
