using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using TavroParty.Online.Client.Contract;

namespace TavroParty.Online.Client;

/// <summary>
/// The game's side of the server contract, with no game rules in it: each method is one request. It keeps
/// the game-services session after <see cref="AuthenticatePlayerAsync"/> and the cloud session after
/// <see cref="SignInAsync"/> and sends the right one with each request. Every method may be called from any
/// thread; a refusal or a dead server throws <see cref="OnlineRequestException"/>, and every request gives
/// up after <see cref="Timeout"/>, so a caller on a worker thread never waits long.
/// </summary>
public sealed class OnlineClient : IDisposable
{
    private readonly HttpClient http;
    private volatile PlayerSession? player;
    private volatile CloudSession? cloud;

    public OnlineClient(Uri baseAddress, HttpMessageHandler? handler = null)
    {
        http = handler == null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        http.BaseAddress = baseAddress;
        // Each request carries its own deadline (Timeout), so the client-wide one is off.
        http.Timeout = System.Threading.Timeout.InfiniteTimeSpan;
    }

    /// <summary>How long one request may take before it fails with reason "timeout".</summary>
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(10);

    public Uri BaseAddress => http.BaseAddress!;
    public PlayerSession? Player => player;
    public CloudSession? Cloud => cloud;
    /// <summary>The signed-in cloud user id (also the id of the player's leaderboard document), or null.</summary>
    public string? CloudUserId => cloud?.UserId;

    // ---- Game services ----

    /// <summary>Signs the local player in with the installation's credential (the first call creates the player).</summary>
    public async Task<PlayerSession> AuthenticatePlayerAsync(InstallationIdentity identity, string? displayName, CancellationToken ct = default)
    {
        var session = await SendAsync<PlayerSession>(HttpMethod.Post, "games/v1/players/authenticate",
            new PlayerAuthRequest(identity.PlayerId, identity.Secret, displayName), null, ct);
        player = session;
        return session;
    }

    /// <summary>Sets the local player's display name (1-16 drawable characters).</summary>
    public Task SetDisplayNameAsync(string displayName, CancellationToken ct = default) =>
        SendAsync<PlayerProfile>(HttpMethod.Put, "games/v1/players/me", new DisplayNameRequest(displayName), GamesToken(), ct);

    /// <summary>A fresh one-time server authorisation code for the local player.</summary>
    public Task<ServerAuthCode> GetServerAuthCodeAsync(CancellationToken ct = default) =>
        SendAsync<ServerAuthCode>(HttpMethod.Post, "games/v1/players/me/server-auth-code", null, GamesToken(), ct);

    /// <summary>Reports the player's all-time total; the leaderboard keeps the best reported.</summary>
    public Task<ScoreSubmissionResult> ReportScoreAsync(string leaderboardId, long score, CancellationToken ct = default) =>
        SendAsync<ScoreSubmissionResult>(HttpMethod.Post, $"games/v1/leaderboards/{Uri.EscapeDataString(leaderboardId)}/scores",
            new ScoreSubmission(score), GamesToken(), ct);

    /// <summary>A page of the all-time leaderboard from the top (30 rows a page at most).</summary>
    public Task<ScorePage> LoadTopScoresAsync(string leaderboardId, int maxResults = 30, string? pageToken = null, CancellationToken ct = default)
    {
        var path = $"games/v1/leaderboards/{Uri.EscapeDataString(leaderboardId)}/scores?maxResults={maxResults}";
        if (pageToken != null)
            path += "&pageToken=" + Uri.EscapeDataString(pageToken);
        return SendAsync<ScorePage>(HttpMethod.Get, path, null, GamesToken(), ct);
    }

    /// <summary>Display names of up to 100 players.</summary>
    public Task<PlayerLookupResult> LoadPlayerNamesAsync(IReadOnlyList<string> playerIds, CancellationToken ct = default) =>
        SendAsync<PlayerLookupResult>(HttpMethod.Post, "games/v1/players/lookup", new PlayerLookupRequest(playerIds), GamesToken(), ct);

    // ---- Cloud ----

    /// <summary>Exchanges a server authorisation code for a cloud session (the code is spent, used or not).</summary>
    public async Task<CloudSession> SignInAsync(string serverAuthCode, CancellationToken ct = default)
    {
        var session = await SendAsync<CloudSession>(HttpMethod.Post, "cloud/v1/auth/signin", new SignInRequest(serverAuthCode), null, ct);
        cloud = session;
        return session;
    }

