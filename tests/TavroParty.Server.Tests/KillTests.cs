/*
 * Runs the server as a separate process, since only a real process can be killed without a chance
 * to flush or shut down. Sixteen players write rising scores while the test notes what was sent
 * and what was acknowledged; then the process is killed and started again on the same data. Each
 * stored score must lie between the player's last acknowledged and last sent value.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using TavroParty.Online.Client;
using TavroParty.Online.Client.Contract;

namespace TavroParty.Server.Tests;

/// <summary>The server process killed with SIGKILL in the middle of a write load loses nothing it acknowledged.</summary>
public sealed partial class KillTests
{
    /// <summary>
    /// The server is started on port 0, so the system picks a free port and this line of its output
    /// is the only place to learn it.
    /// </summary>
    [GeneratedRegex(@"Now listening on: (http://127\.0\.0\.1:\d+)")]
    private static partial Regex Listening();

    private sealed class ServerProcess : IDisposable
    {
        public required Process Process { get; init; }
        public required Uri Address { get; init; }
        /// <summary>
        /// The test kills the first server itself, so an exited process is normal here; Kill is
        /// skipped and only the handle is released.
        /// </summary>
        public void Dispose()
        {
            if (!Process.HasExited)
                Process.Kill(entireProcessTree: true);
            Process.Dispose();
        }
    }

    /// <summary>
    /// Starts the server on the given folder, with the SQLite default when postgres is null, and
    /// returns once it reports its address. Calling it again with the same arguments reopens the
    /// same data.
    /// </summary>
    private static async Task<ServerProcess> StartAsync(string folder, string? postgres)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "TavroParty.Server.dll");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Request limits and the score budget are raised far out of the way, because this process
        // runs on real time and a throttled or refused write would end a player's load early.
        foreach (var a in new[] { dll, "--urls", "http://127.0.0.1:0", "--DataFolder", folder, "--Weekly:Enabled", "false",
                     "--RateLimits:PerAddressPerSecond", "1000000", "--RateLimits:PerAddressBurst", "1000000",
                     "--RateLimits:PerPlayerPerSecond", "1000000", "--RateLimits:PerPlayerBurst", "1000000",
                     "--Rules:ScoreBudgetPerSecond", "1000000000" })
            info.ArgumentList.Add(a);
        if (postgres != null)
        {
            info.ArgumentList.Add("--Database:Provider");
            info.ArgumentList.Add("postgres");
            info.ArgumentList.Add("--Database:ConnectionString");
            info.ArgumentList.Add(postgres);
        }
        var process = Process.Start(info)!;
        // Continuations run elsewhere, so the code awaiting the address does not run on the thread
        // that delivers the output.
        var found = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null && Listening().Match(e.Data) is { Success: true } m)
                found.TrySetResult(new Uri(m.Groups[1].Value + "/"));
        };
        // The lines are dropped, but they must be read: a full error pipe would block the server.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var done = await Task.WhenAny(found.Task, Task.Delay(TimeSpan.FromSeconds(90)));
        if (done != found.Task)
        {
            process.Kill(true);
            throw new TimeoutException("the server process did not start listening within 90 s");
        }
        return new ServerProcess { Process = process, Address = await found.Task };
    }

    [Theory]
    [InlineData(StoreKind.Sqlite)]
    [InlineData(StoreKind.Postgres)]
    public async Task Nothing_acknowledged_is_lost_when_the_server_is_killed_mid_write(StoreKind store)
    {
        string? postgres = store == StoreKind.Postgres ? await TestServer.CreateDatabaseAsync(TestServer.PostgresOrSkip()) : null;
        var folder = Directory.CreateTempSubdirectory("tp-kill-").FullName;
        const int players = 16;
        // For each player, sent is raised before a request and acked after its answer. A kill in
        // between leaves them one step apart, for example sent 120 and acked 110, and either value
        // may then be stored.
        var acked = new long[players];
        var sent = new long[players];
        var clients = new OnlineClient[players];
        using (var server = await StartAsync(folder, postgres))
        {
            for (int i = 0; i < players; i++)
            {
                clients[i] = new OnlineClient(server.Address);
                await clients[i].AuthenticatePlayerAsync(InstallationIdentity.LoadOrCreate(Path.Combine(folder, "install-" + i)), "P" + i);
                await clients[i].SignInAsync((await clients[i].GetServerAuthCodeAsync()).Code);
                await clients[i].SetLeaderboardAsync(clients[i].CloudUserId!, TestServer.NewRecord("P" + i));
            }
            await Task.Delay(100);
            using var stop = new CancellationTokenSource();
            var load = Enumerable.Range(0, players).Select(i => Task.Run(async () =>
            {
                for (long n = 1; !stop.IsCancellationRequested; n++)
                {
                    Volatile.Write(ref sent[i], n * 10);
                    try
                    {
                        await clients[i].UpdateLeaderboardAsync(clients[i].CloudUserId!, new Dictionary<string, object>
                        { [LeaderboardFields.WeeklyScore] = n * 10, [LeaderboardFields.AllTimeScore] = n * 10 });
                        Volatile.Write(ref acked[i], n * 10);
                    }
                    catch (OnlineRequestException)
                    {
                        // Ends this player's load at the first failed write, which is how the kill
                        // normally shows up; acked keeps the last confirmed value.
                        return;
                    }
                }
            })).ToList();
            await Task.Delay(TimeSpan.FromSeconds(2));
            server.Process.Kill(entireProcessTree: true);
            // The process must be gone before a second one opens the same data.
            await server.Process.WaitForExitAsync();
            await stop.CancelAsync();
            await Task.WhenAll(load);
        }
        // With acked at 0 the comparison below would pass without proving anything.
        Assert.True(acked.All(a => a > 0), "a player had no write acknowledged before the kill");

        using var again = await StartAsync(folder, postgres);
        for (int i = 0; i < players; i++)
        {
            using var reader = new OnlineClient(again.Address);
            // The identity files written before the kill lead back to the same accounts. New
            // clients are needed because the restarted server listens on another port.
            await reader.AuthenticatePlayerAsync(InstallationIdentity.LoadOrCreate(Path.Combine(folder, "install-" + i)), null);
            await reader.SignInAsync((await reader.GetServerAuthCodeAsync()).Code);
            var doc = await reader.GetLeaderboardAsync(reader.CloudUserId!);
            long stored = doc!.GetLong(LeaderboardFields.AllTimeScore)!.Value;
            // Below acked, a confirmed write was lost; above sent, the value was never written by
            // this player.
            Assert.True(stored >= acked[i] && stored <= sent[i], $"player {i}: stored {stored}, acknowledged {acked[i]}, sent {sent[i]}");
            // Both scores travel in one write, so a difference would mean that only part of it
            // survived.
            Assert.Equal(stored, doc.GetLong(LeaderboardFields.WeeklyScore));
            clients[i].Dispose();
        }
    }
}
