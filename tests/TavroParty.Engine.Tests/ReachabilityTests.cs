/*
 * Tests how Reachability schedules its probe and takes its answer, and how HttpReachabilityProbe
 * talks to a real socket. For the first part, Create supplies a fake probe that records the
 * address and returns the task behind answer, so a test decides when and how the probe ends. Time
 * is passed to Update as a number, so refresh intervals need no real waiting; only the hand-over
 * between threads does, and WaitFor polls for that. The HTTP tests use listeners on the loopback
 * address.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using TavroParty.Engine.Device;

namespace TavroParty.Engine.Tests;

public sealed class ReachabilityTests
{
    private readonly List<Uri> probed = new();
    /// <summary>
    /// The fake probe reads this field when it is called, so a test can put in a new source before
    /// the next probe. Continuations run asynchronously so that SetResult does not run them on the
    /// test's own thread.
    /// </summary>
    private TaskCompletionSource<bool> answer = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private Reachability Create(string? url, double refreshSeconds = 10) => new(url, (uri, _) =>
    {
        // The probe may run on another thread than the test, so the list is locked while it is
        // changed.
        lock (probed) probed.Add(uri);
        return answer.Task;
    }, refreshSeconds);

    [Fact]
    public void TheAnswerIsTakenOnTheNextUpdateNotWhenTheProbeFinishes()
    {
        using var reachability = Create("https://example.test/ping");
        reachability.Update(0);
        Assert.True(reachability.ProbeInFlight);
        reachability.Update(0.1);
        Assert.False(reachability.InternetReachable);

        answer.SetResult(true);
        WaitUntilProbed();
        // The probe finishes on another thread at its own moment; until an Update takes it, nothing changes.
        WaitFor(() =>
        {
            // Checked before each Update, which shows that the finished probe alone changes
            // nothing.
            Assert.False(reachability.InternetReachable);
            reachability.Update(0.2);
            return reachability.InternetReachable;
        });
        Assert.False(reachability.ProbeInFlight);
    }

    [Fact]
    public void TheProbeRunsAgainOnlyAfterTheRefreshTime()
    {
        using var reachability = Create("https://example.test/ping", refreshSeconds: 10);
        answer.SetResult(true);
        reachability.Update(0);
        // The answer is already set, yet the probe still counts as in flight, because only an
        // Update takes the result.
        WaitFor(() => reachability.ProbeInFlight && probed.Count == 1);
        SpinUntilCompleted(reachability, 1);

        reachability.Update(5);
        Assert.False(reachability.ProbeInFlight);
        // 11.5 is more than 10 seconds after both the start at 0 and the taking of the answer at
        // 1, so the test holds whichever of them the interval counts from.
        reachability.Update(11.5);
        Assert.True(reachability.ProbeInFlight);
        WaitFor(() => probed.Count == 2);
    }

    [Fact]
    public void AFailedProbeMeansUnreachable()
    {
        using var reachability = Create("https://example.test/ping", refreshSeconds: 1);
        answer.SetResult(true);
        reachability.Update(0);
        SpinUntilCompleted(reachability, 0.5);
        // Starting from reachable matters: otherwise the final check would pass even if the
        // failure were ignored.
        Assert.True(reachability.InternetReachable);

        // A completed source cannot be set again, so the second probe needs a new one.
        answer = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        answer.SetException(new HttpRequestException("no route"));
        reachability.Update(2);
        SpinUntilCompleted(reachability, 2.5);
        Assert.False(reachability.InternetReachable);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("ftp://example.test/")]
    [InlineData("not a url")]
    public void WithoutAWebAddressNothingIsProbed(string? url)
    {
        using var reachability = Create(url);
        reachability.Update(0);
        // Far beyond the refresh time of 10, so a probe that was merely postponed would show up
        // here.
        reachability.Update(100);
        Assert.False(reachability.ProbeInFlight);
        Assert.False(reachability.InternetReachable);
        Assert.Empty(probed);
    }

    [Fact]
    public async Task TheHttpProbeIsAHeadRequestAndAnyAnswerCounts()
    {
        // Port 0 lets the system choose a free port, which is read back after Start.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var served = Task.Run(async () =>
        {
            using var client = await listener.AcceptTcpClientAsync();
            var stream = client.GetStream();
            var buffer = new byte[4096];
            var read = await stream.ReadAsync(buffer);
            var request = Encoding.ASCII.GetString(buffer, 0, read);
            // A 404 still proves that a server was reached, so the probe must report true.
            await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 404 Not Found\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"));
            return request;
        });

        var probe = new HttpReachabilityProbe(TimeSpan.FromSeconds(5));
        Assert.True(await probe.ProbeAsync(new Uri($"http://127.0.0.1:{port}/ping"), CancellationToken.None));
        Assert.StartsWith("HEAD /ping HTTP/1.1", await served);
    }

    [Fact]
    public async Task TheHttpProbeGivesUpAtItsTimeOutOrAClosedPort()
    {
        // The listener never accepts or answers. The system still completes the connection, so
        // only the probe's own time limit of 300 ms can end the wait.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var silentPort = ((IPEndPoint)silent.LocalEndpoint).Port;
        var probe = new HttpReachabilityProbe(TimeSpan.FromMilliseconds(300));

        var watch = System.Diagnostics.Stopwatch.StartNew();
        Assert.False(await probe.ProbeAsync(new Uri($"http://127.0.0.1:{silentPort}/"), CancellationToken.None));
        // The lower bound shows that the probe waited instead of failing at once; the upper one
        // leaves room for a slow machine.
        Assert.InRange(watch.Elapsed.TotalSeconds, 0.2, 5);

        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        var closedPort = ((IPEndPoint)closed.LocalEndpoint).Port;
        // Stopping the listener leaves a port number on which nothing listens, so the connection
        // fails and must give false, not an exception.
        closed.Stop();
        Assert.False(await probe.ProbeAsync(new Uri($"http://127.0.0.1:{closedPort}/"), CancellationToken.None));
    }

    private void WaitUntilProbed() => WaitFor(() => { lock (probed) return probed.Count > 0; });

    /// <summary>
    /// Repeats Update at one fixed time until the answer is taken. Callers pick a time before the
    /// next refresh, so the loop does not start another probe.
    /// </summary>
    private static void SpinUntilCompleted(Reachability reachability, double now)
    {
        WaitFor(() =>
        {
            reachability.Update(now);
            return !reachability.ProbeInFlight;
        });
    }

    /// <summary>
    /// Polls every 5 ms and fails the test after 10 seconds instead of hanging. The condition runs
    /// at least once and may have side effects, such as calling Update.
    /// </summary>
    private static void WaitFor(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out waiting");
            Thread.Sleep(5);
        }
    }
}
