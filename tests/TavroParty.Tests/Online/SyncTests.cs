/*
 * Checks how sign-in reconciles a player's cloud record with the local copy, and how a new name
 * travels between the two. A test puts a record under the user's id in FakeCloud, seeds the local
 * values through the StartSignedIn callback or the store, and lets the sync run. Where writes
 * matter it waits until CloudCalls has nothing running or queued, then compares the local getters,
 * the record and the list of writes. The pending-name flag decides whose name wins: with it set
 * the local name goes up, without it the record's name comes down.
 */
using TavroParty.Core;
using TavroParty.Online;

namespace TavroParty.Tests.Online;

/// <summary>The reconciliation of a returning player's record with the local copy at sign-in.</summary>
public class SyncTests
{
    /// <summary>
    /// Builds a cloud record whose defaults equal the local values of the merge test, so a case
    /// passes just the field it wants to differ. Whole numbers are longs and the costume is a list
    /// of objects, the types the tests also expect when reading records back.
    /// </summary>
    private static Dictionary<string, object?> Record(long weekly = 50, long allTime = 900, string name = "Zoe", bool reset = false, List<object?>? costume = null) => new()
    {
        ["qevPlayerName"] = name,
        ["qevCostumeIDs"] = costume ?? new List<object?> { 1L, 2L, 30L, 4L, 7L },
        ["qevWeeklyTier"] = 10L,
        ["qevWeeklyScore"] = weekly,
        ["qevAllTimeScore"] = allTime,
        ["qevIsWeeklyReset"] = reset,
    };

    /// <summary>
    /// The names select a branch in both switches of the test below: the first prepares the data
    /// and the second checks the result. A new case needs an entry in both, or it passes without
    /// checking anything.
    /// </summary>
    public static TheoryData<string> Cases => new() { "agree", "local wins", "cloud wins", "reset week", "costume from the cloud", "costume kept", "name" };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_sync_merges_as_the_week_and_the_totals_say(string @case)
    {
        var cloud = new FakeCloud { currentUser = "user-1" };
        long localWeekly = 50, localAllTime = 900;
        int[] localCostume = { 1, 2, 30, 4, 7 };
        string localName = "Zoe";
        switch (@case)
        {
            case "agree": cloud.records["user-1"] = Record(); break;
            // The higher all-time total wins whichever side holds it: 1200 against 900 here, and
            // the reverse in the next case. Both must end with 1200 on both sides.
            case "local wins": localAllTime = 1200; cloud.records["user-1"] = Record(allTime: 900); break;
            case "cloud wins": cloud.records["user-1"] = Record(allTime: 1200); break;
            // The 4000 weekly points belong to the week that has ended, so the reset flag must
            // bring them to 0 locally and in the record.
            case "reset week": cloud.records["user-1"] = Record(weekly: 4000, reset: true); break;
            // An empty local costume means none has been chosen here, so the record's costume is
            // taken. The weekly 60 against the local 50 keeps the two sides from simply agreeing.
            case "costume from the cloud": localCostume = Array.Empty<int>(); cloud.records["user-1"] = Record(weekly: 60); break;
            // A local costume that is not empty beats the record's different one and is written up
            // to it.
            case "costume kept": localCostume = new[] { 0, 1, 28, 3, 6 }; cloud.records["user-1"] = Record(weekly: 60); break;
            case "name": cloud.records["user-1"] = Record(name: "Maxi"); break;
        }
        var resets = new List<bool>();
        using var game = new OnlineFixture(cloud);
        game.StartSignedIn(p =>
        {
            p.SetPlayerName(localName);
            var u = p.userController;
            u.SetLong(Constants.Leaderboard.weeklyLeaderboardTier, 10);
            u.SetLong(Constants.Leaderboard.weeklyScore, localWeekly);
            u.SetLong(Constants.Leaderboard.allTimeScore, localAllTime);
            u.SetIntArray(Constants.Leaderboard.costumeIDs, localCostume);
            // Subscribed in the set-up callback, so the handler is in place before the sync raises
            // the event.
            game.Leaderboard.userWeeklyReset += resets.Add;
        });
        // Writes to the cloud go on after the sign-in, so the record is read only when no call is
        // running or queued.
        game.WaitFor(() => CloudCalls.Running == 0 && CloudCalls.Queued == 0);
        var lb = game.Leaderboard;
        var record = cloud.records["user-1"];
        switch (@case)
        {
            case "agree":
                Assert.Equal(SyncOutcome.Agreed, lb.lastSync);
                // Two equal sides must cost no write at all, yet the reset event is still raised,
                // with false.
                Assert.Empty(cloud.writes);
                Assert.Equal(new[] { false }, resets);
                break;
            case "local wins":
            case "cloud wins":
                Assert.Equal(SyncOutcome.Merged, lb.lastSync);
                Assert.Equal(1200, lb.GetUserAllTimeScore());
                Assert.Equal(1200L, record["qevAllTimeScore"]);
                break;
            case "reset week":
                Assert.Equal(new[] { true }, resets);
                Assert.Equal(0, lb.GetUserWeeklyScore());
                // The local reset state stays true after the sync while the record's flag is
                // cleared, so the next sync does not reset the same week again.
                Assert.True(lb.GetUserWeeklyResetState());
                Assert.Equal(false, record["qevIsWeeklyReset"]);
                Assert.Equal(0L, record["qevWeeklyScore"]);
                break;
            case "costume from the cloud":
                Assert.Equal(new[] { 1, 2, 30, 4, 7 }, lb.GetUserCostumeIDs());
                break;
            case "costume kept":
                Assert.Equal(new[] { 0, 1, 28, 3, 6 }, lb.GetUserCostumeIDs());
                Assert.Equal(new object?[] { 0L, 1L, 28L, 3L, 6L }, (List<object?>)record["qevCostumeIDs"]!);
                break;
            case "name":
                Assert.Equal("Maxi", lb.GetUserName());
                // The record's name must reach the profile as well as the leaderboard's copy, as
                // the two are read separately.
                Assert.Equal("Maxi", game.Profile.GetPlayerName());
                break;
        }
    }

