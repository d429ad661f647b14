/*
 * Keeps the player's saved state in memory and mirrors it to a key-value store reached through a
 * UserController. Awake claims the static instance, finds or adds that controller, seeds a name,
 * counts the launch and then loads the stored values into fields. After that the profile getters
 * answer from the fields, while setters change a field and write its key straight away. The four
 * statistics arrays are indexed by the MiniGame value, and IsKnown guards that index. Initialize
 * is a separate, later step: it subscribes to AuthController, so that a sign-in sends a snapshot
 * of the fields to SyncUser.
 */
using TavroParty.Engine.Diagnostics;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Randomness;
using TavroParty.Framework;
using TavroParty.Online;
using TavroParty.Services;

namespace TavroParty.Core;

/// <summary>
/// Everything the game remembers about the player. Loaded from the store when the persistent root is
/// created; every setter assigns the field and writes the same value to the store at once, so there is no
/// save step. The per-minigame arrays always hold one entry per <see cref="MiniGame"/>.
/// </summary>
public sealed class PlayerProfileManager : Component
{
    /// <summary>
    /// Both the length of the four statistics arrays and the bound tested by IsKnown, so MiniGame
    /// values must run from 0 to 2. If it is raised, Rebuild gives older, shorter saves the fill
    /// value for the new entries.
    /// </summary>
    public const int MiniGameCount = 3;
    public const int DefaultStandardCurrency = 100;
    public const int DefaultXPMultiplier = 1;
    /// <summary>
    /// Fallback for a minigame with no stored entry, and also the answer of GetTavroHighscore for a
    /// value that is not a minigame.
    /// </summary>
    public const int DefaultTavroHighscore = 50000;
    /// <summary>The first-launch name is "Player" and this many hexadecimal digits.</summary>
    private const int GeneratedNameRange = 0xFFFF;
    /// <summary>Room made ahead for the owned items (the catalogue holds fewer), so owning one more makes no garbage.</summary>
    public const int OwnedItemsRoom = 128;

