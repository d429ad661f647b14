using System.Collections.Concurrent;
using TavroParty.Engine.Diagnostics;

namespace TavroParty.Online;

/// <summary>
/// How the game talks to the online side without ever waiting on it: each call runs on the thread pool with
/// a time-out, and its answer (or its failure) is queued for the main thread, which takes the queue once per
/// frame in <see cref="Pump"/>. A dead, slow or confused server therefore costs the frame nothing; the worst
/// it can do is leave a request unanswered until its time-out says it failed.
/// </summary>
public static class CloudCalls
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    private static readonly ConcurrentQueue<Action> inbox = new();
    private static int running;

    /// <summary>How long a call may take before it counts as failed.</summary>
    public static TimeSpan Timeout { get; set; } = DefaultTimeout;

    /// <summary>Calls started and not yet handed back.</summary>
    public static int Running => Volatile.Read(ref running);

    /// <summary>Answers waiting for the next <see cref="Pump"/>.</summary>
    public static int Queued => inbox.Count;

    /// <summary>Queues work for the main thread (safe from any thread).</summary>
    public static void Post(Action action) => inbox.Enqueue(action);

    /// <summary>Runs the queued answers; main thread, once a frame. A failing answer is logged and the rest still run.</summary>
    public static int Pump()
    {
        int handled = 0;
        while (inbox.TryDequeue(out var action))
        {
            handled++;
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Error($"online: handling an answer failed: {e.GetType().Name}: {e.Message}");
            }
        }
        return handled;
    }

    /// <summary>Forgets answers still queued (a new run in the same process starts clean).</summary>
    public static void Reset()
    {
        while (inbox.TryDequeue(out _)) { }
    }

    /// <summary>Starts the call off the main thread; <paramref name="done"/> gets its result on the main thread.</summary>
    /// <returns>The call's whole run (it never faults), for a caller that orders its writes after it.</returns>
    public static Task Run<T>(string what, Func<CancellationToken, Task<T>> call, Action<CloudResult<T>> done)
    {
        Interlocked.Increment(ref running);
        var timeout = Timeout;
        return Task.Run(async () =>
        {
            CloudResult<T> result;
            using var limit = new CancellationTokenSource(timeout);
            try
            {
                var value = await call(limit.Token).WaitAsync(timeout).ConfigureAwait(false);
                result = CloudResult<T>.Ok(value);
            }
            catch (Exception e)
            {
                var reason = e is TimeoutException or OperationCanceledException ? $"no answer within {timeout.TotalSeconds:0.#} s" : Describe(e);
                Log.Warning($"online: {what} failed: {reason}");
                result = CloudResult<T>.Fail(reason);
            }
            Interlocked.Decrement(ref running);
            inbox.Enqueue(() => done(result));
        });
    }

    /// <summary>A write nobody waits for: started off the main thread, a failure is logged and left for the next launch's merge.</summary>
    public static Task FireAndForget(string what, Func<CancellationToken, Task> call, Action<bool>? done = null) =>
        Run<bool>(what, async token => { await call(token).ConfigureAwait(false); return true; }, r => done?.Invoke(r.Success));

    private static string Describe(Exception e)
    {
        var message = e.GetBaseException().Message;
        if (message.Length > 200) message = message.Substring(0, 200) + "…";
        // Server text goes into the log: no line breaks or control characters from it.
        var chars = message.ToCharArray();
        for (int i = 0; i < chars.Length; i++) if (char.IsControl(chars[i])) chars[i] = ' ';
        return e.GetBaseException().GetType().Name + ": " + new string(chars);
    }
}

/// <summary>The outcome of one online call as the main thread sees it.</summary>
public readonly record struct CloudResult<T>(bool Success, T? Value, string? Error)
{
    public static CloudResult<T> Ok(T value) => new(true, value, null);
    public static CloudResult<T> Fail(string error) => new(false, default, error);
}