    /// <summary>Forgets the cloud session (the next cloud request fails with "unauthenticated").</summary>
    public void SignOut() => cloud = null;

    /// <summary>Takes up a cloud session kept from an earlier run (the server still checks its signature and expiry).</summary>
    public void ResumeCloudSession(CloudSession session) => cloud = session;

    /// <summary>Reads a leaderboard document, or null when it does not exist.</summary>
    public async Task<LeaderboardDocument?> GetLeaderboardAsync(string userId, CancellationToken ct = default)
    {
        try
        {
            var wire = await SendAsync<DocumentWire>(HttpMethod.Get, DocPath(userId), null, CloudToken(), ct);
            return LeaderboardDocument.FromWire(wire.Id, wire.Fields);
        }
        catch (OnlineRequestException e) when (e.Status == HttpStatusCode.NotFound && e.Reason == ErrorReasons.NotFound)
        {
            return null;
        }
    }

    /// <summary>Writes the player's own document whole (creation): all five game fields.</summary>
    public async Task<LeaderboardDocument> SetLeaderboardAsync(string userId, IReadOnlyDictionary<string, object> fields, CancellationToken ct = default)
    {
        var wire = await SendAsync<DocumentWire>(HttpMethod.Put, DocPath(userId), fields, CloudToken(), ct);
        return LeaderboardDocument.FromWire(wire.Id, wire.Fields);
    }

    /// <summary>Updates the listed fields of the player's own existing document.</summary>
    public async Task<LeaderboardDocument> UpdateLeaderboardAsync(string userId, IReadOnlyDictionary<string, object> fields, CancellationToken ct = default)
    {
        var wire = await SendAsync<DocumentWire>(HttpMethod.Patch, DocPath(userId), fields, CloudToken(), ct);
        return LeaderboardDocument.FromWire(wire.Id, wire.Fields);
    }

    /// <summary>
    /// The collection's query: documents whose <paramref name="whereField"/> equals <paramref name="equals"/>,
    /// ordered by <paramref name="orderByField"/> descending, at most <paramref name="limit"/> (1-100). The server
    /// answers only the indexed form: "qevWeeklyTier" equal to a tier, ordered by "qevWeeklyScore".
    /// </summary>
    public async Task<IReadOnlyList<LeaderboardDocument>> QueryLeaderboardsAsync(string whereField, long equals, string orderByField, int limit, CancellationToken ct = default)
    {
        var path = $"cloud/v1/leaderboards?where={Uri.EscapeDataString(whereField)}&equals={equals}&orderBy={Uri.EscapeDataString(orderByField)}&direction=desc&limit={limit}";
        var wire = await SendAsync<QueryWire>(HttpMethod.Get, path, null, CloudToken(), ct);
        return wire.Documents.Select(d => LeaderboardDocument.FromWire(d.Id, d.Fields)).ToList();
    }

    /// <summary>Sends a batch of analytics events (1-100).</summary>
    public Task<AnalyticsBatchResult> LogEventsAsync(IReadOnlyList<AnalyticsEvent> events, CancellationToken ct = default) =>
        SendAsync<AnalyticsBatchResult>(HttpMethod.Post, "cloud/v1/analytics/events", new AnalyticsBatch(events), CloudToken(), ct);

    /// <summary>Registers this device for push messages.</summary>
    public Task<PushRegistration> RegisterPushAsync(CancellationToken ct = default) =>
        SendAsync<PushRegistration>(HttpMethod.Post, "cloud/v1/push/registrations", null, CloudToken(), ct);

    /// <summary>When the current leaderboard week ends (no sign-in needed).</summary>
    public Task<WeeklySchedule> GetWeeklyScheduleAsync(CancellationToken ct = default) =>
        SendAsync<WeeklySchedule>(HttpMethod.Get, "cloud/v1/weekly", null, null, ct);

