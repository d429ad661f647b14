/*
 * Carries the game's cloud calls to one HTTP server, hosted by the game itself or at a given
 * address, and holds the sign-in state they depend on. Requests first await the address task, so a
 * call made while the embedded server is still starting waits for it instead of failing. Most then
 * pass one of two gates: Client gives the shared HTTP client as it is, while Cloud also makes sure
 * of a live cloud session and renews it when little time is left. A sign-in or renewal writes the
 * session to disk, and the constructor reads it back, so a later run can start with its user
 * already known.
 */
using System.Text.Json;
using TavroParty.Engine.Diagnostics;
using TavroParty.Online.Client;
using TavroParty.Online.Client.Contract;
using TavroParty.Server;

namespace TavroParty.Online;

/// <summary>
/// The online side over the server's HTTP contract: the server the game hosts itself (started off the main
/// thread when the game starts, on a loopback port, its database in the data folder) or a shared one. The
/// installation's identity and the last cloud session are kept in the data folder, readable by the owner
/// only, so a cloud user from an earlier run is signed in again at once while the session lasts; an expired
/// session is renewed through the game services without the player noticing.
/// </summary>
public sealed class ServerBackend : ICloudBackend, IAsyncDisposable
{
    public const string SessionFileName = "online-session.json";
    /// <summary>
    /// A session with two minutes or less left counts as spent, so that it does not run out during
    /// a request: with 90 seconds left it is renewed, with three minutes left it is used as it is.
    /// </summary>
    private static readonly TimeSpan RenewBefore = TimeSpan.FromMinutes(2);
    /// <summary>
    /// Kept apart from the OnlineClient so that a probe has its own short limit; running over it
    /// surfaces as a cancellation, which ProbeAsync turns into false.
    /// </summary>
    private static readonly HttpClient probeClient = new() { Timeout = TimeSpan.FromSeconds(2) };

    private readonly string dataFolder;
    /// <summary>
    /// Already complete for a shared server and pending while the embedded one starts. If that
    /// start fails or is called off, awaiting this throws, and so does each request that needs the
    /// address.
    /// </summary>
    private readonly Task<Uri> address;
    /// <summary>
    /// Null for a shared server, so DisposeAsync stops only a server that this game started.
    /// </summary>
    private readonly EmbeddedServerHandle? embedded;
    /// <summary>
    /// Admits one renewal at a time. It is a semaphore because a lock cannot be held across the
    /// awaits of a renewal.
    /// </summary>
    private readonly SemaphoreSlim renewing = new(1, 1);
    private OnlineClient? client;
    private InstallationIdentity? identity;
    /// <summary>
    /// Volatile because it is read without a lock from other threads, the analytics sender among
    /// them. It stays set when the session expires, so a value here means a known user and not a
    /// live session.
    /// </summary>
    private volatile string? currentUser;
    private string displayName = "";

    private ServerBackend(string dataFolder, Task<Uri> address, EmbeddedServerHandle? embedded)
    {
        this.dataFolder = dataFolder;
        this.address = address;
        this.embedded = embedded;
        Analytics = new ServerAnalytics(this);
        // Needs dataFolder, so it comes after that assignment. The user is then set without
        // SetUser, as nobody can have subscribed to AuthStateChanged yet; callers learn of a
        // restored user from CurrentUserId.
        var kept = ReadSession();
        if (kept != null)
        {
            currentUser = kept.UserId;
            keptSession = kept;
        }
    }

    /// <summary>
    /// Set only in the constructor. Client hands it to the new OnlineClient, and Cloud takes its
    /// presence as proof of an earlier sign-in that may be renewed.
    /// </summary>
    private CloudSession? keptSession;

    /// <summary>Events for the server's analytics ingest.</summary>
    public ServerAnalytics Analytics { get; }

