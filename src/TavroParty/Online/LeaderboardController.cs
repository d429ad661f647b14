using System.Collections;
using System.Globalization;
using TavroParty.Core;
using TavroParty.Engine.Diagnostics;
using TavroParty.Engine.Objects;
using TavroParty.Menus;
using TavroParty.Util;

namespace TavroParty.Online;

/// <summary>
/// The player's leaderboard record: a local copy in the store (the working copy) and the cloud record,
/// reconciled once per launch when the player signs in. Every round's points go to both; the costume
/// follows the character screens. It answers the two leaderboard requests of the leaderboard screen and
/// tells the start-up pop-ups whether this is the first launch after a weekly reset. Cloud writes are
/// fire and forget: one that fails is caught up by the next launch's merge, where larger local totals win.
/// What the server answers is checked before the game believes it (types, tiers, sizes, names).
/// </summary>
public class LeaderboardController : Component, ILeaderboardSink, ICostumeLeaderboard
{
    public const int FirstTier = 1;
    public const int LastTier = 10;
    public const int MaxNameLength = 16;

    /// <summary>The all-time leaderboard's identifier; a setting, defaulting to the game's own board.</summary>
    public static string leaderboardId = CloudSettings.DefaultLeaderboardId;

    public Action<LeaderboardMap?, LeaderboardReturnState>? weeklyLeaderboardUpdate;
    public Action<LeaderboardMap?, LeaderboardReturnState>? allTimeSocialLeaderboardUpdate;
    public Action<bool>? userWeeklyReset;

    /// <summary>Set when the cloud is ready: the "Leaderboards" collection can be read.</summary>
    [NonCopied] public string? leaderboardColRef;
    /// <summary>The player's record (its id); set at sign-in.</summary>
    [NonCopied] public string? userLeaderboarDocRef;
    [NonCopied] public LeaderboardData leaderboardData = new();
    [NonCopied] public bool isAuthenticated;
    [NonCopied] public bool isCostumeIDsUpdated;

    /// <summary>How the last sign-in's record handling ended (for the log and the tests).</summary>
    public SyncOutcome lastSync { get; private set; } = SyncOutcome.None;

    [NonCopied] private UserController? userController;
    [NonCopied] private Task lastWrite = Task.CompletedTask;

    [NonCopied] private Action<string>? renamed;

    protected override void Awake()
    {
        MenuServices.leaderboard = this;
        UserController.ReserveIntArray(Constants.Leaderboard.costumeIDs, MenuServices.CostumeReportLength);
        renamed = SetUserName;
        MenuServices.playerRenamed = renamed;
    }

    protected override void OnDestroy()
    {
        CloudManager.cloudInitAction -= CloudInitListener;
        if (ReferenceEquals(MenuServices.leaderboard, this)) MenuServices.leaderboard = null;
        if (MenuServices.playerRenamed == renamed) MenuServices.playerRenamed = null;
    }

    private UserController L => userController != null && !userController.IsDestroyed
        ? userController
        : userController = PlayerProfileManager.instance?.userController ?? GameObject.FindObjectOfType<UserController>() ?? gameObject.AddComponent<UserController>();

    private static ICloudBackend? Backend => CloudManager.backend;

    private static bool Online => CloudManager.backend != null && GameManager.device.InternetReachable;

    public void Initialize()
    {
        CloudManager.cloudInitAction -= CloudInitListener;
        CloudManager.cloudInitAction += CloudInitListener;
        var auth = GameObject.FindObjectOfType<AuthController>();
        if (auth != null)
        {
            auth.cloudAuthAction -= AuthListener;
            auth.cloudAuthAction += AuthListener;
        }
        leaderboardData = new LeaderboardData();
    }

    public void CloudInitListener(bool isReady)
    {
        if (isReady) leaderboardColRef = CloudConst.LEADERBOARDS;
    }

    // ---- sign-in: read, sync or create ----