    /// <summary>
    /// Listens to the player's push messages (server-sent events) until <paramref name="ct"/> is cancelled or
    /// the server closes the stream. Messages after <paramref name="afterId"/> only.
    /// </summary>
    public async IAsyncEnumerable<PushMessage> ListenToMessagesAsync(long afterId = 0, [EnumeratorCancellation] CancellationToken ct = default)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "cloud/v1/push/messages");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", CloudToken());
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("text/event-stream"));
        if (afterId > 0)
            request.Headers.Add("Last-Event-ID", afterId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        HttpResponseMessage response;
        using (var connect = Deadline(ct))
        {
            try { response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, connect.Token); }
            catch (Exception e) when (e is HttpRequestException or OperationCanceledException && !ct.IsCancellationRequested)
            { throw Unanswered(e, connect); }
        }
        using (response)
        {
            if (!response.IsSuccessStatusCode)
                throw await RefusalAsync(response, ct);
            using var reader = new StreamReader(await response.Content.ReadAsStreamAsync(ct), Encoding.UTF8);
            var data = new StringBuilder();
            while (!ct.IsCancellationRequested)
            {
                var line = await reader.ReadLineAsync(ct);
                if (line == null)
                    yield break;
                if (line.Length == 0)
                {
                    if (data.Length > 0)
                    {
                        var message = JsonSerializer.Deserialize<PushMessage>(data.ToString(), ContractJson.Options);
                        data.Clear();
                        if (message != null)
                            yield return message;
                    }
                    continue;
                }
                if (line.StartsWith("data:", StringComparison.Ordinal))
                    data.Append(line.AsSpan(5).TrimStart());
            }
        }
    }

    /// <summary>Closes the connections (a handler passed in is left open for its owner).</summary>
    public void Dispose() => http.Dispose();

    // ---- Plumbing ----

    private static string DocPath(string userId) => "cloud/v1/leaderboards/" + Uri.EscapeDataString(userId);

    private string GamesToken() => player?.Token
        ?? throw new OnlineRequestException(null, ErrorReasons.Unauthenticated, "the local player is not signed in to the game services");

    private string CloudToken() => cloud?.Token
        ?? throw new OnlineRequestException(null, ErrorReasons.Unauthenticated, "no cloud user is signed in");

    private CancellationTokenSource Deadline(CancellationToken ct)
    {
        var cts = CancellationTokenSource.CreateLinkedTokenSource(ct);
        cts.CancelAfter(Timeout);
        return cts;
    }

    private async Task<T> SendAsync<T>(HttpMethod method, string path, object? body, string? token, CancellationToken ct)
    {
        using var request = new HttpRequestMessage(method, path);
        if (token != null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (body != null)
            request.Content = JsonContent.Create(body, body.GetType(), options: ContractJson.Options);
        using var deadline = Deadline(ct);
        try
        {
            using var response = await http.SendAsync(request, deadline.Token);
            if (!response.IsSuccessStatusCode)
                throw await RefusalAsync(response, deadline.Token);
            try
            {
                var result = await response.Content.ReadFromJsonAsync<T>(ContractJson.Options, deadline.Token);
                return result ?? throw new OnlineRequestException(response.StatusCode, ErrorReasons.BadAnswer, $"{method} {path}: empty answer");
            }
            catch (JsonException e)
            {
                throw new OnlineRequestException(response.StatusCode, ErrorReasons.BadAnswer, $"{method} {path}: unreadable answer", null, e);
            }
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException && !ct.IsCancellationRequested)
        {
            throw Unanswered(e, deadline);
        }
    }

    private OnlineRequestException Unanswered(Exception e, CancellationTokenSource deadline) =>
        deadline.IsCancellationRequested
            ? new OnlineRequestException(null, ErrorReasons.Timeout, $"no answer from {BaseAddress} within {Timeout.TotalSeconds:0.#} s", null, e)
            : new OnlineRequestException(null, ErrorReasons.Unreachable, $"server {BaseAddress} unreachable: {e.Message}", null, e);

    private static async Task<OnlineRequestException> RefusalAsync(HttpResponseMessage response, CancellationToken ct)
    {
        ErrorResponse? error = null;
        try { error = await response.Content.ReadFromJsonAsync<ErrorResponse>(ContractJson.Options, ct); }
        catch (Exception e) when (e is JsonException or NotSupportedException) { }
        var retry = response.Headers.RetryAfter?.Delta;
        var reason = error?.Error ?? (response.StatusCode == HttpStatusCode.Unauthorized ? ErrorReasons.Unauthenticated : $"http_{(int)response.StatusCode}");
        return new OnlineRequestException(response.StatusCode, reason, error?.Message ?? response.ReasonPhrase ?? reason, retry);
    }
}
