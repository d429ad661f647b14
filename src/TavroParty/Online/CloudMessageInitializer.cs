using TavroParty.Engine.Diagnostics;
using TavroParty.Engine.Objects;

namespace TavroParty.Online;

/// <summary>
/// Registers the game for push messages from the server and listens to their stream for the rest of the
/// run. The game keeps nothing it receives: a new registration is noted, each message's sender is logged.
/// A stream that breaks is opened again after a pause that grows up to a minute.
/// </summary>
public class CloudMessageInitializer : Component
{
    public static readonly TimeSpan FirstRetry = TimeSpan.FromSeconds(2);
    public static readonly TimeSpan LastRetry = TimeSpan.FromMinutes(1);

    [NonCopied] private CancellationTokenSource? stopping;

    /// <summary>Messages received in this run (their senders only), newest last.</summary>
    public int messagesReceived { get; private set; }

    public void Initialize()
    {
        var backend = CloudManager.backend;
        if (backend == null || stopping != null) return;
        stopping = new CancellationTokenSource();
        var token = stopping.Token;
        _ = Task.Run(() => Listen(backend, token));
    }

    private async Task Listen(ICloudBackend backend, CancellationToken token)
    {
        var wait = FirstRetry;
        while (!token.IsCancellationRequested)
        {
            try
            {
                await backend.ListenForMessagesAsync(
                    _ => CloudCalls.Post(() => Log.Info("online: registered for push messages")),
                    message => CloudCalls.Post(() => OnMessage(message)),
                    token).ConfigureAwait(false);
                wait = FirstRetry;
            }
            catch (OperationCanceledException) when (token.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e)
            {
                Log.Debug($"online: the push message stream broke ({e.GetBaseException().Message}); trying again in {wait.TotalSeconds:0} s");
            }
            try
            {
                await Task.Delay(wait, token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            wait = TimeSpan.FromTicks(Math.Min(LastRetry.Ticks, wait.Ticks * 2));
        }
    }

    private void OnMessage(PushMessage message)
    {
        messagesReceived++;
        Log.Info($"online: a push message from {Printable(message.From)}");
    }

    private static string Printable(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "(no sender)";
        var chars = text.Length > 80 ? text.Substring(0, 80).ToCharArray() : text.ToCharArray();
        for (int i = 0; i < chars.Length; i++) if (char.IsControl(chars[i])) chars[i] = '?';
        return new string(chars);
    }

    protected override void OnDestroy()
    {
        stopping?.Cancel();
        stopping?.Dispose();
        stopping = null;
    }
}
