using System.Globalization;
using TavroParty.Core;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Randomness;
using TavroParty.Util;

namespace TavroParty.Online;

/// <summary>
/// One tab's list: the weekly podium of three (weekly only), a row per further entry in the map's order,
/// and the player's own row, which shows a rank once the list holds an entry with the player's name and score.
/// </summary>
public class SubLeaderboardView : Component
{
    public const int WeeklyLimit = 50;
    public const int AllTimeLimit = 100;

    public GameObject? leaderboardItemTemplate;
    public Transform? leaderboardItemsParent;
    public LeaderboardTopPlayer? player1st, player2nd, player3rd;
    public LeaderboardItem? playerScoreItem;
    /// <summary>Shown over the list when a filled list has no entries.</summary>
    public GameObject? emptyNote;
    [NonCopied] public string usersOwnName = "";
    [NonCopied] public long usersOwnScore;

    [NonCopied] private readonly List<LeaderboardItem> rows = new();

    /// <summary>The rows shown, in order.</summary>
    public IReadOnlyList<LeaderboardItem> Rows => rows;

    public void RemoveAllEntries()
    {
        for (int i = 0; i < rows.Count; i++)
            if (rows[i] != null && !rows[i].IsDestroyed) GameObject.Destroy(rows[i].gameObject);
        rows.Clear();
        emptyNote?.SetActive(false);
        player1st?.ResetItem();
        player2nd?.ResetItem();
        player3rd?.ResetItem();
    }

    public void UpdateLeaderboard(LeaderboardMap? map, LeaderboardScope scope)
    {
        emptyNote?.SetActive(map != null && map.Count == 0);
        if (map == null) return;
        int limit = scope == LeaderboardScope.Weekly ? WeeklyLimit : AllTimeLimit;
        int i = 0;
        foreach (var (_, entry) in map)
        {
            if (i > limit) break;
            string? name = entry.qevPlayerName;
            long raw = scope == LeaderboardScope.Weekly ? entry.qevWeeklyScore : entry.qevAllTimeScore;
            // Scores are shown at single precision, as the boards have always shown them.
            long score = (long)(float)raw;
            var costume = GetCostumeIDsArray(entry.qevCostumeIDs);
            if (!string.IsNullOrEmpty(usersOwnName) && usersOwnName == name && (long)(float)usersOwnScore == score)
                UpdatePlayerLeaderboadItem(usersOwnName, i + 1, usersOwnScore, scope);
            var podium = scope == LeaderboardScope.Weekly ? Podium(i) : null;
            if (podium != null)
            {
                podium.gameObject.SetActive(true);
                podium.UpdateItem(name, score);
                podium.SetPortrait(costume);
            }
            else if (leaderboardItemTemplate != null && leaderboardItemsParent != null)
            {
                var row = GameObject.Instantiate(leaderboardItemTemplate, leaderboardItemsParent);
                row.SetActive(true);
                var item = row.GetComponent<LeaderboardItem>()!;
                rows.Add(item);
                item.SetValues(i % 2 + 1, i % 3 + 1, i + 1, name, score, scope == LeaderboardScope.AllTime);
                item.SetPortrait(costume);
            }
            i++;
        }
    }

    private LeaderboardTopPlayer? Podium(int i) => i switch { 0 => player1st, 1 => player2nd, 2 => player3rd, _ => null };

    public void UpdatePlayerLeaderboadItem(string name, int rank, long score, LeaderboardScope scope)
    {
        usersOwnScore = score;
        usersOwnName = name;
        var profile = PlayerProfileManager.instance;
        if (playerScoreItem == null || profile == null) return;
        playerScoreItem.SetValues(1, 1, rank, name, score, scope == LeaderboardScope.AllTime);
        // The player's own look on both tabs (all-time entries carry no costume, but the player's own row can).
        playerScoreItem.portraitIcon?.SetAvatar(profile.GetGenderID() != 0 ? Costumes.ItemGender.Female : Costumes.ItemGender.Male,
                profile.GetSkinToneID(), profile.GetTorsoID(), profile.GetHairStyleID(), profile.GetHeadID());
    }

    /// <summary>Five costume values read through their text; a missing or short list, or a value out of its range, is made up at random.</summary>
    public static int[] GetCostumeIDsArray(IList<object?>? list)
    {
        var ids = new int[5];
        bool given = list != null && list.Count > 4;
        for (int k = 0; k < 5; k++)
        {
            int value = -1;
            if (given && !int.TryParse(Convert.ToString(list![k], CultureInfo.InvariantCulture), NumberStyles.Integer, CultureInfo.InvariantCulture, out value)) value = -1;
            ids[k] = InRange(k, value) ? value : RandomValue(k);
        }
        return ids;
    }

    private static bool InRange(int slot, int v) => slot switch
    {
        0 => v is >= 0 and <= 1,
        1 => v is >= 0 and <= 2,
        2 => v is >= 27 and <= 47,
        3 => v is >= 0 and <= 5,
        _ => v is >= 6 and <= 26,
    };

    private static int RandomValue(int slot) => slot switch
    {
        0 => Rand.value > 0.5f ? 0 : 1,
        1 => Rand.Range(0, 3),
        2 => Rand.Range(27, 48),
        3 => Rand.Range(0, 6),
        _ => Rand.Range(6, 27),
    };
}

/// <summary>The three-page walk through the leaderboard on the first visit; each page closes with its own button.</summary>
public class LeaderboardTutorial : Component
{
    public GameObject? screen1, screen2, screen3;

    [NonCopied] private Engine.Sequences.Sequence? running;

    protected override void OnEnable()
    {
        Stop();
        screen1?.SetActive(false);
        screen2?.SetActive(false);
        screen3?.SetActive(false);
    }

    protected override void OnDisable() => Stop();

    public void StartTutorial()
    {
        if (screen1 == null || screen2 == null || screen3 == null) return;
        Stop();
        running = StartSequence(Pages());
    }

    private System.Collections.IEnumerator Pages()
    {
        foreach (var page in new[] { screen1!, screen2!, screen3! })
        {
            Menus.MenuSounds.Play(Constants.Audios.MGCommon_PopupWoosh);
            page.SetActive(true);
            while (page.activeSelf) yield return null;
        }
        Menus.MenuSounds.Play(Constants.Audios.MGCommon_PopupWoosh);
        running = null;
        gameObject.SetActive(false);
        PlayerProfileManager.instance?.SetLeaderboardTutorialSeen(true);
    }

    private void Stop()
    {
        if (running != null) StopSequence(running);
        running = null;
    }
}
