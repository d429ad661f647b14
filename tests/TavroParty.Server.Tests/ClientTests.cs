/*
 * Checks how the online client reports servers that do not answer, and how a damaged identity file
 * is replaced. The network test uses real listeners on the loopback address, and the identity test
 * uses a fresh temporary folder.
 */
using System.Net;
using System.Net.Sockets;
using TavroParty.Online.Client;
using TavroParty.Online.Client.Contract;

namespace TavroParty.Server.Tests;

/// <summary>A dead or silent server fails the client's call quickly with a reason, never hangs it.</summary>
public sealed class ClientTests
{
    [Fact]
    public async Task A_dead_server_is_unreachable_and_a_silent_one_times_out()
    {
        // Port 0 lets the system choose a free port. It is noted while the listener runs, and
        // stopping the listener leaves an address where connections are refused.
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        int deadPort = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        using (var dead = new OnlineClient(new Uri($"http://127.0.0.1:{deadPort}/")))
        {
            var e = await Assert.ThrowsAsync<OnlineRequestException>(() => dead.GetWeeklyScheduleAsync());
            // The status is null because no response arrived; only the reason tells the failures
            // apart.
            Assert.Equal((null, ErrorReasons.Unreachable), (e.Status, e.Reason));
        }

        // Accepts connections and never answers.
        var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        try
        {
            // The short timeout keeps the test quick, since the call has to wait it out.
            using var client = new OnlineClient(new Uri($"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/")) { Timeout = TimeSpan.FromMilliseconds(500) };
            var e = await Assert.ThrowsAsync<OnlineRequestException>(() => client.GetWeeklyScheduleAsync());
            Assert.Equal((null, ErrorReasons.Timeout), (e.Status, e.Reason));
            // A call made before signing in fails at once, without a request.
            Assert.Equal(ErrorReasons.Unauthenticated, (await Assert.ThrowsAsync<OnlineRequestException>(() => client.GetServerAuthCodeAsync())).Reason);
        }
        finally
        {
            silent.Stop();
        }
    }

    [Fact]
    public async Task A_damaged_identity_file_is_set_aside_and_a_new_identity_made()
    {
        var folder = Directory.CreateTempSubdirectory("tp-identity-").FullName;
        var first = InstallationIdentity.LoadOrCreate(folder);
        // A second load from the same folder must read the stored identity back instead of making
        // another.
        Assert.Equal(first.PlayerId, InstallationIdentity.LoadOrCreate(folder).PlayerId);
        // The JSON breaks off before the value, like a half-finished write, so it cannot be
        // parsed.
        File.WriteAllText(Path.Combine(folder, InstallationIdentity.FileName), "{\"PlayerId\":");
        var second = await Task.Run(() => InstallationIdentity.LoadOrCreate(folder));
        Assert.NotEqual(first.PlayerId, second.PlayerId);
        // The damaged file is kept under a new name, and exactly one such copy may exist.
        Assert.Single(Directory.GetFiles(folder, InstallationIdentity.FileName + ".damaged-*"));
    }
}
