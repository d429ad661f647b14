/*
 * Drives the player profile through launches of the game fixture and checks what it loads,
 * defaults and writes back. A test usually puts values into the preference store, calls Launch,
 * acts on the profile, then compares getters with the raw store keys. Stored values have to be in
 * place before Launch, because loading happens there. A later launch is played by a new fixture
 * over the same store or a reopened database file. Per-minigame arrays hold FoodOrNotFood at 0,
 * FloorIsLava at 1 and RiskyRiver at 2.
 */
using System.Text.RegularExpressions;
using TavroParty.Core;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Storage;
using TavroParty.Framework;
using TavroParty.Online;
using TavroParty.Services;
using TavroParty.Tests.Support;

namespace TavroParty.Tests;

public class PlayerProfileTests
{
    [Fact]
    public void A_first_launch_creates_the_default_profile()
    {
        var game = new GameFixture();
        game.Launch();
        var p = game.Profile;

        // The four hexadecimal digits come from the random source, so the shape is checked here
        // and the exact name only against the store.
        Assert.Matches(new Regex("^Player[0-9A-F]{4}$"), p.GetPlayerName());
        Assert.Equal(p.GetPlayerName(), game.Store.GetString(Constants.Prefs.name));
        Assert.Equal(100, p.GetStandardCurrency());
        Assert.Equal(0, p.GetPremiumCurrency());
        Assert.Equal(0, p.GetPlayerXP());
        Assert.Equal(1, p.GetPlayerRank());
        Assert.Equal(1, p.GetXPMultiplier());
        Assert.Equal(new[] { 0, 0, 0 }, p.minigameSessionsAllTIme);
        Assert.Equal(new[] { 0, 0, 0 }, p.minigameScores);
        Assert.Equal(new[] { 0, 0, 0 }, p.minigameStars);
        Assert.Equal(new[] { 50000, 50000, 50000 }, p.minigameTavroHighscores);
        // The costume inventory owns the default and exclusive items from the first start.
        Assert.Equal(new[] { 6, 27, 48, 26, 47, 68 }, p.GetUnlockedCostumeItemIDs());
        Assert.Equal(new DateTime(1970, 1, 1), p.GetAdsPrivacyLastAppearance());
        Assert.Equal(1, p.GetAppLaunchCount());
        Assert.Equal(0, p.GetFirstLaunchOffset());
        Assert.Equal(1, game.Store.GetInt(Constants.Stats.appLaunchCount));
        Assert.Equal(0, game.Store.GetInt(Constants.Stats.firstLaunchOffset));
        Assert.Equal("", p.GetUserID());
    }

    [Fact]
    public void Generated_names_follow_the_seeded_random_source()
    {
        // Builds and launches a separate game per call, so two calls with seed 3 must generate the
        // same name from scratch.
        string NameWithSeed(int seed)
        {
            var g = new GameFixture(seed: seed);
            g.Launch();
            return g.Profile.GetPlayerName();
        }
        Assert.Equal(NameWithSeed(3), NameWithSeed(3));
        Assert.NotEqual(NameWithSeed(3), NameWithSeed(4));
    }

    [Fact]
    public void A_stored_empty_name_is_replaced_and_a_stored_name_is_kept()
    {
        var game = new GameFixture();
        game.Store.SetString(Constants.Prefs.name, "");
        game.Launch();
        Assert.StartsWith("Player", game.Profile.GetPlayerName());

        // A separate fixture, because the name is settled at launch and the first game has already
        // launched.
        var named = new GameFixture();
        named.Store.SetString(Constants.Prefs.name, "Zoe");
        named.Launch();
        Assert.Equal("Zoe", named.Profile.GetPlayerName());
    }

