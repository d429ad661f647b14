using TavroParty.Core;
using TavroParty.Engine.Device;
using TavroParty.Engine.Diagnostics;
using TavroParty.Engine.Hosting;
using TavroParty.Engine.Rendering;
using TavroParty.Engine.Storage;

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
        GameManager.device = new DeviceServices();
        Log.Info($"Data folder: {DataFolder.FolderPath}");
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
