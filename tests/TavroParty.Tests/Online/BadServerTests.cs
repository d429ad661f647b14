/*
 * Runs a real local web server that gives one kind of bad answer and points the online game at it.
 * Serve builds the server and returns it with its address; the test then waits for the cloud
 * startup to end, opens the leaderboard and books a round. The game must finish its startup
 * without being signed in, keep its frames running, show a message in place of the loading text
 * and still count points locally.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using TavroParty.Online;

namespace TavroParty.Tests.Online;

/// <summary>The game against a server that answers nonsense: HTML, 500, 429, or nothing for 30 seconds.</summary>
[Collection(RealServerCollection.Name)]
public class BadServerTests
{
    private static (WebApplication app, Uri address) Serve(string kind)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so the real address is known only after the
        // start and is read from the server's features below.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        app.Run(async context =>
        {
            switch (kind)
            {
                case "html":
                    context.Response.ContentType = "text/html";
                    await context.Response.WriteAsync("<html><body>Welcome to our portal</body></html>");
                    break;
                case "500":
                    context.Response.StatusCode = 500;
                    await context.Response.WriteAsync("oops");
                    break;
                case "429":
                    context.Response.StatusCode = 429;
                    // The server asks for an hour's pause, far longer than the waits in this test,
                    // so the game must report its state without sitting that out.
                    context.Response.Headers.RetryAfter = "3600";
                    break;
                case "json":
                    context.Response.ContentType = "application/json";
                    // This is valid JSON with the wrong types: a number for the token, a list for
                    // the player id. Parsing succeeds and the failure comes when the fields are
                    // read.
                    await context.Response.WriteAsync("{\"token\": 12, \"playerId\": [1,2], \"code\": null, \"userId\": {\"a\": 1}}");
                    break;
                case "slow":
                    // The health check answers at once, so the server looks alive while its other
                    // paths hang.
                    if (context.Request.Path.StartsWithSegments("/health")) break;
                    // Thirty seconds outlasts the game's 2-second timeout. When the client gives
                    // up, the request is aborted and the delay ends early, which is an expected
                    // end here.
                    try { await Task.Delay(TimeSpan.FromSeconds(30), context.RequestAborted); } catch (OperationCanceledException) { }
                    break;
            }
        });
        app.StartAsync().GetAwaiter().GetResult();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return (app, new Uri(address + "/"));
    }

    [Theory]
    [InlineData("html")]
    [InlineData("500")]
    [InlineData("429")]
    [InlineData("json")]
    [InlineData("slow")]
    public void A_server_that_answers_nonsense_leaves_the_game_playing_and_the_leaderboard_says_so(string kind)
    {
        var (app, address) = Serve(kind);
        try
        {
            var install = Path.Combine(Path.GetTempPath(), "tavro-bad-" + Guid.NewGuid().ToString("N"));
            using var game = new OnlineFixture(ServerBackend.Remote(install, address), timeout: TimeSpan.FromSeconds(2));
            game.Menus.Start(p => p.SetLeaderboardTutorialSeen(true));
            Assert.True(game.WaitFor(() => game.Cloud.state == CloudStartupState.Finished), "the cloud check never ended: " + game.Cloud.state);
            // The result is not asserted: this only gives running and queued calls up to 10
            // seconds to drain before the sign-in state is read.
            game.WaitFor(() => CloudCalls.Running == 0 && CloudCalls.Queued == 0, 10);
            Assert.False(game.Auth.isSignedInCloud);

            var started = DateTime.UtcNow;
            game.Menus.TapAndSettle("Canvas/BottomBar/RanksTab");
            // The tap must not block on the network: even against the slow server, the frames it
            // runs have to finish within 3 seconds.
            Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(3), "the frames waited on the server");
            Assert.True(game.WaitFor(() => game.Screen.loadingText!.text != LeaderboardScreen.LoadingText, 10));
            Assert.Equal(LeaderboardScreen.UnauthenticatedText, game.Screen.loadingText!.text);
            game.Menus.TapAndSettle("Canvas/LeaderboardScreen/Tabs/AllTimeTab");
            Assert.True(game.WaitFor(() => game.Screen.loadingText!.text != LeaderboardScreen.LoadingText, 10));
            // The second tab may fail in either of two ways, so both messages are accepted; what
            // matters is that loading ends.
            Assert.Contains(game.Screen.loadingText!.text, new[] { LeaderboardScreen.UnauthenticatedText, LeaderboardScreen.UnknownText });

            // A round still books its points locally.
            game.Leaderboard.UpdateUserScore(75);
            Assert.Equal(75, game.Leaderboard.GetUserAllTimeScore());
        }
        finally
        {
            app.StopAsync().GetAwaiter().GetResult();
            app.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }
}