    [Fact]
    public void Every_value_survives_closing_and_reopening_the_store_file()
    {
        string folder = Directory.CreateTempSubdirectory("tavro-profile-").FullName;
        string path = Path.Combine(folder, "preferences.db");
        // A local time, so that the kind has to survive storage as well as the ticks.
        var lastSeen = new DateTime(2025, 2, 3, 4, 5, 6, DateTimeKind.Local);
        try
        {
            // Leaving this block closes the database, so the second block sees just what reached
            // the file.
            using (var store = SqlitePreferenceStore.Open(path))
            {
                var game = new GameFixture(store);
                game.Launch();
                var p = game.Profile;
                p.SetPlayerName("Ana");
                p.SetPlayerXP(1200);
                p.SetPendingXPAddition(5);
                p.SetXPMultiplier(2);
                // The currencies are set through the currency manager and read back through the
                // profile, which ties the two together.
                GameManager.instance!.currencyManager.SetStandardCurrency(12345);
                GameManager.instance!.currencyManager.SetPremiumCurrency(7);
                p.SetGenderID(1); p.SetSkinToneID(2); p.SetHairStyleID(3); p.SetHeadID(10); p.SetTorsoID(11); p.SetLegsID(12);
                // Leaves out four of the six starting items, so the next launch has to append 27,
                // 48, 26 and 47 without repeating 6 and 68.
                p.SetUnlockedCostumeItemIDs(new[] { 0, 6, 68 });
                p.SetHideAppRaterPermanently(true);
                p.SetAdsPrivacyReplied(true);
                p.SetAdsPrivacyConsent(true);
                p.SetAdsPrivacyAppearanceCounter(4);
                p.SetAdsPrivacyLastAppearance(lastSeen);
                p.SetCharacterSelectComplete(true);
                p.SetLeaderboardTutorialSeen(true);
                p.SetPendingWeeklyLeaderboardReward(true);
                p.SetShowLeaderboardRewardsTip(true);
                p.SetMuteAudio(true);
                p.SetMuteVibration(true);
                // ToBinary keeps the kind in the top bits of the number, so losing the upper 32
                // bits would lose the UTC mark checked after reopening.
                p.SetCustomizeScreenAdTimestampHead(DateTime.UtcNow.ToBinary());
                // The sign bit and the lowest bit are the two that are set, so both 32-bit halves
                // must come back exactly, with no sign carried from one into the other.
                p.SetCustomizeScreenAdTimestampBody(long.MinValue + 1);
                // Too large for 32 bits: it is 1 × 4294967296 + 705032704.
                p.SetCustomizeScreenAdTimestampLegs(5000000000L);
                p.SetShowCustomizeIntroPopup(true);
                p.SetMinigameScore(900, MiniGame.RiskyRiver);
                p.IncrementMinigameStars(MiniGame.FloorIsLava);
                p.SetTavroHighscore(61000, MiniGame.FoodOrNotFood);
                p.IncrementMinigameSessionsCount(MiniGame.FloorIsLava);
            }

            using (var reopened = SqlitePreferenceStore.Open(path))
            {
                var game = new GameFixture(reopened);
                game.Launch();
                var p = game.Profile;
                Assert.Equal("Ana", p.GetPlayerName());
                Assert.Equal(1200, p.GetPlayerXP());
                Assert.Equal(5, p.GetPendingXPAddition());
                Assert.Equal(2, p.GetXPMultiplier());
                Assert.Equal(12345, p.GetStandardCurrency());
                Assert.Equal(7, p.GetPremiumCurrency());
                Assert.Equal((1, 2, 3, 10, 11, 12), (p.GetGenderID(), p.GetSkinToneID(), p.GetHairStyleID(), p.GetHeadID(), p.GetTorsoID(), p.GetLegsID()));
                // Stored IDs first, then the starting items the inventory adds at launch.
                Assert.Equal(new[] { 0, 6, 68, 27, 48, 26, 47 }, p.GetUnlockedCostumeItemIDs());
                Assert.True(p.GetHideAppRaterPermanently() && p.GetAdsPrivacyReplied() && p.GetAdsPrivacyConsent());
                Assert.Equal(4, p.GetAdsPrivacyAppearanceCounter());
                Assert.Equal(lastSeen, p.GetAdsPrivacyLastAppearance());
                // DateTime equality ignores the kind, so the comparison above would pass for a
                // time read back as unspecified; this line closes that gap.
                Assert.Equal(DateTimeKind.Local, p.GetAdsPrivacyLastAppearance().Kind);
                Assert.True(p.GetCharacterSelectComplete() && p.GetLeaderboardTutorialSeen() && p.GetPendingWeeklyLeaderboardReward() && p.GetShowLeaderboardRewardsTip());
                Assert.True(p.GetIsAudioMute() && p.GetIsVibrationMute());
                Assert.Equal(DateTimeKind.Utc, DateTime.FromBinary(p.GetCustomizeScreenAdTimestampHead()).Kind);
                Assert.Equal(long.MinValue + 1, p.GetCustomizeScreenAdTimestampBody());
                Assert.Equal(5000000000L, p.GetCustomizeScreenAdTimestampLegs());
                Assert.True(p.GetShowCustomizeIntroPopup());
                // RiskyRiver is index 2, so its 900 lands in the last place and the other two keep
                // their 0.
                Assert.Equal(new[] { 0, 0, 900 }, p.minigameScores);
                Assert.Equal(new[] { 0, 1, 0 }, p.minigameStars);
                Assert.Equal(new[] { 61000, 50000, 50000 }, p.minigameTavroHighscores);
                Assert.Equal(new[] { 0, 1, 0 }, p.minigameSessionsAllTIme);
                // The count lives in the file: one launch in each block makes 2.
                Assert.Equal(2, p.GetAppLaunchCount());
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The offset is the launch count minus one while character creation is unfinished: launches 1
    /// and 2 give 0 and 1. Creation is completed during the second launch, so the third counts on
    /// to 3 but leaves the offset at 1.
    /// </summary>
    [Fact]
    public void The_first_launch_offset_follows_the_launch_count_until_character_creation_is_finished()
    {
        // Shared by the three fixtures, which makes them successive launches of one installation.
        var store = new MemoryPreferenceStore();

        var first = new GameFixture(store);
        first.Launch();
        Assert.Equal((1, 0), (first.Profile.GetAppLaunchCount(), first.Profile.GetFirstLaunchOffset()));

        var second = new GameFixture(store);
        second.Launch();
        Assert.Equal((2, 1), (second.Profile.GetAppLaunchCount(), second.Profile.GetFirstLaunchOffset()));
        second.Profile.SetCharacterSelectComplete(true);

        var third = new GameFixture(store);
        third.Launch();
        Assert.Equal((3, 1), (third.Profile.GetAppLaunchCount(), third.Profile.GetFirstLaunchOffset()));
        Assert.Equal(3, store.GetInt(Constants.Stats.appLaunchCount));
        Assert.Equal(1, store.GetInt(Constants.Stats.firstLaunchOffset));
    }

    /// <summary>
    /// 41 shows the plain step, int.MaxValue - 1 the last step that still fits, and int.MaxValue
    /// the held value. An unchecked increment there would wrap to int.MinValue.
    /// </summary>
    [Theory]
    [InlineData(41, 42)]
    [InlineData(int.MaxValue - 1, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void The_launch_count_saturates_instead_of_wrapping(int stored, int expected)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(Constants.Stats.appLaunchCount, stored);
        var game = new GameFixture(store);
        game.Launch();
        Assert.Equal(expected, game.Profile.GetAppLaunchCount());
        Assert.Equal(expected, store.GetInt(Constants.Stats.appLaunchCount));
    }

    /// <summary>
    /// Short arrays are padded and long ones cut to three. A stored { 1, 2 } becomes { 1, 2, 50000
    /// } for the host's scores, and { 1, 2, 3, 4, 5 } keeps its first three.
    /// </summary>
    [Theory]
    [InlineData(new int[0], new[] { 50000, 50000, 50000 })]
    [InlineData(new[] { 70000 }, new[] { 70000, 50000, 50000 })]
    [InlineData(new[] { 1, 2 }, new[] { 1, 2, 50000 })]
    [InlineData(new[] { 1, 2, 3, 4, 5 }, new[] { 1, 2, 3 })]
    public void Host_high_scores_fill_missing_minigames_with_50000(int[] stored, int[] expected)
    {
        var game = new GameFixture();
        game.Store.SetString(Constants.Progress.minigameTavroScores, UserController.EncodeIntArray(stored));
        // The same array goes under the player's own scores, to show that the two differ in their
        // filler alone.
        game.Store.SetString(Constants.Progress.minigameScores, UserController.EncodeIntArray(stored));
        game.Launch();
        Assert.Equal(expected, game.Profile.minigameTavroHighscores);
        Assert.Equal(3, game.Profile.minigameScores.Length);
        // The player's scores are padded with 0, so { 70000 } becomes { 70000, 0, 0 }. The
        // Math.Max matters for five stored values, where Repeat would throw on a count of -2.
        Assert.Equal(stored.Take(3).Concat(Enumerable.Repeat(0, Math.Max(0, 3 - stored.Length))), game.Profile.minigameScores);
    }

    [Fact]
    public void Setters_write_through_at_once_with_their_encodings()
    {
        var game = new GameFixture();
        game.Launch();
        var p = game.Profile;

        p.SetMuteAudio(true);
        Assert.Equal(1, game.Store.GetInt(Constants.Prefs.muteAudio));
        p.SetCustomizeScreenAdTimestampLegs(5000000000L);
        // A 64-bit value is kept as two integers under suffixed keys: 5000000000 - 4294967296
        // leaves 705032704 for the low half and 1 for the high half.
        Assert.Equal(705032704, game.Store.GetInt(Constants.Prefs.customizeScreenAdTimestampLegs + "_lowBits"));
        Assert.Equal(1, game.Store.GetInt(Constants.Prefs.customizeScreenAdTimestampLegs + "_highBits"));
        p.SetMinigameScore(3, MiniGame.FloorIsLava);
        // Expecting the whole array shows that setting one minigame's score rewrites the full
        // entry, with the others still 0.
        Assert.Equal(UserController.EncodeIntArray(new[] { 0, 3, 0 }), game.Store.GetString(Constants.Progress.minigameScores));
        p.AddToPlayerXP(250);
        Assert.Equal(250, game.Store.GetInt(Constants.Prefs.xp));
        // From 0 XP, 250 is enough to leave rank 1; the exact threshold is not pinned here.
        Assert.Equal(2, p.GetPlayerRank());

        var fresh = new[] { 4, 5 };
        p.SetUnlockedCostumeItemIDs(fresh);
        Assert.Equal(fresh, p.GetUnlockedCostumeItemIDs());
        // Pins the literal stored text. The score check above goes through the encoder itself, so
        // it would still pass if the format changed and stores already written became unreadable.
        Assert.Equal("AQQAAAAFAAAA", game.Store.GetString(Constants.Progress.unlockedCostumeItems));
    }

    [Fact]
    public void The_first_food_or_not_food_round_points_to_the_customize_screen_and_others_do_not()
    {
        var game = new GameFixture();
        game.Launch();
        var p = game.Profile;

        // Another minigame is played first, to show that the pointer belongs to FoodOrNotFood and
        // not to whichever round comes first.
        p.IncrementMinigameSessionsCount(MiniGame.FloorIsLava);
        Assert.False(p.GetShowCustomizeIntroPopup());
        Assert.False(GameManager.showCustomizeIntroThisSession);

        p.IncrementMinigameSessionsCount(MiniGame.FoodOrNotFood);
        Assert.True(p.GetShowCustomizeIntroPopup());
        Assert.Equal(1, game.Store.GetInt(Constants.Prefs.showCustomizeScreenIntro));
        Assert.True(GameManager.showCustomizeIntroThisSession);

        // Seeing the pop-up clears the flag, and with it this run's pointer.
        p.SetShowCustomizeIntroPopup(false);
        Assert.False(GameManager.showCustomizeIntroThisSession);
        // The second FoodOrNotFood round must not raise the flag again after it was cleared. It is
        // still counted, giving { 2, 1, 0 } and a combined 3.
        p.IncrementMinigameSessionsCount(MiniGame.FoodOrNotFood);
        Assert.False(p.GetShowCustomizeIntroPopup());
        Assert.Equal(new[] { 2, 1, 0 }, p.minigameSessionsAllTIme);
        Assert.Equal(3, p.GetMinigamesCombinedSessionsCount());
    }

    [Fact]
    public void Counting_a_session_sends_its_analytics_event()
    {
        var game = new GameFixture();
        string folder = Directory.CreateTempSubdirectory("tavro-analytics-").FullName;
        var cloud = new RecordingCloudAnalytics();
        // Registered before Launch, which builds the start scene, so the analytics component is
        // there when the session is counted.
        game.RegisterStartScene(root =>
        {
            var a = root.AddComponent<AnalyticsManager>();
            a.eventFolder = folder;
            a.cloudAnalytics = cloud;
        });
        game.Launch();
        game.Profile.IncrementMinigameSessionsCount(MiniGame.RiskyRiver);
        // Comparing the whole list also shows that the launch itself sent no event to this
        // recorder.
        Assert.Equal(new[] { "NumberOfSessionsRiskyRiver" }, cloud.Names);
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// A negative entry is skipped, not subtracted: 4 and 2 make 6, while a plain sum with -3 would
    /// give 3.
    /// </summary>
    [Fact]
    public void Combined_sessions_count_only_positive_entries()
    {
        var game = new GameFixture();
        game.Store.SetString(Constants.Progress.minigameSessions, UserController.EncodeIntArray(new[] { 4, -3, 2 }));
        game.Launch();
        Assert.Equal(6, game.Profile.GetMinigamesCombinedSessionsCount());
    }

    [Fact]
    public void Sign_in_hands_a_snapshot_of_every_stored_field_and_changes_nothing()
    {
        var game = new GameFixture();
        AuthController? auth = null;
        // Keeps the component the launch creates, so the test can raise the sign-in by hand.
        game.RegisterStartScene(root => auth = root.AddComponent<AuthController>());
        game.Launch();
        var p = game.Profile;
        p.SetCustomizeScreenAdTimestampHead(99L);
        p.Initialize();
        p.Initialize(); // a second start-up must not hand it over twice

        int handOvers = 0;
        auth!.cloudAuthAction += _ => handOvers++;
        // Stands for a finished sign-in. The profile's handler takes the user id and fills the
        // dictionary checked below.
        auth.cloudAuthAction!.Invoke("cloud-user-1");

        var user = p.userController;
        Assert.Equal(1, handOvers);
        Assert.Equal("cloud-user-1", user.userId);
        Assert.Equal("cloud-user-1", p.GetUserID());
        var map = user.playerPrefDict;
        // Every stored field, with the player's volumes and calm-motion switch.
        Assert.Equal(37, map.Count);
        Assert.Equal(100, map[Constants.Prefs.musicVolume]);
        Assert.Equal(false, map[Constants.Prefs.reducedMotion]);
        Assert.Equal(p.GetPlayerName(), map[Constants.Prefs.name]);
        Assert.Equal(100, map[Constants.Prefs.standardCurrency]);
        Assert.Equal(false, map[Constants.Prefs.muteAudio]);
        Assert.Equal(99L, map[Constants.Prefs.customizeScreenAdTimestampHead]);
        Assert.IsType<DateTime>(map[Constants.Prefs.adsPrivacyLastAppearance]);
        // The snapshot refers to the profile's own array and not to a copy, so a write into that
        // array shows in both.
        Assert.Same(p.minigameTavroHighscores, map[Constants.Progress.minigameTavroScores]);
        Assert.Equal(1, map[Constants.Stats.appLaunchCount]);
        Assert.Equal(0, map[Constants.Stats.firstLaunchOffset]);
        // Still the starting amount: the hand-over reads the profile and leaves its values alone.
        Assert.Equal(100, p.GetStandardCurrency());
    }

    [Fact]
    public void Delete_all_removes_the_snapshot_keys_with_both_halves_of_64_bit_values_and_nothing_else()
    {
        var game = new GameFixture();
        game.Launch();
        var p = game.Profile;
        // Large enough to use both halves, so the value leaves two suffixed keys in the store and
        // neither may survive the deletion.
        p.SetCustomizeScreenAdTimestampHead(5000000000L);
        // A key outside the snapshot, and the one entry that must remain.
        game.Store.SetInt(Constants.ShowInstructions, 1);
        // Fills the snapshot before DeleteAll, which takes the keys to remove from it.
        p.HandleAuthComplete("u");

        p.userController.DeleteAll();

        Assert.Equal(new[] { Constants.ShowInstructions }, game.Store.Keys);
    }

    [Fact]
    public void A_second_profile_manager_loads_nothing_while_the_first_is_live()
    {
        var game = new GameFixture();
        game.Launch();
        var first = game.Profile;
        first.SetStandardCurrency(555);
        // Changed behind the live profile's back, so the three possible sources differ: 1 in the
        // store, 555 in the first manager, 100 as the field's starting value.
        game.Store.SetInt(Constants.Prefs.standardCurrency, 1);

        var second = new GameObject("Another").AddComponent<PlayerProfileManager>();

        Assert.False(second.isLoaded);
        Assert.Same(first, PlayerProfileManager.instance);
        // 100 shows that the second manager read neither the store nor the first one. The launch
        // count of 1 below shows that it counted no launch either.
        Assert.Equal(100, second.standardCurrency);
        Assert.Equal(1, game.Store.GetInt(Constants.Stats.appLaunchCount));
    }

    [Fact]
    public void An_unknown_minigame_leaves_the_statistics_alone()
    {
        var game = new GameFixture();
        game.Launch();
        using var log = new LogCapture();
        // C# lets an enum hold an undefined number, so the methods have to check the range
        // themselves: 3 is one past the last minigame and -1 one before the first.
        game.Profile.SetMinigameScore(10, (MiniGame)3);
        game.Profile.IncrementMinigameSessionsCount((MiniGame)(-1));
        Assert.Equal(0, game.Profile.GetMinigameScore((MiniGame)3));
        Assert.Equal(new[] { 0, 0, 0 }, game.Profile.minigameScores);
        Assert.Equal(new[] { 0, 0, 0 }, game.Profile.minigameSessionsAllTIme);
        // One logged error per bad call: the score setter, the session counter and the score
        // getter, which also returns 0.
        Assert.Equal(3, log.Errors.Count);
    }
}
