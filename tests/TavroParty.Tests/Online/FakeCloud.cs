/*
 * Answers the game's cloud calls from dictionaries and lists that a test fills in and reads back.
 * Calls that pass through Gate can be held up by setting hang, and the other public fields choose
 * what is granted, refused or returned. Writes are converted to the types a document store would
 * give back, so readers meet 64-bit integers as they would online. Records are guarded by a lock
 * on their dictionary, and analytics by one on their list.
 */
using TavroParty.Online;

namespace TavroParty.Tests.Online;

/// <summary>
/// An online side in memory for the cases a real server will not produce on demand: answers that are
/// late, missing, of the wrong kind or far too long. It keeps records as the cloud would and counts writes.
/// </summary>
public sealed class FakeCloud : ICloudBackend
{
    public readonly Dictionary<string, Dictionary<string, object?>> records = new(StringComparer.Ordinal);
    /// <summary>
    /// Each entry copies the fields as the caller passed them, before conversion, so an int is
    /// still an int here but a long in the records.
    /// </summary>
    public readonly List<(string kind, string id, Dictionary<string, object> fields)> writes = new();
    public readonly List<AllTimeScore> allTime = new();
    public readonly Dictionary<string, string> names = new(StringComparer.Ordinal);
    public string userIdToGrant = "user-1";
    public string? currentUser;
    public bool reachable = true;
    public bool cloudReady = true;
    public bool socialAuth = true;
    public string displayName = "";
    /// <summary>When set, every call waits on it (a server that does not answer).</summary>
    public TaskCompletionSource? hang;
    /// <summary>When set, tier queries answer this instead of the records.</summary>
    public IReadOnlyList<CloudRecord>? tierAnswer;
    public int signIns, codeRequests, queries, allTimeLoads;

    public event Action? AuthStateChanged;

    public string? CurrentUserId => currentUser;
    public string LocalPlayerDisplayName => displayName;

    private async Task Gate(CancellationToken token)
    {
        // With no hang set, this passes straight through. Otherwise the caller waits until the
        // test completes the source or its own token is cancelled, which throws.
        if (hang != null) await hang.Task.WaitAsync(token);
    }

    /// <summary>
    /// The probe does not pass through Gate, so a server can count as reachable while its other
    /// answers hang.
    /// </summary>
    public Task<bool> ProbeAsync(CancellationToken cancellationToken) => Task.FromResult(reachable);

    public async Task<bool> CheckDependenciesAsync(CancellationToken cancellationToken) { await Gate(cancellationToken); return cloudReady; }

    public async Task<bool> AuthenticateLocalPlayerAsync(string name, CancellationToken cancellationToken)
    {
        await Gate(cancellationToken);
        // A display name already set is kept; the given one is used only when there is none.
        if (socialAuth && displayName.Length == 0) displayName = name;
        return socialAuth;
    }

    public Task SetLocalPlayerDisplayNameAsync(string name, CancellationToken cancellationToken) { displayName = name; return Task.CompletedTask; }

    public async Task<string?> GetServerAuthCodeAsync(CancellationToken cancellationToken)
    {
        await Gate(cancellationToken);
        // Codes are numbered from "code-1", so a test can tell a fresh code from a reused one. The
        // count rises after Gate, so a call still hanging is not counted.
        Interlocked.Increment(ref codeRequests);
        return "code-" + codeRequests;
    }

    public async Task<string> SignInWithAuthCodeAsync(string authCode, CancellationToken cancellationToken)
    {
        await Gate(cancellationToken);
        Interlocked.Increment(ref signIns);
        // The user is set before the event is raised, so handlers that read CurrentUserId already
        // see the new one. The auth code itself is not checked.
        currentUser = userIdToGrant;
        AuthStateChanged?.Invoke();
        return currentUser;
    }

    public async Task<Dictionary<string, object?>?> ReadRecordAsync(string userId, CancellationToken cancellationToken)
    {
        await Gate(cancellationToken);
        // The caller gets a new dictionary, so adding or replacing fields in it does not change
        // the stored record. An unknown user gives null.
        lock (records) return records.TryGetValue(userId, out var r) ? new Dictionary<string, object?>(r) : null;
    }