    /// <summary>
    /// A text and a null where a number belongs, a fraction where a whole number belongs, and a
    /// text where a list belongs.
    /// </summary>
    public static TheoryData<string, object?> BadFields => new()
    {
        { "qevWeeklyTier", "ten" },
        { "qevWeeklyTier", null },
        { "qevAllTimeScore", 12.5 },
        { "qevCostumeIDs", "not a list" },
    };

    [Theory]
    [MemberData(nameof(BadFields))]
    public void A_record_with_a_field_of_the_wrong_kind_ends_the_sync_quietly_and_keeps_the_local_totals(string field, object? value)
    {
        var cloud = new FakeCloud { currentUser = "user-1" };
        var record = Record(allTime: 5000);
        record["qevCostumeIDs"] = new List<object?> { 1L };
        // Overwrites one field after the good ones are set, so the row's bad value is the record's
        // single fault.
        record[field] = value;
        cloud.records["user-1"] = record;
        using var game = new OnlineFixture(cloud);
        game.StartSignedIn(p => p.userController.SetLong(Constants.Leaderboard.allTimeScore, 700));
        Assert.Equal(SyncOutcome.Stopped, game.Leaderboard.lastSync);
        // Both totals are accepted, as the bad field may be met before or after the record's 5000
        // is taken over. A damaged or zero total is not.
        Assert.True(game.Leaderboard.GetUserAllTimeScore() is 700 or 5000);
        // The stopped sync must not replace the record with local data, or one bad field would
        // cost the player the good ones.
        Assert.DoesNotContain(cloud.writes, w => w.kind == "overwrite");
    }

    [Theory]
    [InlineData(-3L)]
    [InlineData(11L)]
    public void A_tier_outside_one_to_ten_is_not_believed(long tier)
    {
        var cloud = new FakeCloud { currentUser = "user-1" };
        var record = Record();
        record["qevWeeklyTier"] = tier;
        cloud.records["user-1"] = record;
        using var game = new OnlineFixture(cloud);
        // The local tier of 4 is valid and differs from the record's value, so the 4 below shows
        // that the record's tier was ignored, not clamped to 1 or 10.
        game.StartSignedIn(p => p.userController.SetLong(Constants.Leaderboard.weeklyLeaderboardTier, 4));
        Assert.Equal(4, game.Leaderboard.GetUserTier());
    }
}

/// <summary>
/// Follows a rename to its three places: the game services' display name, the cloud record and the
/// pending flag. The flag must be cleared once the record has the name; left set, it would make the
/// local name win at later syncs too.
/// </summary>
public class RenameTests
{
    [Fact]
    public void A_rename_in_the_settings_reaches_the_game_services_and_the_record_so_the_next_sync_keeps_it()
    {
        var cloud = new FakeCloud { currentUser = "user-1" };
        cloud.records["user-1"] = new() { ["qevPlayerName"] = "Zoe", ["qevWeeklyTier"] = 10L, ["qevWeeklyScore"] = 0L, ["qevAllTimeScore"] = 0L };
        using var game = new OnlineFixture(cloud);
        game.StartSignedIn(p => p.SetPlayerName("Zoe"));
        game.Menus.TapAndSettle("Canvas/BottomBar/SettingsTab");
        game.Menus.TapAndSettle("Canvas/SettingsScreen/Panel/NameRow/ChangeNameButton", 0.8f);
        var dialog = game.Menus.Screen<TavroParty.Menus.PlayerNameSettingScreen>();
        dialog.inputField!.text = "Maxi";
        game.Menus.Tap("Canvas/DialogLayer/PlayerNameSettingScreen/CardHolder/OkButton");
        // The tap starts the cloud calls but does not wait for them, so the checks below need the
        // calls to have drained.
        game.WaitFor(() => CloudCalls.Running == 0 && CloudCalls.Queued == 0);
        Assert.Equal("Maxi", cloud.displayName);
        Assert.Equal("Maxi", cloud.records["user-1"]["qevPlayerName"]);
        Assert.Equal(0, Core.UserController.store.GetInt(LeaderboardController.NamePendingKey));
    }

    [Fact]
    public void A_rename_made_offline_wins_over_the_records_old_name_at_the_next_sync()
    {
        var cloud = new FakeCloud { currentUser = "user-1" };
        cloud.records["user-1"] = new() { ["qevPlayerName"] = "Zoe", ["qevWeeklyTier"] = 10L, ["qevWeeklyScore"] = 0L, ["qevAllTimeScore"] = 0L };
        var store = new Engine.Storage.MemoryPreferenceStore();
        // Renamed while the server was away: the name is pending.
        store.SetString(Core.Constants.Prefs.name, "Maxi");
        // Without this flag the record's "Zoe" would replace the local name, as in the "name" case
        // of the sync test.
        store.SetInt(LeaderboardController.NamePendingKey, 1);
        using var game = new OnlineFixture(cloud, store);
        game.StartSignedIn();
        game.WaitFor(() => CloudCalls.Running == 0 && CloudCalls.Queued == 0);
        Assert.Equal("Maxi", game.Profile.GetPlayerName());
        Assert.Equal("Maxi", cloud.records["user-1"]["qevPlayerName"]);
        Assert.Equal(0, store.GetInt(LeaderboardController.NamePendingKey));
    }
}