    /// <summary>The server this game hosts itself, started now off the main thread.</summary>
    /// <remarks>
    /// With <paramref name="startAfter"/> the server waits for it first (the window's first frame: the server's
    /// second of start-up would otherwise compete with it); a game closed before then never starts it.
    /// </remarks>
    public static ServerBackend Embedded(string dataFolder, IReadOnlyDictionary<string, string?>? serverSettings = null, Task? startAfter = null)
    {
        // Shared by the start task and the backend: the closed flag travels to the task, and the
        // running server travels back.
        var handle = new EmbeddedServerHandle();
        var start = Task.Run(async () =>
        {
            if (startAfter != null) await startAfter.ConfigureAwait(false);
            // An OperationCanceledException leaves the task cancelled rather than faulted, so the
            // error log below stays silent for a game that was merely closed early.
            if (handle.closed) throw new OperationCanceledException("the game closed before its server was needed");
            var started = DateTime.UtcNow;
            var server = await EmbeddedServer.StartAsync(dataFolder, serverSettings).ConfigureAwait(false);
            // The task's result is only the address, so the server itself is kept here for
            // DisposeAsync to stop.
            handle.server = server;
            Log.Info($"online: the game's own server answers at {server.BaseAddress} (started in {(DateTime.UtcNow - started).TotalMilliseconds:0} ms)");
            return server.BaseAddress;
        });
        start.ContinueWith(t => Log.Error($"online: the game's own server did not start ({t.Exception!.GetBaseException().Message}); the game plays offline"),
            TaskContinuationOptions.OnlyOnFaulted);
        return new ServerBackend(dataFolder, start, handle);
    }

    /// <summary>A shared server at the address.</summary>
    public static ServerBackend Remote(string dataFolder, Uri server)
    {
        var text = server.AbsoluteUri;
        // Relative addresses replace whatever follows the last slash: under a base path of "/api",
        // "health" would resolve to "/health", while under "/api/" it gives "/api/health".
        var baseAddress = new Uri(text.EndsWith('/') ? text : text + "/");
        return new ServerBackend(dataFolder, Task.FromResult(baseAddress), null);
    }

    /// <summary>Where requests go once known (the embedded server is still starting until then).</summary>
    public Uri? BaseAddress => address.IsCompletedSuccessfully ? address.Result : null;

    private async Task<OnlineClient> Client(CancellationToken token)
    {
        if (client != null) return client;
        // The token ends only this caller's wait; the server's start goes on for the others.
        var uri = await address.WaitAsync(token).ConfigureAwait(false);
        lock (this)
        {
            // Several first callers can arrive here together once the address is known; the lock
            // and the null check leave them all with one client.
            client ??= new OnlineClient(uri) { Timeout = CloudCalls.Timeout };
            // A session that ran out since start-up is not resumed, but keptSession stays set, so
            // Cloud can still renew it.
            if (keptSession != null && keptSession.ExpiresAt > DateTimeOffset.UtcNow) client.ResumeCloudSession(keptSession);
            return client;
        }
    }

    private InstallationIdentity Identity
    {
        get
        {
            // Made once per installation; two first requests at once must not both write it.
            lock (dataFolder) return identity ??= InstallationIdentity.LoadOrCreate(dataFolder);
        }
    }

    // ---- reachability and readiness ----

    public async Task<bool> ProbeAsync(CancellationToken cancellationToken)
    {
        Uri uri;
        try
        {
            // This wait is bounded only by the caller's token, as the probe client's two seconds
            // start with the request. A server that failed to start counts as unreachable.
            uri = await address.WaitAsync(cancellationToken).ConfigureAwait(false);
        }
        catch (Exception)
        {
            return false;
        }
        try
        {
            // The status is not looked at: even an error reply proves that the server was reached.
            // Reading stops at the headers because the body is not used.
            using var response = await probeClient.GetAsync(new Uri(uri, "health"), HttpCompletionOption.ResponseHeadersRead, cancellationToken).ConfigureAwait(false);
            return true;
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException)
        {
            return false;
        }
    }

    /// <summary>
    /// Goes through Client, so it works before anyone is signed in. False means only that the reply
    /// held the lowest possible date; a failed request reaches the caller as an exception.
    /// </summary>
    public async Task<bool> CheckDependenciesAsync(CancellationToken cancellationToken)
    {
        var c = await Client(cancellationToken).ConfigureAwait(false);
        var schedule = await c.GetWeeklyScheduleAsync(cancellationToken).ConfigureAwait(false);
        return schedule.NextResetAt > DateTimeOffset.MinValue;
    }

    // ---- the game services ----

    public string? CurrentUserId => currentUser;

    /// <summary>
    /// Raised on whichever thread completes the sign-in or renewal, often a pool thread, so
    /// handlers must not count on the main thread.
    /// </summary>
    public event Action? AuthStateChanged;

