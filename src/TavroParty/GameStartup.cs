using TavroParty.Core;
using TavroParty.Engine.Device;
using TavroParty.Engine.Diagnostics;
using TavroParty.Engine.Hosting;
using TavroParty.Engine.Rendering;
using TavroParty.Engine.Storage;
using TavroParty.Online;
using TavroParty.Services;

namespace TavroParty;

/// <summary>
/// What the game needs from the machine before scene 0: its data folder, the player's store, the art
/// cache and the settings file. A store that cannot open falls back to memory so the game still plays,
/// and says loudly that this run will not be remembered.
/// </summary>
public static class GameStartup
{
    public static GameSettings Settings { get; private set; } = GameSettings.Empty;

    public static void Prepare(HostOptions options)
    {
        if (options.DataDir != null) DataFolder.Override = Path.GetFullPath(options.DataDir);
        TextureLibrary.CacheFolder = Path.Combine(DataFolder.FolderPath, "cache", "raster");
        Settings = GameSettings.Load(DataFolder.SettingsPath);
        try
        {
            UserController.store = SqlitePreferenceStore.Open(DataFolder.PreferencesPath);
        }
        catch (IOException e)
        {
            Log.Error($"The profile store '{DataFolder.PreferencesPath}' could not be opened ({e.Message}); this run plays from memory and will not be saved.");
            UserController.store = new MemoryPreferenceStore();
        }
        if (options.StartRank is int rank) SeedStartRank(UserController.store, rank);
        GameManager.device = new DeviceServices(reachability: PrepareOnline(Settings, DataFolder.FolderPath));
        Log.Info($"Data folder: {DataFolder.FolderPath}");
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
            CloudMode.Embedded => ServerBackend.Embedded(dataFolder),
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
    public static void Shutdown()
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
