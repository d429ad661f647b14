using TavroParty.Core;
using TavroParty.Engine.Device;
using TavroParty.Engine.Diagnostics;
using TavroParty.Engine.Hosting;
using TavroParty.Engine.Rendering;
using TavroParty.Engine.Scenes;
using TavroParty.Engine.Storage;
using TavroParty.Online;
using TavroParty.Services;

namespace TavroParty;

/// <summary>
/// What the game needs from the machine before scene 0: its assets, its data folder (held by one running
/// copy at a time), the player's store, the art cache and the settings file. A data folder that cannot be
/// made stops the launch with one line; a store that cannot be written plays from memory and says loudly,
/// up front, that this run will not be remembered. <see cref="Shutdown"/> closes the store cleanly.
/// </summary>
public static class GameStartup
{
    /// <summary>Exit code of a launch the machine cannot host (no data folder, no display, no assets).</summary>
    public const int ExitUnfitMachine = 3;
    /// <summary>Exit code of a second copy started on a data folder another copy is using.</summary>
    public const int ExitAlreadyRunning = 4;

    private static DataFolderLock? folderLock;

    public static GameSettings Settings { get; private set; } = GameSettings.Empty;

    /// <summary>
    /// What the game's own server waits for before it starts (the window sets its first frame): null starts it
    /// at once, as a headless run and the tests do.
    /// </summary>
    public static Task? OwnServerStartsAfter { get; set; }

    /// <summary>True once <see cref="Prepare"/> has read the settings file (nothing needs to read it again).</summary>
    public static bool Prepared { get; private set; }

    /// <summary>Every key the settings file may hold; anything else is reported as a likely typo.</summary>
    public static readonly string[] KnownSettingKeys =
    {
        Menus.MenuLinks.PrivacyPolicyKey, Menus.MenuLinks.TermsOfServiceKey, Menus.MenuLinks.StorePageKey, Menus.MenuLinks.AdNetworkPrivacyKey,
        Services.AdsSettings.AvailabilityKey, Services.AdsSettings.ChanceKey, Services.AdsSettings.AppKeyKey, Services.AdsSettings.BreakSecondsKey,
        Online.CloudSettings.ModeKey, Online.CloudSettings.ServerUrlKey, Online.CloudSettings.LeaderboardIdKey, Online.CloudSettings.TimeoutKey,
    };

    /// <summary>Readies the machine for a run; a problem the player must fix throws <see cref="StartupException"/> with one line.</summary>
    public static void Prepare(HostOptions options)
    {
        CheckAssets(AssetLibrary.DefaultRoot);
        if (options.DataDir != null) DataFolder.Override = options.DataDir;
        string folder;
        try
        {
            folder = DataFolder.Prepare();
        }
        catch (DataFolderException e)
        {
            throw new StartupException(e.Message, ExitUnfitMachine);
        }
        DataFolder.Override = folder;

        bool readOnly;
        try
        {
            var outcome = DataFolderLock.TryAcquire(folder, out folderLock);
            if (outcome == DataFolderLock.Outcome.InUse)
            {
                throw new StartupException(
                    $"TavroParty is already running with the data folder '{folder}'; close that copy first, or start this one with {DataFolder.CommandLineOption} <another folder>",
                    ExitAlreadyRunning);
            }
            readOnly = outcome == DataFolderLock.Outcome.ReadOnly;
        }
        catch (IOException e)
        {
            throw new StartupException($"cannot use the data folder '{folder}': {e.Message}; start the game with {DataFolder.CommandLineOption} <a folder you can write>", ExitUnfitMachine);
        }

        StartupTrace.Mark("prepare-folder-locked");
        TextureLibrary.CacheFolder = Path.Combine(folder, "cache", "raster");
        TavroParty.Engine.UI.UIFonts.Cache = new FontAtlasCache(Path.Combine(folder, "cache", "fonts"));
        var storePath = DataFolder.PreferencesPath;
        if (readOnly)
        {
            PlayFromMemory(storePath, $"the data folder '{folder}' cannot be written");
        }
        else
        {
            try
            {
                UserController.store = SqlitePreferenceStore.Open(storePath);
            }
            catch (StoreReadOnlyException e)
            {
                PlayFromMemory(storePath, e.Message);
            }
            catch (IOException e)
            {
                // A full disk, a damaged disk: the profile is still shown as it was, and nothing is written.
                PlayFromMemory(storePath, $"the profile store '{storePath}' could not be opened ({e.Message})");
            }
        }
        StartupTrace.Mark("prepare-store-open");
        // Read once, after the store, so a line about the profile is the first a player sees.
        Settings = GameSettings.Load(DataFolder.SettingsPath);
        Settings.WarnUnknownKeys(KnownSettingKeys);
        // The links are checked now, so a bad address is said once at start rather than when a page opens.
        Menus.MenuLinks.current = Menus.MenuLinks.FromSettings(Settings);
        Prepared = true;
        StartupTrace.Mark("prepare-settings-read");
        if (options.StartRank is int rank) SeedStartRank(UserController.store, rank);
        GameManager.device = new DeviceServices(reachability: PrepareOnline(Settings, folder));
        StartupTrace.Mark("prepare-online");
        Log.Info($"Data folder: {folder}");
    }