    public string LocalPlayerDisplayName => displayName;

    /// <summary>
    /// Gives true or throws, never false. The name is taken from the reply because an unacceptable
    /// one is sent as null and the server then keeps its own.
    /// </summary>
    public async Task<bool> AuthenticateLocalPlayerAsync(string name, CancellationToken cancellationToken)
    {
        var c = await Client(cancellationToken).ConfigureAwait(false);
        var session = await c.AuthenticatePlayerAsync(Identity, ValidName(name), cancellationToken).ConfigureAwait(false);
        displayName = session.DisplayName;
        return true;
    }

    /// <summary>
    /// An unacceptable name is passed over without a request or an error. The local copy changes
    /// only after the server call succeeds, since later renewals send it again.
    /// </summary>
    public async Task SetLocalPlayerDisplayNameAsync(string name, CancellationToken cancellationToken)
    {
        var valid = ValidName(name);
        if (valid == null) return;
        var c = await Client(cancellationToken).ConfigureAwait(false);
        await c.SetDisplayNameAsync(valid, cancellationToken).ConfigureAwait(false);
        displayName = valid;
    }

    /// <summary>The name the server accepts, or null (it then keeps the name it has).</summary>
    private static string? ValidName(string name) => LeaderboardController.IsAcceptableName(name) ? name : null;

    /// <summary>
    /// The middle step of signing in: AuthenticateLocalPlayerAsync comes before it, and
    /// SignInWithAuthCodeAsync spends the code. Cloud follows the same order when it renews.
    /// </summary>
    public async Task<string?> GetServerAuthCodeAsync(CancellationToken cancellationToken)
    {
        var c = await Client(cancellationToken).ConfigureAwait(false);
        return (await c.GetServerAuthCodeAsync(cancellationToken).ConfigureAwait(false)).Code;
    }

    public async Task<string> SignInWithAuthCodeAsync(string authCode, CancellationToken cancellationToken)
    {
        var c = await Client(cancellationToken).ConfigureAwait(false);
        var session = await c.SignInAsync(authCode, cancellationToken).ConfigureAwait(false);
        KeepSession(session);
        SetUser(session.UserId);
        return session.UserId;
    }

    /// <summary>
    /// The same id again raises nothing, so renewing a user's session goes unnoticed by listeners.
    /// The field is set before the event so that handlers reading CurrentUserId see the new user.
    /// </summary>
    private void SetUser(string? id)
    {
        if (currentUser == id) return;
        currentUser = id;
        AuthStateChanged?.Invoke();
    }

    /// <summary>A cloud client with a live session: one about to expire is renewed through the game services first.</summary>
    private async Task<OnlineClient> Cloud(CancellationToken token)
    {
        var c = await Client(token).ConfigureAwait(false);
        var session = c.Cloud;
        if (session != null && session.ExpiresAt - DateTimeOffset.UtcNow > RenewBefore) return c;
        // Only a player who signed in this run (or kept a session) is renewed; the first sign-in is the game's to make.
        if (currentUser == null || c.Player == null && session == null && keptSession == null)
            throw new OnlineRequestException(null, ErrorReasons.Unauthenticated, "no cloud user is signed in yet");
        // Stands outside the try: a cancelled wait has not taken the slot and must not release it.
        await renewing.WaitAsync(token).ConfigureAwait(false);
        try
        {
            // Looked up again because another caller may have renewed the session during the wait;
            // without this, each waiting request would sign in once more.
            session = c.Cloud;
            if (session != null && session.ExpiresAt - DateTimeOffset.UtcNow > RenewBefore) return c;
            // After a restart with a kept session there is no player sign-in yet, so renewal
            // begins from the installation's identity; a player session with enough time left
            // skips this step.
            if (c.Player == null || c.Player.ExpiresAt - DateTimeOffset.UtcNow <= RenewBefore)
                await c.AuthenticatePlayerAsync(Identity, ValidName(displayName), token).ConfigureAwait(false);
            var code = await c.GetServerAuthCodeAsync(token).ConfigureAwait(false);
            var renewed = await c.SignInAsync(code.Code, token).ConfigureAwait(false);
            KeepSession(renewed);
            SetUser(renewed.UserId);
            return c;
        }
        finally
        {
            // Released on failure too, or later renewals would wait here until cancelled.
            renewing.Release();
        }
    }

    // ---- the records ----

