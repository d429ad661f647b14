using TavroParty.Online;
using TavroParty.Server;

namespace TavroParty.Tests.Online;

/// <summary>
/// The game's own server waits for the window's first frame before it starts: it answers once the frame is
/// up, and a game closed before then never starts it (no server left running, nothing written).
/// </summary>
public sealed class OwnServerStartTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tavro-own-server-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(folder, true); }
        catch (DirectoryNotFoundException) { }
    }

    private static async Task<bool> Answers(ServerBackend backend)
    {
        // Generous: the server takes about a second to start on a quiet machine.
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        return await backend.ProbeAsync(patience.Token);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Starts_once_the_first_frame_is_up_and_never_after_the_game_closed(bool closedFirst)
    {
        var firstFrame = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var backend = ServerBackend.Embedded(folder, LoopbackServer.Settings, firstFrame.Task);
        try
        {
            if (closedFirst) await backend.DisposeAsync();
            firstFrame.SetResult();

            Assert.Equal(!closedFirst, await Answers(backend));
            Assert.Equal(!closedFirst, Directory.Exists(Path.Combine(folder, EmbeddedServer.SubFolder)));
        }
        finally
        {
            await backend.DisposeAsync();
        }
    }
}