    private static void PlayFromMemory(string storePath, string reason)
    {
        Log.Error($"NOTHING WILL BE SAVED: {reason}. This run plays from memory with the profile as it was; " +
                  $"free some space or make the folder writable, or start the game with {DataFolder.CommandLineOption} <a folder you can write>.");
        UserController.store = SqlitePreferenceStore.ReadCopy(storePath);
    }

    /// <summary>A calm moment (the profile loaded, a scene changed): the store folds its log into its file off the frame.</summary>
    public static void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (UserController.store is SqlitePreferenceStore sqlite) sqlite.CheckpointSoon();
    }

    /// <summary>
    /// The end of a run (window closed, Quit, a stop signal): the store writes what waits, checkpoints and
    /// closes, so the store file alone holds the profile; then the folder's lock is let go.
    /// </summary>
    public static void Shutdown()
    {
        // The game's own server keeps its database in the data folder too: it stops before the folder is let go.
        StopOnline();
        try
        {
            UserController.store.Dispose();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            Log.Error($"The profile store could not be closed cleanly: {e.Message}");
        }
        folderLock?.Dispose();
        folderLock = null;
    }

    /// <summary>Without its assets folder the game has no pictures, text or sound: one line at start, not a crash in a round.</summary>
    public static void CheckAssets(string assetsRoot)
    {
        if (Directory.Exists(Path.Combine(assetsRoot, "art")) && Directory.Exists(Path.Combine(assetsRoot, "fonts"))) return;
        throw new StartupException(
            $"the game's assets folder '{assetsRoot}' is missing or incomplete (it needs art/ and fonts/); reinstall the game or run it from its build folder",
            ExitUnfitMachine);
    }

    /// <summary>Reachability probes of the configured server, every few seconds once it has answered.</summary>
    public const double ReachabilityRefreshSeconds = 5;

    /// <summary>
    /// Where the game talks to: its own server (started now, off the main thread), a shared one, or none. The
    /// reachability the start-up waits on is a probe of that server, so a dead shared server reads as offline.
    /// </summary>
    public static Reachability? PrepareOnline(GameSettings settings, string dataFolder)
    {
        // A new run in the same process starts with no online state of an earlier one.
        CloudManager.instance = null;
        CloudCalls.Reset();
        var cloud = CloudSettings.From(settings);
        CloudCalls.Timeout = cloud.RequestTimeout;
        LeaderboardController.leaderboardId = cloud.LeaderboardId;
        ServerBackend? backend = cloud.Mode switch
        {
            CloudMode.Embedded => ServerBackend.Embedded(dataFolder, startAfter: OwnServerStartsAfter),
            CloudMode.Remote => ServerBackend.Remote(dataFolder, cloud.ServerUrl!),
            _ => null,
        };
        CloudManager.backend = backend;
        LocalNotifications.scheduler = DesktopNotifications.Create(dataFolder);
        if (backend == null) return null;
        Log.Info(cloud.Mode == CloudMode.Embedded ? "online: the game hosts its own server" : $"online: the server is {cloud.ServerUrl}");
        // The address is the backend's to know (the embedded one picks a free port); the probe asks it.
        return new Reachability("http://127.0.0.1/", (_, token) => backend.ProbeAsync(token), ReachabilityRefreshSeconds);
    }

    /// <summary>Stops the game's own server when the game ends.</summary>
    private static void StopOnline()
    {
        if (CloudManager.backend is ServerBackend backend)
        {
            try { backend.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5)); }
            catch (Exception e) { Log.Warning($"online: stopping the server: {e.GetBaseException().Message}"); }
        }
    }

    /// <summary>
    /// Lets a tester reach a minigame's unlock rank without grinding rounds. Only a profile that has never
    /// earned XP is touched, so pointing the option at a real profile never rewinds or inflates it.
    /// </summary>
    public static void SeedStartRank(IPreferenceStore store, int rank)
    {
        if (store.HasKey(Constants.Prefs.xp)) return;
        store.SetInt(Constants.Prefs.xp, XPCalculator.GetXPRequiredForRank(rank));
        Log.Info($"Development: the new profile starts at rank {rank}.");
    }
}

/// <summary>A launch the player must fix before the game can run: one line and an exit code.</summary>
public sealed class StartupException : Exception
{
    public StartupException(string message, int exitCode) : base(message) => ExitCode = exitCode;

    public int ExitCode { get; }
}
