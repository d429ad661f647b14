using TavroParty.Engine.Diagnostics;

namespace TavroParty.Engine.Device;

/// <summary>
/// Whether the internet is reachable, as last seen by a cheap probe of a configured http(s) address. The
/// probe runs off the main thread every <see cref="RefreshSeconds"/>; its result is taken in
/// <see cref="Update"/>, which the host calls on the main thread each frame, so the game only ever reads a
/// value that changes between frames. With no address configured the internet counts as unreachable.
/// </summary>
public sealed class Reachability : IDisposable
{
    public const double DefaultRefreshSeconds = 10;

    private readonly Func<Uri, CancellationToken, Task<bool>> probe;
    private readonly Func<Task<bool>>? startProbe;
    private readonly CancellationTokenSource stopping = new();
    private Task<bool>? pending;
    private double nextProbeAt = double.NegativeInfinity;
    private bool disposed;

    /// <param name="probeUrl">An absolute http or https address; null, blank or anything else means "never reachable".</param>
    /// <param name="probe">The check itself; by default an HTTP HEAD with a 2-second time-out.</param>
    public Reachability(string? probeUrl, Func<Uri, CancellationToken, Task<bool>>? probe = null,
        double refreshSeconds = DefaultRefreshSeconds)
    {
        if (!(refreshSeconds > 0)) throw new ArgumentOutOfRangeException(nameof(refreshSeconds), refreshSeconds, "must be positive");
        RefreshSeconds = refreshSeconds;
        this.probe = probe ?? new HttpReachabilityProbe().ProbeAsync;
        if (!string.IsNullOrWhiteSpace(probeUrl))
        {
            if (DeviceServices.TryParseWebUrl(probeUrl, out var uri))
            {
                ProbeUrl = uri;
                // Made once: starting a probe allocates only its task.
                startProbe = RunProbe;
            }
            else
            {
                Log.Warning($"device: the reachability address '{probeUrl}' is not an absolute http or https address; the internet counts as unreachable");
            }
        }
    }

    public Uri? ProbeUrl { get; }

    public double RefreshSeconds { get; }

    /// <summary>The last probe's answer; false until a probe has answered.</summary>
    public bool InternetReachable { get; private set; }

    public bool ProbeInFlight => pending != null;

    /// <summary>Takes a finished probe's answer and starts the next probe when it is due. Main thread, once a frame.</summary>
    public void Update(double realSeconds)
    {
        if (pending != null)
        {
            if (!pending.IsCompleted) return;
            var reachable = pending.IsCompletedSuccessfully && pending.Result;
            if (pending.IsFaulted)
            {
                Log.Debug($"device: reachability probe failed: {pending.Exception!.GetBaseException().Message}");
            }
            pending = null;
            nextProbeAt = realSeconds + RefreshSeconds;
            if (reachable != InternetReachable)
            {
                InternetReachable = reachable;
                Log.Info(reachable ? "device: the internet is reachable" : "device: the internet is not reachable");
            }
        }

        if (startProbe == null || disposed || realSeconds < nextProbeAt) return;
        pending = Task.Run(startProbe);
    }

    /// <summary>Makes the next <see cref="Update"/> start a probe if none is running.</summary>
    public void RefreshSoon() => nextProbeAt = double.NegativeInfinity;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        stopping.Cancel();
        stopping.Dispose();
    }

    private Task<bool> RunProbe() => probe(ProbeUrl!, stopping.Token);
}