    public async Task<Dictionary<string, object?>?> ReadRecordAsync(string userId, CancellationToken cancellationToken)
    {
        var c = await Cloud(cancellationToken).ConfigureAwait(false);
        var document = await c.GetLeaderboardAsync(userId, cancellationToken).ConfigureAwait(false);
        // Null means that the user has no record, as opposed to a record without fields.
        return document == null ? null : new Dictionary<string, object?>(document.Fields);
    }

    public async Task OverwriteRecordAsync(string userId, IReadOnlyDictionary<string, object> fields, CancellationToken cancellationToken)
    {
        var c = await Cloud(cancellationToken).ConfigureAwait(false);
        await c.SetLeaderboardAsync(userId, fields, cancellationToken).ConfigureAwait(false);
    }

    public async Task UpdateRecordAsync(string userId, IReadOnlyDictionary<string, object> fields, CancellationToken cancellationToken)
    {
        var c = await Cloud(cancellationToken).ConfigureAwait(false);
        await c.UpdateLeaderboardAsync(userId, fields, cancellationToken).ConfigureAwait(false);
    }

    public async Task<IReadOnlyList<CloudRecord>> QueryTierAsync(long tier, int limit, CancellationToken cancellationToken)
    {
        var c = await Cloud(cancellationToken).ConfigureAwait(false);
        var documents = await c.QueryLeaderboardsAsync(LeaderboardFields.WeeklyTier, tier, LeaderboardFields.WeeklyScore, limit, cancellationToken).ConfigureAwait(false);
        // Rows stay in the order the server sent them, which matters wherever a row's position is
        // read as its rank.
        return documents.Select(d => new CloudRecord(d.Id, new Dictionary<string, object?>(d.Fields))).ToList();
    }

    // ---- the all-time leaderboard ----

    public async Task<IReadOnlyList<AllTimeScore>?> LoadAllTimeScoresAsync(string leaderboardId, int rows, CancellationToken cancellationToken)
    {
        var c = await Client(cancellationToken).ConfigureAwait(false);
        var page = await c.LoadTopScoresAsync(leaderboardId, rows, null, cancellationToken).ConfigureAwait(false);
        // A reply without a score list gives null, which callers can tell apart from an empty
        // leaderboard.
        return page.Scores?.Select(s => new AllTimeScore(s.PlayerId, s.Rank, s.Value)).ToList();
    }

    public async Task<IReadOnlyList<PlayerProfileName>> LoadUserProfilesAsync(IReadOnlyList<string> playerIds, CancellationToken cancellationToken)
    {
        if (playerIds.Count == 0) return Array.Empty<PlayerProfileName>();
        var c = await Client(cancellationToken).ConfigureAwait(false);
        // At most 100 ids are looked up: of 130, the last 30 come back without a name, so callers
        // must match results by id and not by position.
        var found = await c.LoadPlayerNamesAsync(playerIds.Take(100).ToList(), cancellationToken).ConfigureAwait(false);
        return found.Players?.Select(p => new PlayerProfileName(p.PlayerId, p.DisplayName)).ToList() ?? new List<PlayerProfileName>();
    }

    public async Task ReportScoreAsync(string leaderboardId, long score, CancellationToken cancellationToken)
    {
        var c = await Client(cancellationToken).ConfigureAwait(false);
        await c.ReportScoreAsync(leaderboardId, score, cancellationToken).ConfigureAwait(false);
    }

    // ---- analytics, push and the week ----

    public async Task SendAnalyticsAsync(IReadOnlyList<AnalyticsRecord> events, CancellationToken cancellationToken)
    {
        var c = await Cloud(cancellationToken).ConfigureAwait(false);
        // Parameter names must differ within an event, since ToDictionary throws on a repeated key
        // and the whole batch then fails. The zero offset requires AtUtc to be UTC, as
        // ServerAnalytics records it.
        var batch = events.Select(e => new AnalyticsEvent(e.Name, e.Parameters.Count == 0 ? null : e.Parameters.ToDictionary(p => p.Name, ParameterValue),
            new DateTimeOffset(e.AtUtc, TimeSpan.Zero))).ToList();
        await c.LogEventsAsync(batch, cancellationToken).ConfigureAwait(false);
    }

