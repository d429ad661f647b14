using TavroParty.Engine.Diagnostics;
using TavroParty.Services;

namespace TavroParty.Online;

/// <summary>
/// Analytics events on their way to the server's ingest, sent in batches of at most 100 once a cloud user is
/// signed in. The queue is bounded: while the server is away the oldest events give way (the game's own
/// event file stays the record of them all), and a batch the server refuses is dropped, not retried.
/// An event is kept as its values in a ring made ahead, and a sender thread of its own makes the batch and
/// sends it, so logging an event during play makes no garbage.
/// </summary>
public sealed class ServerAnalytics : ICloudAnalytics, IDisposable
{
    public const int BatchSize = 100;
    public const int QueueLimit = 1000;
    public const int FlushAt = 20;
    public static readonly TimeSpan FlushEvery = TimeSpan.FromSeconds(10);

    /// <summary>One queued event: its parameter list as given, or its one parameter kept inline.</summary>
    private struct Slot
    {
        public DateTime At;
        public string Name;
        public IReadOnlyList<CloudAnalyticsParameter>? Parameters;
        public CloudAnalyticsParameter One;
    }

    private readonly ICloudBackend backend;
    private readonly Slot[] ring = new Slot[QueueLimit];
    private int head, count;
    private readonly AutoResetEvent wake = new(false);
    private Thread? sender;
    private bool flushAsked, stopped;

    public ServerAnalytics(ICloudBackend backend) => this.backend = backend;

    public int Queued { get { lock (ring) return count; } }
    public long Sent;
    public long Dropped;

    public void LogEvent(string eventName, IReadOnlyList<CloudAnalyticsParameter> parameters) =>
        Enqueue(eventName, parameters, default);

    public void LogEvent(string eventName, CloudAnalyticsParameter parameter) => Enqueue(eventName, null, parameter);

    private void Enqueue(string eventName, IReadOnlyList<CloudAnalyticsParameter>? parameters, CloudAnalyticsParameter one)
    {
        int queued;
        lock (ring)
        {
            if (count == QueueLimit)
            {
                head = (head + 1) % QueueLimit;
                count--;
                Interlocked.Increment(ref Dropped);
            }
            ref var slot = ref ring[(head + count) % QueueLimit];
            slot.At = DateTime.UtcNow;
            slot.Name = eventName;
            slot.Parameters = parameters;
            slot.One = one;
            queued = ++count;
            if (backend.CurrentUserId == null) return;
            StartSender();
        }
        if (queued >= FlushAt) wake.Set();
    }

    /// <summary>Sends the next batch off the main thread, one batch at a time.</summary>
    public void Flush()
    {
        lock (ring)
        {
            flushAsked = true;
            StartSender();
        }
        wake.Set();
    }

    /// <summary>Called under the ring's lock.</summary>
    private void StartSender()
    {
        if (sender != null || stopped) return;
        sender = new Thread(SendLoop) { IsBackground = true, Name = "analytics sender" };
        sender.Start();
    }

    /// <summary>Sends a batch when asked, when enough events wait, or every <see cref="FlushEvery"/> while any wait and a player is signed in.</summary>
    private void SendLoop()
    {
        while (true)
        {
            wake.WaitOne(FlushEvery);
            List<AnalyticsRecord>? batch = null;
            lock (ring)
            {
                if (stopped) return;
                bool asked = flushAsked;
                flushAsked = false;
                if (count > 0 && (asked || backend.CurrentUserId != null)) batch = TakeBatch();
            }
            if (batch == null) continue;
            try
            {
                using var limit = new CancellationTokenSource(CloudCalls.Timeout);
                backend.SendAnalyticsAsync(batch, limit.Token).GetAwaiter().GetResult();
                Interlocked.Add(ref Sent, batch.Count);
            }
            catch (Exception e)
            {
                Interlocked.Add(ref Dropped, batch.Count);
                Log.Debug($"online: {batch.Count} analytics events were not taken by the server ({e.GetBaseException().Message}); the local file has them");
            }
            // More than a batch waiting goes out at once rather than at the next wake.
            lock (ring) if (count >= FlushAt && backend.CurrentUserId != null) wake.Set();
        }
    }

    /// <summary>Ends the sender thread when the backend closes (the local event file keeps what was not sent).</summary>
    public void Dispose()
    {
        lock (ring) stopped = true;
        wake.Set();
    }

    /// <summary>Called under the ring's lock: the oldest events, at most a batch, as records.</summary>
    private List<AnalyticsRecord> TakeBatch()
    {
        var batch = new List<AnalyticsRecord>(Math.Min(count, BatchSize));
        while (batch.Count < BatchSize && count > 0)
        {
            ref var slot = ref ring[head];
            batch.Add(new AnalyticsRecord(slot.At, slot.Name, slot.Parameters ?? new[] { slot.One }));
            slot = default;
            head = (head + 1) % QueueLimit;
            count--;
        }
        return batch;
    }
}
