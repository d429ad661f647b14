/*
 * Walks clients through sign-in against real servers: an installation's identity authenticates the
 * player, the player session fetches a one-time code, and the code opens the cloud session. The
 * order matters, since each step uses what the one before it produced. The first test runs
 * EmbeddedServer twice over one folder to show what survives a restart; the others use TestServer,
 * whose clock can be moved. Refusals surface as OnlineRequestException, checked by status and
 * reason.
 */
using System.Net;
using TavroParty.Online.Client;
using TavroParty.Online.Client.Contract;

namespace TavroParty.Server.Tests;

/// <summary>The start-up path of the game: local player, one-time code, cloud sign-in, own record.</summary>
public sealed class SignInTests
{
    [Fact]
    public async Task Embedded_server_signs_a_player_in_and_keeps_the_same_cloud_user_across_launches()
    {
        // Both launches share this folder, which holds the installation's identity and the
        // server's own subfolder.
        var data = Directory.CreateTempSubdirectory("tp-embedded-").FullName;
        string firstUser;
        // The block disposes the first server before the second one opens the same folder.
        await using (var server = await EmbeddedServer.StartAsync(data))
        {
            using var client = new OnlineClient(server.BaseAddress);
            var identity = InstallationIdentity.LoadOrCreate(data);
            await client.AuthenticatePlayerAsync(identity, "Ana");
            var code = await client.GetServerAuthCodeAsync();
            var session = await client.SignInAsync(code.Code);
            firstUser = session.UserId;
            // Signing in alone creates no record, so this check must come before the write below.
            Assert.Null(await client.GetLeaderboardAsync(firstUser));
            await client.SetLeaderboardAsync(firstUser, TestServer.NewRecord("Ana"));
            // Asks for tier 10 because NewRecord puts the player there.
            var weekly = await client.QueryLeaderboardsAsync(LeaderboardFields.WeeklyTier, 10, LeaderboardFields.WeeklyScore, 50);
            // House players keep a first weekly list from being a list of one.
            Assert.True(weekly.Count > 1);
            Assert.Contains(weekly, d => d.Id == firstUser);
            Assert.All(weekly.Where(d => d.Id != firstUser), d => Assert.EndsWith("(house)", (string)d.Fields[LeaderboardFields.PlayerName]!));
        }
        await using (var again = await EmbeddedServer.StartAsync(data))
        {
            using var client = new OnlineClient(again.BaseAddress);
            // LoadOrCreate must find the identity saved by the first launch; a newly created one
            // would lead to another cloud user.
            await client.AuthenticatePlayerAsync(InstallationIdentity.LoadOrCreate(data), "Ana");
            var session = await client.SignInAsync((await client.GetServerAuthCodeAsync()).Code);
            Assert.Equal(firstUser, session.UserId);
            var doc = await client.GetLeaderboardAsync(firstUser);
            Assert.Equal("Ana", doc!.Fields[LeaderboardFields.PlayerName]);
            Assert.Equal(10L, doc.GetLong(LeaderboardFields.WeeklyTier));
        }
        // File.GetUnixFileMode is not supported on Windows. Elsewhere the match is exact, so one
        // extra group or other permission on either secret file fails the test.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(data, InstallationIdentity.FileName)));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(data, EmbeddedServer.SubFolder, "signing-key")));
        }
    }

    [Fact]
    public async Task A_code_works_once_and_only_while_fresh()
    {
        await using var server = await TestServer.StartAsync();
        using var client = server.Client();
        await client.AuthenticatePlayerAsync(InstallationIdentity.LoadOrCreate(server.Folder), "Ana");
        var code = await client.GetServerAuthCodeAsync();
        await client.SignInAsync(code.Code);
        // The clock has not moved since the first use, so only the reuse can explain this refusal.
        var twice = await Assert.ThrowsAsync<OnlineRequestException>(() => client.SignInAsync(code.Code));
        Assert.Equal((HttpStatusCode.Unauthorized, ErrorReasons.CodeInvalid), (twice.Status, twice.Reason));

        // This code is never redeemed, so after six minutes its age is the only ground for
        // refusal. The reason is the same as for a used code.
        var late = await client.GetServerAuthCodeAsync();
        server.Time.Advance(TimeSpan.FromMinutes(6));
        var expired = await Assert.ThrowsAsync<OnlineRequestException>(() => client.SignInAsync(late.Code));
        Assert.Equal(ErrorReasons.CodeInvalid, expired.Reason);
    }

    [Fact]
    public async Task Another_installation_cannot_take_over_a_player_id()
    {
        await using var server = await TestServer.StartAsync();
        var folder = Directory.CreateTempSubdirectory("tp-install-").FullName;
        var identity = InstallationIdentity.LoadOrCreate(folder);
        using var owner = server.Client();
        // The owner must register first, so that the server already ties this player id to the
        // owner's secret.
        await owner.AuthenticatePlayerAsync(identity, "Ana");
        // Keeps the player id but replaces the secret, as if someone knew only the id.
        File.WriteAllText(Path.Combine(folder, InstallationIdentity.FileName),
            $"{{\"PlayerId\":\"{identity.PlayerId}\",\"Secret\":\"{new string('x', 43)}\"}}");
        using var thief = server.Client();
        // LoadOrCreate now reads the altered file, so the known id arrives with a wrong secret.
        var e = await Assert.ThrowsAsync<OnlineRequestException>(() => thief.AuthenticatePlayerAsync(InstallationIdentity.LoadOrCreate(folder), "Eve"));
        Assert.Equal((HttpStatusCode.Unauthorized, ErrorReasons.BadCredentials), (e.Status, e.Reason));
    }
}