    public async Task OverwriteRecordAsync(string userId, IReadOnlyDictionary<string, object> fields, CancellationToken cancellationToken)
    {
        await Gate(cancellationToken);
        lock (records)
        {
            // The whole record is replaced: fields missing from the new set are gone afterwards.
            records[userId] = fields.ToDictionary(p => p.Key, p => Stored(p.Value));
            writes.Add(("overwrite", userId, new Dictionary<string, object>(fields)));
        }
    }

    public async Task UpdateRecordAsync(string userId, IReadOnlyDictionary<string, object> fields, CancellationToken cancellationToken)
    {
        await Gate(cancellationToken);
        lock (records)
        {
            // An update merges into an existing record and leaves the other fields alone. Without
            // a record it throws and logs no write.
            if (!records.TryGetValue(userId, out var r)) throw new InvalidOperationException("no record " + userId);
            foreach (var (k, v) in fields) r[k] = Stored(v);
            writes.Add(("update", userId, new Dictionary<string, object>(fields)));
        }
    }

    /// <summary>What a document store gives back: integers as 64-bit, arrays as lists of 64-bit integers.</summary>
    private static object? Stored(object value) => value switch
    {
        int i => (long)i,
        int[] a => a.Select(x => (object?)(long)x).ToList(),
        _ => value,
    };

    public async Task<IReadOnlyList<CloudRecord>> QueryTierAsync(long tier, int limit, CancellationToken cancellationToken)
    {
        // Queries are counted before Gate, so one that hangs still shows in the count.
        Interlocked.Increment(ref queries);
        await Gate(cancellationToken);
        if (tierAnswer != null) return tierAnswer;
        // The tier matches only when stored as a long, which is what the write methods produce; a
        // record seeded by hand with an int is not found. A missing score sorts as 0.
        lock (records)
            return records.Where(r => r.Value.GetValueOrDefault("qevWeeklyTier") is long t && t == tier)
                .OrderByDescending(r => r.Value.GetValueOrDefault("qevWeeklyScore") as long? ?? 0).Take(limit)
                .Select(r => new CloudRecord(r.Key, new Dictionary<string, object?>(r.Value))).ToList();
    }

    public async Task<IReadOnlyList<AllTimeScore>?> LoadAllTimeScoresAsync(string leaderboardId, int rows, CancellationToken cancellationToken)
    {
        Interlocked.Increment(ref allTimeLoads);
        await Gate(cancellationToken);
        // Rows come in the order the test added them; nothing is sorted here.
        return allTime.Take(rows).ToList();
    }

    public async Task<IReadOnlyList<PlayerProfileName>> LoadUserProfilesAsync(IReadOnlyList<string> playerIds, CancellationToken cancellationToken)
    {
        await Gate(cancellationToken);
        // Players without a known name are left out, so the answer can be shorter than the list
        // asked for.
        return playerIds.Where(names.ContainsKey).Select(id => new PlayerProfileName(id, names[id])).ToList();
    }

    public Task ReportScoreAsync(string leaderboardId, long score, CancellationToken cancellationToken) => Task.CompletedTask;

    public readonly List<AnalyticsRecord> analytics = new();
    public readonly List<int> analyticsBatches = new();

    public Task SendAnalyticsAsync(IReadOnlyList<AnalyticsRecord> events, CancellationToken cancellationToken)
    {
        lock (analytics)
        {
            analytics.AddRange(events);
            // Batch sizes are kept beside the events: sends of 3 and then 2 leave five events and
            // the sizes 3, 2.
            analyticsBatches.Add(events.Count);
        }
        return Task.CompletedTask;
    }

    /// <summary>
    /// No message or token ever arrives: the task just waits and ends as cancelled with its token.
    /// </summary>
    public Task ListenForMessagesAsync(Action<string> onToken, Action<PushMessage> onMessage, CancellationToken cancellationToken) =>
        Task.Delay(Timeout.Infinite, cancellationToken);

    public Task<DateTime?> GetNextWeeklyResetAsync(CancellationToken cancellationToken) => Task.FromResult<DateTime?>(null);
}