    /// <summary>
    /// Passed as the fallback when the stored time is read, so the field holds a real date even
    /// before the first appearance is recorded.
    /// </summary>
    public static readonly DateTime DefaultAdsPrivacyLastAppearance = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Local);

    /// <summary>The live profile manager.</summary>
    public static PlayerProfileManager? instance { get; internal set; }

    // Fields in the order of the save's key table.
    public string playerName = "";
    /// <summary>
    /// This and the other public fields are only the in-memory half. Assigning one directly skips
    /// the store, so the change is lost at the next load; use the setter instead.
    /// </summary>
    public int playerXP;
    /// <summary>
    /// Stored and returned on its own: nothing in this class moves it into playerXP, so whoever
    /// pays it out must add it there and reset it here.
    /// </summary>
    public int pendingXPAddition;
    public int xpMultiplier = DefaultXPMultiplier;
    public int standardCurrency = DefaultStandardCurrency;
    public int premiumCurrency;
    public int equippedGenderID;
    public int equippedSkinToneID;
    public int equippedHairStyleID;
    public int equippedHeadID;
    public int equippedTorsoID;
    public int equippedLegsID;
    /// <summary>IDs of the owned costume items, in the order they were owned.</summary>
    public readonly List<int> unlockedCostumeItemIDs = new(OwnedItemsRoom);
    /// <summary>
    /// The flags from here on are independent keys. Setting one never changes another, except that
    /// writing the customize intro flag also clears a static flag on GameManager.
    /// </summary>
    public bool hideAppRater;
    public bool adsPrivacyReplied;
    public bool adsPrivacyConsent;
    public int adsPrivacyAppearanceCounter;
    public DateTime adsPrivacyLastAppearance = DefaultAdsPrivacyLastAppearance;
    public bool characterSelectComplete;
    public bool leaderboardTutorialSeen;
    public bool pendingWeeklyLeaderboardReward;
    public bool showLeaderboardRewardsTip;
    public int appLaunchCount;
    /// <summary>
    /// One less than the launch count of the last launch that began with character creation
    /// unfinished. If creation is finished during launch 3, the offset stays 2, so launch 4 gives 4
    /// - 2 = 2. GameManager.Start passes that difference to the popup sequencer; it is 1 on every
    /// launch that starts with creation unfinished.
    /// </summary>
    public int firstLaunchOffset;
    public bool muteAudio;
    public bool muteVibrations;
    public const int FullVolume = 100;
    /// <summary>
    /// Kept within 0 to FullVolume by clamping both on load and in the setter; a direct assignment
    /// bypasses that.
    /// </summary>
    public int musicVolume = FullVolume;
    public int effectsVolume = FullVolume;
    public bool reducedMotion;
    /// <summary>Binary date-time forms of the last free-bucks video per customize tab.</summary>
    public long customizeScreenAdTimestampHead;
    public long customizeScreenAdTimestampBody;
    public long customizeScreenAdTimestampLegs;
    public bool showCustomizeIntroPopup;
    /// <summary>
    /// These initial arrays make index reads valid before loading. LoadLocalProfile replaces the
    /// array objects, so a reference taken earlier would no longer follow the profile.
    /// </summary>
    public int[] minigameSessionsAllTIme = new int[MiniGameCount];
    public int[] minigameScores = new int[MiniGameCount];
    public int[] minigameStars = new int[MiniGameCount];
    public int[] minigameTavroHighscores = FilledWith(DefaultTavroHighscore);
    /// <summary>
    /// Null until Awake gets past its instance check. A second manager that returns early never
    /// receives one, so setters may only be called on the manager that loaded.
    /// </summary>
    public UserController userController = null!;

    /// <summary>Whether this manager loaded the profile (false for a second one that found a live first).</summary>
    public bool isLoaded { get; private set; }

    /// <summary>
    /// The order of steps matters. The controller must exist before anything is stored, the
    /// generated name must be stored before LoadLocalProfile reads it back, and the launch offset
    /// is decided last because it depends on the loaded characterSelectComplete.
    /// </summary>
    protected override void Awake()
    {
        // A live first manager wins, and this one keeps its default fields without touching the
        // store, which also prevents the launch from being counted twice. A destroyed instance
        // does not block a new one.
        if (instance != null && !instance.IsDestroyed && instance != this) return;
        instance = this;
        userController = GameObject.FindObjectOfType<UserController>() ?? MissingUserController();

        // Covers a first launch and also a name stored as empty. The X4 format pads to four
        // digits, so a draw of 42 gives "Player002A".
        if (string.IsNullOrEmpty(userController.GetString(Constants.Prefs.name)))
            SetPlayerName("Player" + Rand.Range(0, GeneratedNameRange).ToString("X4"));

        // Saturates rather than wrapping to a negative count after int.MaxValue launches.
        int launches = userController.GetInt(Constants.Stats.appLaunchCount, 0);
        appLaunchCount = launches == int.MaxValue ? launches : launches + 1;
        // Written at once, so the launch counts even if the run ends early. LoadLocalProfile does
        // not read this key again; the field already holds the new value.
        userController.SetInt(Constants.Stats.appLaunchCount, appLaunchCount);

        // Overwrites the default field values, so anything assigned to a field but not stored
        // before this call would be lost.
        LoadLocalProfile();

        // Until character creation is finished the offset follows the launch count; then it stays put.
        if (!characterSelectComplete) SetFirstLaunchOffset(appLaunchCount - 1);
        // Set last, so it stays false if a step above throws.
        isLoaded = true;
    }

    protected override void OnDestroy()
    {
        // The check matters when a second manager is destroyed: without it, that would clear the
        // reference to the one still in charge.
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Lets Awake go on with a usable controller instead of failing at the first store access. The
    /// added component sits on this object and so shares its lifetime.
    /// </summary>
    private UserController MissingUserController()
    {
        Log.Error($"PlayerProfileManager on '{transform.GetPath()}': no UserController exists; one is added here so the profile can still load.");
        return gameObject.AddComponent<UserController>();
    }

    /// <summary>
    /// Copies the stored values into the fields, giving explicit fallbacks where a particular
    /// default matters. A new saved value needs a field, a line here, a setter that writes the same
    /// key, and an entry in BuildSnapshot; leaving one out means it is not restored, not saved or
    /// not handed to the cloud.
    /// </summary>
    private void LoadLocalProfile()
    {
        var u = userController;
        playerName = u.GetString(Constants.Prefs.name);
        playerXP = u.GetInt(Constants.Prefs.xp);
        pendingXPAddition = u.GetInt(Constants.Prefs.pendingXP);
        xpMultiplier = u.GetInt(Constants.Prefs.xpMultiplier, DefaultXPMultiplier);
        standardCurrency = u.GetInt(Constants.Prefs.standardCurrency, DefaultStandardCurrency);
        premiumCurrency = u.GetInt(Constants.Prefs.premiumCurrency, 0);
        equippedGenderID = u.GetInt(Constants.Prefs.equippedGender);
        equippedSkinToneID = u.GetInt(Constants.Prefs.equippedSkinTone);
        equippedHairStyleID = u.GetInt(Constants.Prefs.equippedHairStyle);
        equippedHeadID = u.GetInt(Constants.Prefs.equippedOutfitHead);
        equippedTorsoID = u.GetInt(Constants.Prefs.equippedOutfitTorso);
        equippedLegsID = u.GetInt(Constants.Prefs.equippedOutfitLegs);
        // The list is refilled rather than replaced, which keeps its reserved capacity and keeps
        // views handed out by GetUnlockedCostumeItemIDs valid.
        unlockedCostumeItemIDs.Clear();
        unlockedCostumeItemIDs.AddRange(u.GetIntArray(Constants.Progress.unlockedCostumeItems));
        hideAppRater = u.GetBool(Constants.Prefs.hideAppRatingPrompt);
        adsPrivacyReplied = u.GetBool(Constants.Prefs.adsPrivacyReplied);
        adsPrivacyConsent = u.GetBool(Constants.Prefs.adsPrivacyConsent);
        adsPrivacyAppearanceCounter = u.GetInt(Constants.Prefs.adsPrivacyAppearanceCounter, 0);
        adsPrivacyLastAppearance = u.GetDateTime(Constants.Prefs.adsPrivacyLastAppearance, DefaultAdsPrivacyLastAppearance);
        characterSelectComplete = u.GetBool(Constants.Prefs.characterSelectComplete);
        leaderboardTutorialSeen = u.GetBool(Constants.Prefs.leaderboardTutorialShown);
        pendingWeeklyLeaderboardReward = u.GetBool(Constants.Prefs.pendingWeeklyLeaderboardReward);
        showLeaderboardRewardsTip = u.GetBool(Constants.Prefs.showLeaderboardRewardsTip, false);

        // Rebuild forces these to exactly MiniGameCount entries whatever length was stored, so
        // that IsKnown alone is enough to make an index valid.
        minigameSessionsAllTIme = Rebuild(u.GetIntArray(Constants.Progress.minigameSessions), 0);
        minigameScores = Rebuild(u.GetIntArray(Constants.Progress.minigameScores), 0);
        minigameStars = Rebuild(u.GetIntArray(Constants.Progress.minigameStars), 0);
        // Missing entries get the default highscore here, not 0 as in the three arrays above.
        minigameTavroHighscores = Rebuild(u.GetIntArray(Constants.Progress.minigameTavroScores), DefaultTavroHighscore);

        // Awake may replace this right after loading, while character creation is unfinished.
        firstLaunchOffset = u.GetInt(Constants.Stats.firstLaunchOffset, 0);
        muteAudio = u.GetBool(Constants.Prefs.muteAudio);
        muteVibrations = u.GetBool(Constants.Prefs.muteVibrations);
        // A stored value outside the range is corrected in memory only; the store keeps the old
        // number until the volume is next set.
        musicVolume = Math.Clamp(u.GetInt(Constants.Prefs.musicVolume, FullVolume), 0, FullVolume);
        effectsVolume = Math.Clamp(u.GetInt(Constants.Prefs.effectsVolume, FullVolume), 0, FullVolume);
        reducedMotion = u.GetBool(Constants.Prefs.reducedMotion);
        customizeScreenAdTimestampHead = u.GetLong(Constants.Prefs.customizeScreenAdTimestampHead);
        customizeScreenAdTimestampBody = u.GetLong(Constants.Prefs.customizeScreenAdTimestampBody);
        customizeScreenAdTimestampLegs = u.GetLong(Constants.Prefs.customizeScreenAdTimestampLegs);
        showCustomizeIntroPopup = u.GetBool(Constants.Prefs.showCustomizeScreenIntro);

        // The lists written back as the player buys and plays are rewritten in the store's own buffers.
        UserController.ReserveIntArray(Constants.Progress.unlockedCostumeItems, OwnedItemsRoom);
        UserController.ReserveIntArray(Constants.Progress.minigameSessions, MiniGameCount);
        UserController.ReserveIntArray(Constants.Progress.minigameScores, MiniGameCount);
        UserController.ReserveIntArray(Constants.Progress.minigameStars, MiniGameCount);
        UserController.ReserveIntArray(Constants.Progress.minigameTavroScores, MiniGameCount);
    }

    /// <summary>One entry per minigame: the stored entries from index 0, the rest <paramref name="fill"/>; extra stored entries are ignored.</summary>
    private static int[] Rebuild(int[] stored, int fill)
    {
        // Starting from a filled array means only the stored part has to be copied. With a fill of
        // 50000, a stored {61000} becomes {61000, 50000, 50000}, and an empty array becomes three
        // times 50000.
        var result = FilledWith(fill);
        // The smaller length is used because Array.Copy throws when asked for more elements than
        // either array holds.
        Array.Copy(stored, result, Math.Min(stored.Length, MiniGameCount));
        return result;
    }

    /// <summary>
    /// Must stay static, since a field initializer calls it and those cannot use instance methods.
    /// </summary>
    private static int[] FilledWith(int value)
    {
        var a = new int[MiniGameCount];
        Array.Fill(a, value);
        return a;
    }

    // ---- name, XP, rank ----

    public string GetPlayerName() => playerName;
    /// <summary>
    /// The name is stored as given. An empty one lasts only for this run, because Awake generates a
    /// new name when it finds none at the next launch.
    /// </summary>
    public void SetPlayerName(string name) { playerName = name; userController.SetString(Constants.Prefs.name, name); }

    public int GetPlayerXP() => playerXP;
    /// <summary>
    /// Takes the new total, not a gain; AddToPlayerXP is the one that adds.
    /// </summary>
    public void SetPlayerXP(int xp) { playerXP = xp; userController.SetInt(Constants.Prefs.xp, xp); }
    /// <summary>
    /// Adds the points exactly as given. It neither applies xpMultiplier nor touches
    /// pendingXPAddition, so callers must do any multiplying first.
    /// </summary>
    public void AddToPlayerXP(int points) => SetPlayerXP(playerXP + points);
    /// <summary>
    /// Worked out from the XP on each call and not stored, so rank and XP cannot disagree.
    /// </summary>
    public int GetPlayerRank() => XPCalculator.GetRank(playerXP);

    public int GetPendingXPAddition() => pendingXPAddition;
    public void SetPendingXPAddition(int xp) { pendingXPAddition = xp; userController.SetInt(Constants.Prefs.pendingXP, xp); }

    public int GetXPMultiplier() => xpMultiplier;
    public void SetXPMultiplier(int multiplier) { xpMultiplier = multiplier; userController.SetInt(Constants.Prefs.xpMultiplier, multiplier); }

    // ---- balances (changed only through the wallet) ----

    public int GetStandardCurrency() => standardCurrency;
    /// <summary>
    /// Takes the complete new balance and stores it without a range check, so the caller does the
    /// arithmetic and any check that the player can afford a purchase.
    /// </summary>
    public void SetStandardCurrency(int amount) { standardCurrency = amount; userController.SetInt(Constants.Prefs.standardCurrency, amount); }

    public int GetPremiumCurrency() => premiumCurrency;
    public void SetPremiumCurrency(int amount) { premiumCurrency = amount; userController.SetInt(Constants.Prefs.premiumCurrency, amount); }

    // ---- the character's look ----

    public int GetGenderID() => equippedGenderID;
    public void SetGenderID(int id) { equippedGenderID = id; userController.SetInt(Constants.Prefs.equippedGender, id); }

    public int GetSkinToneID() => equippedSkinToneID;
    public void SetSkinToneID(int id) { equippedSkinToneID = id; userController.SetInt(Constants.Prefs.equippedSkinTone, id); }

    public int GetHairStyleID() => equippedHairStyleID;
    public void SetHairStyleID(int id) { equippedHairStyleID = id; userController.SetInt(Constants.Prefs.equippedHairStyle, id); }

    public int GetHeadID() => equippedHeadID;
    /// <summary>
    /// The equip setters do not look at the owned list; whether the player may wear an item has to
    /// be settled before calling them.
    /// </summary>
    public void SetHeadID(int id) { equippedHeadID = id; userController.SetInt(Constants.Prefs.equippedOutfitHead, id); }

    public int GetTorsoID() => equippedTorsoID;
    public void SetTorsoID(int id) { equippedTorsoID = id; userController.SetInt(Constants.Prefs.equippedOutfitTorso, id); }

    public int GetLegsID() => equippedLegsID;
    public void SetLegsID(int id) { equippedLegsID = id; userController.SetInt(Constants.Prefs.equippedOutfitLegs, id); }

    /// <summary>
    /// Returns the live list behind a read-only interface, not a copy. Later purchases show through
    /// it, and adding an item while a caller is in a foreach over it makes that loop throw.
    /// </summary>
    public IReadOnlyList<int> GetUnlockedCostumeItemIDs() => unlockedCostumeItemIDs;

    /// <summary>Replaces the owned list with these IDs, in this order.</summary>
    public void SetUnlockedCostumeItemIDs(int[] ids)
    {
        // Clearing first is what makes this a replacement; the store is then written once for the
        // whole list.
        unlockedCostumeItemIDs.Clear();
        unlockedCostumeItemIDs.AddRange(ids);
        StoreUnlockedCostumeItemIDs();
    }

    /// <summary>Appends one owned item and stores the whole list, in place (no garbage while it fits the room made for it).</summary>
    public void AddUnlockedCostumeItemID(int id)
    {
        // Does not look for duplicates: adding an ID twice lists it twice, so check ownership
        // before calling.
        unlockedCostumeItemIDs.Add(id);
        StoreUnlockedCostumeItemIDs();
    }

    /// <summary>
    /// The span covers just the list's current items in its own backing array, which avoids a copy.
    /// It is only valid while the list does not change size, so nothing may add or remove items
    /// during the call.
    /// </summary>
    private void StoreUnlockedCostumeItemIDs() =>
        userController.SetIntArray(Constants.Progress.unlockedCostumeItems, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(unlockedCostumeItemIDs));

    // ---- prompts, tutorials and consent ----

    public bool GetHideAppRaterPermanently() => hideAppRater;
    public void SetHideAppRaterPermanently(bool hide) { hideAppRater = hide; userController.SetBool(Constants.Prefs.hideAppRatingPrompt, hide); }

    public bool GetAdsPrivacyReplied() => adsPrivacyReplied;
    public void SetAdsPrivacyReplied(bool replied) { adsPrivacyReplied = replied; userController.SetBool(Constants.Prefs.adsPrivacyReplied, replied); }

    public bool GetAdsPrivacyConsent() => adsPrivacyConsent;
    /// <summary>
    /// Leaves adsPrivacyReplied as it was, so code that records an answer has to set both.
    /// </summary>
    public void SetAdsPrivacyConsent(bool consent) { adsPrivacyConsent = consent; userController.SetBool(Constants.Prefs.adsPrivacyConsent, consent); }

    public int GetAdsPrivacyAppearanceCounter() => adsPrivacyAppearanceCounter;
    public void SetAdsPrivacyAppearanceCounter(int count) { adsPrivacyAppearanceCounter = count; userController.SetInt(Constants.Prefs.adsPrivacyAppearanceCounter, count); }

    public DateTime GetAdsPrivacyLastAppearance() => adsPrivacyLastAppearance;
    public void SetAdsPrivacyLastAppearance(DateTime when) { adsPrivacyLastAppearance = when; userController.SetDateTime(Constants.Prefs.adsPrivacyLastAppearance, when); }

    public bool GetCharacterSelectComplete() => characterSelectComplete;
    /// <summary>
    /// The launch offset was already set for this run, so completing creation takes effect on it
    /// from the next launch, when Awake stops moving it.
    /// </summary>
    public void SetCharacterSelectComplete(bool complete) { characterSelectComplete = complete; userController.SetBool(Constants.Prefs.characterSelectComplete, complete); }

    public bool GetLeaderboardTutorialSeen() => leaderboardTutorialSeen;
    public void SetLeaderboardTutorialSeen(bool seen) { leaderboardTutorialSeen = seen; userController.SetBool(Constants.Prefs.leaderboardTutorialShown, seen); }

    public bool GetPendingWeeklyLeaderboardReward() => pendingWeeklyLeaderboardReward;
    public void SetPendingWeeklyLeaderboardReward(bool pending) { pendingWeeklyLeaderboardReward = pending; userController.SetBool(Constants.Prefs.pendingWeeklyLeaderboardReward, pending); }

    public bool GetShowLeaderboardRewardsTip() => showLeaderboardRewardsTip;
    public void SetShowLeaderboardRewardsTip(bool show) { showLeaderboardRewardsTip = show; userController.SetBool(Constants.Prefs.showLeaderboardRewardsTip, show); }

    public bool GetShowCustomizeIntroPopup() => showCustomizeIntroPopup;

    /// <summary>Writing the stored flag always ends this run's pointer to the customize screen.</summary>
    public void SetShowCustomizeIntroPopup(bool show)
    {
        // Runs for true as well as false, so code that wants the pointer on must set the static
        // flag after this method, not before.
        GameManager.showCustomizeIntroThisSession = false;
        showCustomizeIntroPopup = show;
        userController.SetBool(Constants.Prefs.showCustomizeScreenIntro, show);
    }

    // ---- launches ----

    public int GetAppLaunchCount() => appLaunchCount;

    public int GetFirstLaunchOffset() => firstLaunchOffset;
    public void SetFirstLaunchOffset(int offset) { firstLaunchOffset = offset; userController.SetInt(Constants.Stats.firstLaunchOffset, offset); }

    // ---- settings ----

    public bool GetIsAudioMute() => muteAudio;
    /// <summary>Music volume in per cent (0..100).</summary>
    public int GetMusicVolume() => musicVolume;
    /// <summary>
    /// The clamped value is what gets stored: 130 is saved as 100 and -5 as 0.
    /// </summary>
    public void SetMusicVolume(int percent) { musicVolume = Math.Clamp(percent, 0, FullVolume); userController.SetInt(Constants.Prefs.musicVolume, musicVolume); }
    /// <summary>Effects (and host voice) volume in per cent (0..100).</summary>
    public int GetEffectsVolume() => effectsVolume;
    public void SetEffectsVolume(int percent) { effectsVolume = Math.Clamp(percent, 0, FullVolume); userController.SetInt(Constants.Prefs.effectsVolume, effectsVolume); }
    /// <summary>Calmer motion: no screen shake or flashes, gentle fly-ins.</summary>
    public bool GetReducedMotion() => reducedMotion;
    /// <summary>
    /// Only records the choice. GameManager.Start applies the saved value to MotionSettings, so a
    /// change made during the run needs its own Apply call to take effect.
    /// </summary>
    public void SetReducedMotion(bool reduced) { reducedMotion = reduced; userController.SetBool(Constants.Prefs.reducedMotion, reduced); }
    /// <summary>
    /// Muting leaves both volumes untouched, so they are still there when the sound is turned back
    /// on.
    /// </summary>
    public void SetMuteAudio(bool mute) { muteAudio = mute; userController.SetBool(Constants.Prefs.muteAudio, mute); }

    public bool GetIsVibrationMute() => muteVibrations;
    public void SetMuteVibration(bool mute) { muteVibrations = mute; userController.SetBool(Constants.Prefs.muteVibrations, mute); }

    // ---- customize-screen video time stamps ----

    public long GetCustomizeScreenAdTimestampHead() => customizeScreenAdTimestampHead;
    /// <summary>
    /// The number is stored without being interpreted, so writer and reader must agree on the form.
    /// DateTime.ToBinary packs the date's kind into the top bits, and reading such a value as plain
    /// ticks gives a wrong time for UTC or local dates.
    /// </summary>
    public void SetCustomizeScreenAdTimestampHead(long binaryTime) { customizeScreenAdTimestampHead = binaryTime; userController.SetLong(Constants.Prefs.customizeScreenAdTimestampHead, binaryTime); }

    public long GetCustomizeScreenAdTimestampBody() => customizeScreenAdTimestampBody;
    public void SetCustomizeScreenAdTimestampBody(long binaryTime) { customizeScreenAdTimestampBody = binaryTime; userController.SetLong(Constants.Prefs.customizeScreenAdTimestampBody, binaryTime); }

    public long GetCustomizeScreenAdTimestampLegs() => customizeScreenAdTimestampLegs;
    public void SetCustomizeScreenAdTimestampLegs(long binaryTime) { customizeScreenAdTimestampLegs = binaryTime; userController.SetLong(Constants.Prefs.customizeScreenAdTimestampLegs, binaryTime); }

    // ---- cloud ----

    /// <summary>The cloud user id; empty until sign-in.</summary>
    public string GetUserID() => userController.userId;

    // ---- per-minigame statistics ----

    public int GetMinigameSessionsCount(MiniGame game) => IsKnown(game) ? minigameSessionsAllTIme[(int)game] : 0;

    /// <summary>The sum of all positive session counts.</summary>
    public int GetMinigamesCombinedSessionsCount()
    {
        // Negative entries are skipped so that they cannot lower the total: {3, -1, 2} gives 5.
        int sum = 0;
        for (int i = 0; i < minigameSessionsAllTIme.Length; i++)
            if (minigameSessionsAllTIme[i] > 0) sum += minigameSessionsAllTIme[i];
        return sum;
    }

    /// <summary>Counts a completed round. The very first Food or Not Food round leads to the customize-screen intro.</summary>
    public void IncrementMinigameSessionsCount(MiniGame game)
    {
        // Leaves before the analytics event too, so an unknown game is neither reported nor
        // counted.
        if (!IsKnown(game)) return;
        // The count from before this round, kept because the first-round test below needs it after
        // the array has changed.
        int count = minigameSessionsAllTIme[(int)game];
        // Logged before the array changes, so anything reading the session count during this call
        // still sees the old number.
        AnalyticsManager.instance?.LogMinigameEvent(Constants.AnalyticEvents.NumberOfSessions, game);
        minigameSessionsAllTIme[(int)game] = count + 1;
        // The three counts share one key, so the whole array is written even though one entry
        // changed.
        userController.SetIntArray(Constants.Progress.minigameSessions, minigameSessionsAllTIme);
        // True only on the step from 0 to 1, so later rounds do not bring the intro back.
        if (count == 0 && game == MiniGame.FoodOrNotFood)
        {
            // Must come before the next line: this call clears the session flag, and in the
            // reverse order the pointer would be switched off again at once.
            SetShowCustomizeIntroPopup(true);
            GameManager.showCustomizeIntroThisSession = true;
        }
    }

    public int GetMinigameScore(MiniGame game) => IsKnown(game) ? minigameScores[(int)game] : 0;

    public void SetMinigameScore(int score, MiniGame game)
    {
        if (!IsKnown(game)) return;
        // Overwrites whatever was there, even a higher score; a caller that wants to keep the best
        // must compare first.
        minigameScores[(int)game] = score;
        userController.SetIntArray(Constants.Progress.minigameScores, minigameScores);
    }

    public int GetMinigameStars(MiniGame game) => IsKnown(game) ? minigameStars[(int)game] : 0;

    public void IncrementMinigameStars(MiniGame game)
    {
        if (!IsKnown(game)) return;
        // Adds exactly one star per call, with no upper limit here.
        minigameStars[(int)game]++;
        userController.SetIntArray(Constants.Progress.minigameStars, minigameStars);
    }

    /// <summary>
    /// An unknown game gets the default highscore rather than 0, unlike the other statistics
    /// getters.
    /// </summary>
    public int GetTavroHighscore(MiniGame game) => IsKnown(game) ? minigameTavroHighscores[(int)game] : DefaultTavroHighscore;

    public void SetTavroHighscore(int highscore, MiniGame game)
    {
        if (!IsKnown(game)) return;
        // Replaces the value without comparing, so it can also be lowered.
        minigameTavroHighscores[(int)game] = highscore;
        userController.SetIntArray(Constants.Progress.minigameTavroScores, minigameTavroHighscores);
    }

    private static bool IsKnown(MiniGame game)
    {
        // The cast turns negative values into very large ones (-1 becomes 4294967295), so a single
        // comparison rejects both ends and lets through only 0, 1 and 2.
        if ((uint)game < MiniGameCount) return true;
        Log.Error($"profile: {(int)game} is not a minigame; the statistics are left as they are");
        // On false, getters return their fallback and the methods that change statistics return
        // without writing.
        return false;
    }

    // ---- cloud hooks ----

    /// <summary>Called by the online start-up: hands the profile snapshot over when a cloud user signs in.</summary>
    public void Initialize()
    {
        var auth = GameObject.FindObjectOfType<AuthController>();
        if (auth == null)
        {
            // Nothing here tries again, so Initialize has to be called once more after an
            // AuthController exists.
            Log.Warning("profile: no AuthController exists; the profile will not be handed to a signed-in cloud user");
            return;
        }
        // Removing a handler that is not subscribed does nothing, so this pair leaves one
        // subscription however often Initialize runs. Without it, each extra call would add
        // another sync per sign-in.
        auth.cloudAuthAction -= HandleAuthComplete;
        // The snapshot is built when the event fires, not here, so it carries the values at
        // sign-in. Its owned-item array is a copy, but the four statistics arrays are the live
        // ones and keep changing with later rounds.
        auth.cloudAuthAction += HandleAuthComplete;
    }

    /// <summary>Gives <see cref="UserController.SyncUser"/> the user id and every stored value; the local profile stays as it is.</summary>
    public void HandleAuthComplete(string userId) => userController.SyncUser(userId, BuildSnapshot());

    /// <summary>Key → current value of every stored field: ints and bools boxed, arrays as the arrays, the consent time as a date-time, the video time stamps as 64-bit.</summary>
    public Dictionary<string, object> BuildSnapshot() => new(StringComparer.Ordinal)
    {
        [Constants.Prefs.name] = playerName,
        [Constants.Prefs.xp] = playerXP,
        [Constants.Prefs.pendingXP] = pendingXPAddition,
        [Constants.Prefs.xpMultiplier] = xpMultiplier,
        [Constants.Prefs.standardCurrency] = standardCurrency,
        [Constants.Prefs.premiumCurrency] = premiumCurrency,
        [Constants.Prefs.equippedGender] = equippedGenderID,
        [Constants.Prefs.equippedSkinTone] = equippedSkinToneID,
        [Constants.Prefs.equippedHairStyle] = equippedHairStyleID,
        [Constants.Prefs.equippedOutfitHead] = equippedHeadID,
        [Constants.Prefs.equippedOutfitTorso] = equippedTorsoID,
        [Constants.Prefs.equippedOutfitLegs] = equippedLegsID,
        [Constants.Progress.unlockedCostumeItems] = unlockedCostumeItemIDs.ToArray(),
        [Constants.Prefs.hideAppRatingPrompt] = hideAppRater,
        [Constants.Prefs.adsPrivacyReplied] = adsPrivacyReplied,
        [Constants.Prefs.adsPrivacyConsent] = adsPrivacyConsent,
        [Constants.Prefs.adsPrivacyAppearanceCounter] = adsPrivacyAppearanceCounter,
        [Constants.Prefs.adsPrivacyLastAppearance] = adsPrivacyLastAppearance,
        [Constants.Prefs.characterSelectComplete] = characterSelectComplete,
        [Constants.Prefs.leaderboardTutorialShown] = leaderboardTutorialSeen,
        [Constants.Prefs.pendingWeeklyLeaderboardReward] = pendingWeeklyLeaderboardReward,
        [Constants.Prefs.showLeaderboardRewardsTip] = showLeaderboardRewardsTip,
        [Constants.Stats.appLaunchCount] = appLaunchCount,
        [Constants.Stats.firstLaunchOffset] = firstLaunchOffset,
        [Constants.Prefs.muteAudio] = muteAudio,
        [Constants.Prefs.muteVibrations] = muteVibrations,
        [Constants.Prefs.musicVolume] = musicVolume,
        [Constants.Prefs.effectsVolume] = effectsVolume,
        [Constants.Prefs.reducedMotion] = reducedMotion,
        [Constants.Prefs.customizeScreenAdTimestampHead] = customizeScreenAdTimestampHead,
        [Constants.Prefs.customizeScreenAdTimestampBody] = customizeScreenAdTimestampBody,
        [Constants.Prefs.customizeScreenAdTimestampLegs] = customizeScreenAdTimestampLegs,
        [Constants.Prefs.showCustomizeScreenIntro] = showCustomizeIntroPopup,
        [Constants.Progress.minigameSessions] = minigameSessionsAllTIme,
        [Constants.Progress.minigameScores] = minigameScores,
        [Constants.Progress.minigameStars] = minigameStars,
        [Constants.Progress.minigameTavroScores] = minigameTavroHighscores,
    };
}