    public void AuthListener(string userId)
    {
        isAuthenticated = true;
        userLeaderboarDocRef = userId;
        var backend = Backend;
        if (backend == null) return;
        CloudCalls.Run("reading the leaderboard record", token => backend.ReadRecordAsync(userId, token), result =>
        {
            if (!result.Success) { lastSync = SyncOutcome.ReadFailed; return; }
            try
            {
                if (result.Value != null) SyncRecord(result.Value);
                else CreateRecord();
            }
            catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException or KeyNotFoundException)
            {
                // A record the game cannot read ends its handling here; what was already copied stays.
                Log.Warning($"online: the leaderboard record could not be reconciled ({e.Message}); the local copy is kept");
                lastSync = SyncOutcome.Stopped;
            }
        });
    }

    /// <summary>Reconciles an existing record C with the local copy.</summary>
    public void SyncRecord(Dictionary<string, object?> C)
    {
        var l = L;
        // Reset keys: the backend's fields win.
        long cloudTier = ConversionHelperToLong(C[Constants.Leaderboard.weeklyLeaderboardTier]);
        if (cloudTier < FirstTier || cloudTier > LastTier)
            Log.Warning($"online: the record's tier {cloudTier} is not a tier from {FirstTier} to {LastTier}; the local tier {GetUserTier()} is kept");
        else if (l.GetLong(Constants.Leaderboard.weeklyLeaderboardTier) != cloudTier) l.SetLong(Constants.Leaderboard.weeklyLeaderboardTier, cloudTier);
        CopyIfPresent(C, Constants.Leaderboard.lastWeekPosition);
        CopyIfPresent(C, Constants.Leaderboard.lastWeekTier);
        CopyIfPresent(C, Constants.Leaderboard.lastWeekTierPosition);
        CopyIfPresent(C, Constants.Leaderboard.lastWeekScore);

        // Weekly reset.
        if (C.TryGetValue(Constants.Leaderboard.isWeeklyReset, out var resetValue) && resetValue is true)
        {
            l.SetLong(Constants.Leaderboard.weeklyScore, 0);
            l.SetBool(Constants.Leaderboard.isWeeklyReset, true);
            userWeeklyReset?.Invoke(true);
            Update(new Dictionary<string, object> { [Constants.Leaderboard.isWeeklyReset] = false });
        }
        else
        {
            l.SetBool(Constants.Leaderboard.isWeeklyReset, false);
            userWeeklyReset?.Invoke(false);
        }

        if (!HasConflict(C))
        {
            lastSync = SyncOutcome.Agreed;
            return;
        }

        // Merge.
        if (C.TryGetValue(Constants.Leaderboard.isWeeklyReset, out var r) && r is bool cloudReset && cloudReset != l.GetBool(Constants.Leaderboard.isWeeklyReset))
            l.SetBool(Constants.Leaderboard.isWeeklyReset, cloudReset);
        long cloudWeekly = ConversionHelperToLong(C[Constants.Leaderboard.weeklyScore]);
        long cloudAllTime = ConversionHelperToLong(C[Constants.Leaderboard.allTimeScore]);
        if (!l.GetBool(Constants.Leaderboard.isWeeklyReset) && cloudWeekly > GetUserWeeklyScore()) SetUserWeeklyScore(cloudWeekly);
        if (cloudAllTime > GetUserAllTimeScore()) SetUserAllTimeScore(cloudAllTime);
        if (C.TryGetValue(Constants.Leaderboard.costumeIDs, out var costume) && costume != null && GetUserCostumeIDs().Length == 0)
        {
            var ids = ConversionHelper.ObjectArrayToIntArray(ConversionHelper.ObjectToArrayObject(costume));
            if (ids.Length > 0) l.SetIntArray(Constants.Leaderboard.costumeIDs, ids);
        }
        if (C.TryGetValue(Constants.Prefs.name, out var nameValue) && nameValue != null)
        {
            var cloudName = (string)nameValue;
            if (cloudName != GetUserName())
            {
                if (l.GetBool(NamePendingKey)) Log.Info("online: the player renamed the character since the record was written; the new name goes to the record");
                else if (IsAcceptableName(cloudName)) SetLocalName(cloudName);
                else Log.Warning("online: the record's name is not a name the game shows; the local name is kept");
            }
        }
        string pushedName = GetUserName();
        Update(RecordFields(), sent => { if (sent && GetUserName() == pushedName) L.SetBool(NamePendingKey, false); });
        lastSync = SyncOutcome.Merged;
    }

    /// <summary>A first sign-in: the record starts in the entry tier with no points, under the stored name and costume.</summary>
    public void CreateRecord()
    {
        var l = L;
        l.SetLong(Constants.Leaderboard.weeklyLeaderboardTier, CloudConst.DEFAULT_TIER);
        l.SetLong(Constants.Leaderboard.weeklyScore, 0);
        l.SetLong(Constants.Leaderboard.allTimeScore, 0);
        var backend = Backend;
        var id = userLeaderboarDocRef;
        lastSync = SyncOutcome.Created;
        if (backend == null || id == null) return;
        var fields = RecordFields();
        Write("creating the leaderboard record", token => backend.OverwriteRecordAsync(id, fields, token));
    }

    private Dictionary<string, object> RecordFields() => new(StringComparer.Ordinal)
    {
        [Constants.Prefs.name] = GetUserName(),
        [Constants.Leaderboard.weeklyLeaderboardTier] = GetUserTier(),
        [Constants.Leaderboard.weeklyScore] = GetUserWeeklyScore(),
        [Constants.Leaderboard.allTimeScore] = GetUserAllTimeScore(),
        [Constants.Leaderboard.costumeIDs] = GetUserCostumeIDs(),
    };

    private void CopyIfPresent(Dictionary<string, object?> C, string key)
    {
        if (!C.TryGetValue(key, out var value) || value == null) return;
        long v = ConversionHelperToLong(value);
        if (L.GetLong(key) != v) L.SetLong(key, v);
    }

    /// <summary>Whether any field of the record differs from the local copy, each compared by its own kind.</summary>
    public bool HasConflict(Dictionary<string, object?> C)
    {
        var l = L;
        foreach (var (key, value) in C)
        {
            switch (value)
            {
                case bool b:
                    if ((UserController.store.GetKind(key) == Engine.Storage.PreferenceKind.Int && UserController.store.GetInt(key) == 1) != b) return true;
                    break;
                case int i:
                    if (l.GetInt(key) != i) return true;
                    break;
                case long n:
                    if (l.GetLong(key) != n) return true;
                    break;
                case string s:
                    if (l.GetString(key) != s) return true;
                    break;
                case IList list:
                    var local = l.GetIntArray(key);
                    if (local.Length != list.Count) return true;
                    for (int k = 0; k < local.Length; k++)
                    {
                        if (!int.TryParse(Convert.ToString(list[k], CultureInfo.InvariantCulture), NumberStyles.Integer, CultureInfo.InvariantCulture, out int e) || e != local[k])
                            return true;
                    }
                    break;
            }
        }
        return false;
    }

    /// <summary>A 64-bit record value; anything else ends the sync.</summary>
    private static long ConversionHelperToLong(object? value) => value switch
    {
        long l => l,
        int i => i,
        _ => throw new InvalidCastException($"expected a 64-bit integer, got {(value == null ? "nothing" : value.GetType().Name)}"),
    };

    // ---- requests ----

    public void GetWeeklyLeaderboard()
    {
        if (!Online) { weeklyLeaderboardUpdate?.Invoke(null, LeaderboardReturnState.offline); return; }
        if (!isAuthenticated) { weeklyLeaderboardUpdate?.Invoke(null, LeaderboardReturnState.unauthenticated); return; }
        if (leaderboardColRef == null) return;
        var backend = Backend!;
        long tier = GetUserTier();
        CloudCalls.Run("the weekly leaderboard", token => backend.QueryTierAsync(tier, CloudConst.WEEKLY_LEADERBOARD_MAX_COUNT, token), result =>
        {
            if (!result.Success || result.Value == null) { weeklyLeaderboardUpdate?.Invoke(null, LeaderboardReturnState.unknown); return; }
            LeaderboardMap map;
            try
            {
                map = BuildWeeklyMap(result.Value, tier);
            }
            catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
            {
                Log.Warning($"online: the weekly leaderboard could not be read ({e.Message})");
                weeklyLeaderboardUpdate?.Invoke(null, LeaderboardReturnState.unknown);
                return;
            }
            leaderboardData.weeklyLeaderboardDict = map;
            weeklyLeaderboardUpdate?.Invoke(map, LeaderboardReturnState.success);
        });
    }

    /// <summary>The tier's records in the order given, at most 50, skipping any of another tier or without an id.</summary>
    public static LeaderboardMap BuildWeeklyMap(IReadOnlyList<CloudRecord> records, long tier)
    {
        var map = new LeaderboardMap();
        for (int i = 0; i < records.Count && map.Count < CloudConst.WEEKLY_LEADERBOARD_MAX_COUNT; i++)
        {
            var record = records[i];
            if (record == null || string.IsNullOrEmpty(record.Id) || record.Fields == null) continue;
            var entry = ToEntry(record.Fields);
            if (entry.qevWeeklyTier != tier) continue;
            map.Add(record.Id, entry);
        }
        return map;
    }

    /// <summary>An entry from a record's fields: known fields of the right kind are taken, the rest keep their defaults.</summary>
    public static PlayerLeaderboardData ToEntry(Dictionary<string, object?> fields)
    {
        var e = new PlayerLeaderboardData();
        foreach (var (key, value) in fields)
        {
            switch (key)
            {
                case Constants.Leaderboard.costumeIDs: e.qevCostumeIDs = value as List<object?>; break;
                case Constants.Prefs.name: e.qevPlayerName = value as string; break;
                case Constants.Leaderboard.weeklyLeaderboardTier: e.qevWeeklyTier = AsLong(value); break;
                case Constants.Leaderboard.weeklyScore: e.qevWeeklyScore = AsLong(value); break;
                case Constants.Leaderboard.allTimeScore: e.qevAllTimeScore = AsLong(value); break;
                case Constants.Leaderboard.lastWeekScore: e.qevLastWeekScore = AsLong(value); break;
                case Constants.Leaderboard.lastWeekTier: e.qevLastWeekTier = AsLong(value); break;
                case Constants.Leaderboard.lastWeekTierPosition: e.qevLastWeekTierPosition = AsLong(value); break;
                case Constants.Leaderboard.lastWeekPosition: e.qevLastWeekPosition = AsLong(value); break;
                case Constants.Leaderboard.isWeeklyReset: e.qevIsWeeklyReset = value is true; break;
            }
        }
        return e;
    }

    private static long AsLong(object? value) => value switch { long l => l, int i => i, _ => 0 };

    public void GetAllTimeSocialLeaderboard()
    {
        if (!Online) { allTimeSocialLeaderboardUpdate?.Invoke(null, LeaderboardReturnState.offline); return; }
        var auth = GameObject.FindObjectOfType<AuthController>();
        if (auth == null || !auth.isSignedInSocial) { allTimeSocialLeaderboardUpdate?.Invoke(null, LeaderboardReturnState.unauthenticated); return; }
        var backend = Backend!;
        string board = leaderboardId;
        CloudCalls.Run("the all-time leaderboard", token => backend.LoadAllTimeScoresAsync(board, CloudConst.ALL_TIME_PAGE, token), result =>
        {
            if (!result.Success || result.Value == null) { allTimeSocialLeaderboardUpdate?.Invoke(null, LeaderboardReturnState.unknown); return; }
            var map = new LeaderboardMap();
            var ids = new List<string>();
            foreach (var score in result.Value)
            {
                if (map.Count >= CloudConst.ALL_TIME_PAGE) break;
                if (string.IsNullOrEmpty(score.PlayerId) || map.TryGetValue(score.PlayerId, out _)) continue;
                map.Add(score.PlayerId, new PlayerLeaderboardData { qevAllTimeLeaderboardRank = score.Rank, qevAllTimeScore = score.Value });
                ids.Add(score.PlayerId);
            }
            // A board nobody has scored on yet is an empty list, not a request left waiting for ever.
            if (ids.Count == 0)
            {
                leaderboardData.allTimeSocialleaderboardDict = map;
                allTimeSocialLeaderboardUpdate?.Invoke(map, LeaderboardReturnState.success);
                return;
            }
            CloudCalls.Run("the all-time players' names", token => backend.LoadUserProfilesAsync(ids, token), profiles =>
            {
                if (!profiles.Success) { allTimeSocialLeaderboardUpdate?.Invoke(null, LeaderboardReturnState.unknown); return; }
                // Names that did not come show as unnamed rather than leaving the list on "Loading..." for ever.
                foreach (var p in profiles.Value ?? Array.Empty<PlayerProfileName>())
                    if (p.PlayerId != null && map.TryGetValue(p.PlayerId, out var entry)) entry.qevPlayerName = p.DisplayName;
                leaderboardData.allTimeSocialleaderboardDict = map;
                allTimeSocialLeaderboardUpdate?.Invoke(map, LeaderboardReturnState.success);
            });
        });
    }

    // ---- a round's points and the costume ----

    public void UpdateUserScore(long score)
    {
        long weekly = unchecked(GetUserWeeklyScore() + score);
        long allTime = unchecked(GetUserAllTimeScore() + score);
        if (HasRecord)
        {
            Update(new Dictionary<string, object>
            {
                [Constants.Leaderboard.weeklyScore] = weekly,
                [Constants.Leaderboard.allTimeScore] = allTime,
            });
        }
        SetUserWeeklyScore(weekly);
        SetUserAllTimeScore(allTime);
        var backend = Backend;
        var auth = GameObject.FindObjectOfType<AuthController>();
        if (backend != null && auth != null && auth.isSignedInSocial) ReportAllTimeScore(backend, allTime);
    }

    // Apart, so the call's captured values are made only when it is sent, not on every booking.
    private static void ReportAllTimeScore(ICloudBackend backend, long allTime)
    {
        string board = leaderboardId;
        CloudCalls.FireAndForget("reporting the all-time score", token => backend.ReportScoreAsync(board, allTime, token));
    }

    public void SetUserCostumeIDs(ReadOnlySpan<int> costumeIDs)
    {
        L.SetIntArray(Constants.Leaderboard.costumeIDs, costumeIDs);
        isCostumeIDsUpdated = true;
    }

    public void SaveUserCostumeIDsToDB()
    {
        if (!isCostumeIDsUpdated) return;
        Update(new Dictionary<string, object> { [Constants.Leaderboard.costumeIDs] = GetUserCostumeIDs() });
        isCostumeIDsUpdated = false;
    }

    /// <summary>The player renamed the character: the game services' display name and the record follow.</summary>
    public void SetUserName(string name)
    {
        var backend = Backend;
        if (backend != null && GameManager.device.InternetReachable)
            CloudCalls.FireAndForget("renaming the local player", token => backend.SetLocalPlayerDisplayNameAsync(name, token));
        // Until the record has the new name, the next sync keeps the player's choice instead of the record's old one.
        L.SetBool(NamePendingKey, true);
        Update(new Dictionary<string, object> { [Constants.Prefs.name] = name }, sent => { if (sent && GetUserName() == name) L.SetBool(NamePendingKey, false); });
    }

    /// <summary>A rename the record has not taken yet (bool).</summary>
    public const string NamePendingKey = "qevPlayerNamePending";

    /// <summary>Whether record updates go anywhere: a backend and the signed-in player's record.</summary>
    private bool HasRecord => Backend != null && userLeaderboarDocRef != null;

    /// <summary>Updates listed fields of the player's record, when there is one; nobody waits for it.</summary>
    private void Update(Dictionary<string, object> fields, Action<bool>? done = null)
    {
        var backend = Backend;
        var id = userLeaderboarDocRef;
        if (backend == null || id == null) return;
        Write("updating the leaderboard record", token => backend.UpdateRecordAsync(id, fields, token), done);
    }

    /// <summary>Record writes go out one after the other, in the order the game made them (an update never overtakes the creation).</summary>
    private void Write(string what, Func<CancellationToken, Task> write, Action<bool>? done = null)
    {
        var previous = lastWrite;
        lastWrite = CloudCalls.FireAndForget(what, async token =>
        {
            await previous.ConfigureAwait(false);
            await write(token).ConfigureAwait(false);
        }, done);
    }

    // ---- the local copy ----

    public string GetUserName() => L.GetString(Constants.Prefs.name);
    public long GetUserTier() => L.GetLong(Constants.Leaderboard.weeklyLeaderboardTier, CloudConst.DEFAULT_TIER);
    public long GetUserWeeklyScore() => L.GetLong(Constants.Leaderboard.weeklyScore);
    public long GetUserAllTimeScore() => L.GetLong(Constants.Leaderboard.allTimeScore);
    public int[] GetUserCostumeIDs() => L.GetIntArray(Constants.Leaderboard.costumeIDs);
    public long GetUserLastWeekTierPosition() => L.GetLong(Constants.Leaderboard.lastWeekTierPosition);
    public bool GetUserWeeklyResetState() => L.GetBool(Constants.Leaderboard.isWeeklyReset);
    public void SetUserWeeklyScore(long score) => L.SetLong(Constants.Leaderboard.weeklyScore, score);
    public void SetUserAllTimeScore(long score) => L.SetLong(Constants.Leaderboard.allTimeScore, score);

    private void SetLocalName(string name)
    {
        var profile = PlayerProfileManager.instance;
        if (profile != null) profile.SetPlayerName(name);
        else L.SetString(Constants.Prefs.name, name);
    }

    /// <summary>1 to 16 characters, none of them control or markup characters.</summary>
    public static bool IsAcceptableName(string name)
    {
        if (name.Length == 0 || name.Length > MaxNameLength) return false;
        foreach (char c in name)
            if (char.IsControl(c) || c is '<' or '>' or '{' or '}' || char.IsSurrogate(c)) return false;
        return true;
    }
}

public enum SyncOutcome
{
    None = 0,
    ReadFailed = 1,
    Created = 2,
    Agreed = 3,
    Merged = 4,
    Stopped = 5,
}