    /// <summary>
    /// Kinds other than integer and float travel as text, with null sent as an empty string.
    /// </summary>
    private static object ParameterValue(Services.CloudAnalyticsParameter p) => p.Kind switch
    {
        Services.CloudAnalyticsParameterKind.Integer => p.IntegerValue,
        Services.CloudAnalyticsParameterKind.Float => p.FloatValue,
        _ => p.StringValue ?? "",
    };

    public async Task ListenForMessagesAsync(Action<string> onToken, Action<Online.PushMessage> onMessage, CancellationToken cancellationToken)
    {
        var c = await Cloud(cancellationToken).ConfigureAwait(false);
        var registration = await c.RegisterPushAsync(cancellationToken).ConfigureAwait(false);
        // The token is handed over before listening starts, so the caller has it ahead of the
        // first message. Both callbacks run inside this method, and a slow onMessage holds back
        // the next message.
        onToken(registration.RegistrationToken);
        long last = 0;
        await foreach (var message in c.ListenToMessagesAsync(last, cancellationToken).ConfigureAwait(false))
        {
            last = message.Id;
            onMessage(new Online.PushMessage(message.Sender, message.Text));
        }
    }

    public async Task<DateTime?> GetNextWeeklyResetAsync(CancellationToken cancellationToken)
    {
        var c = await Client(cancellationToken).ConfigureAwait(false);
        // UtcDateTime makes the value directly comparable with DateTime.UtcNow, as the weekly
        // countdown does.
        return (await c.GetWeeklyScheduleAsync(cancellationToken).ConfigureAwait(false)).NextResetAt.UtcDateTime;
    }

    // ---- the kept session ----

    private string SessionPath => Path.Combine(dataFolder, SessionFileName);

    /// <summary>
    /// Null means signing in afresh: there is no file, the id or token is missing, the file cannot
    /// be read, or two minutes or less remain. The constructor calls this, so a damaged file must
    /// not throw.
    /// </summary>
    private CloudSession? ReadSession()
    {
        try
        {
            if (!File.Exists(SessionPath)) return null;
            var session = JsonSerializer.Deserialize(File.ReadAllText(SessionPath), SessionJson.Default.CloudSession);
            if (session == null || string.IsNullOrEmpty(session.UserId) || string.IsNullOrEmpty(session.Token)) return null;
            return session.ExpiresAt - DateTimeOffset.UtcNow > RenewBefore ? session : null;
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            Log.Warning($"online: the kept cloud session could not be read ({e.Message}); signing in afresh");
            return null;
        }
    }

    private void KeepSession(CloudSession session)
    {
        try
        {
            Directory.CreateDirectory(dataFolder);
            InstallationIdentity.WriteOwnerOnly(SessionPath, JsonSerializer.Serialize(session, SessionJson.Default.CloudSession));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only logged, because the session in memory is still good for this run.
            Log.Warning($"online: the cloud session could not be kept ({e.Message}); the next launch signs in afresh");
        }
    }

    public async ValueTask DisposeAsync()
    {
        // Stopped first so that its thread takes no further batch. It is not waited for; a batch
        // already under way may fail when the client goes, and the sender catches that.
        Analytics.Dispose();
        client?.Dispose();
        // Set before the server is looked at, so a start still waiting for its signal gives up
        // instead of launching a server after the game has closed.
        if (embedded != null) embedded.closed = true;
        if (embedded?.server is EmbeddedServer server)
        {
            try { await server.DisposeAsync().ConfigureAwait(false); }
            catch (Exception e) { Log.Warning($"online: the game's own server did not stop cleanly ({e.Message})"); }
        }
    }

    /// <summary>
    /// Its fields are volatile because the start task and DisposeAsync use them from different
    /// threads without a lock; server stays null until the start has finished.
    /// </summary>
    private sealed class EmbeddedServerHandle
    {
        public volatile EmbeddedServer? server;
        public volatile bool closed;
    }
}

/// <summary>
/// The kept session file's shape (the contract's own settings), read and written by code made at build time:
/// it is read while the window opens, where reflection would compile converters beside it.
/// </summary>
[System.Text.Json.Serialization.JsonSourceGenerationOptions(JsonSerializerDefaults.Web, DefaultIgnoreCondition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull)]
[System.Text.Json.Serialization.JsonSerializable(typeof(CloudSession))]
internal sealed partial class SessionJson : System.Text.Json.Serialization.JsonSerializerContext;
