using TavroParty.Engine.Audio;
using TavroParty.Engine.Diagnostics;

namespace TavroParty.Services;

/// <summary>
/// Rendered sounds kept as 16-bit WAV files so later launches load them instead of synthesising again.
/// Files live in a folder named after the build of the game: the compiler stamps each distinct build of
/// the code with its own id, so a changed recipe never plays a stale file, and older builds' folders are
/// removed. Safe to use from several threads (and several running copies): files appear by rename.
/// </summary>
public sealed class SoundClipCache
{
    public SoundClipCache(string rootFolder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(rootFolder);
        RootFolder = Path.GetFullPath(rootFolder);
        Folder = Path.Combine(RootFolder, BuildStamp);
    }

    /// <summary>Identifies this build of the game's code (its module version id, unchanged by rebuilding the same source).</summary>
    public static string BuildStamp { get; } = typeof(SoundClipCache).Assembly.ManifestModule.ModuleVersionId.ToString("N")[..16];

    public string RootFolder { get; }
    public string Folder { get; }

    public string PathOf(string key) => Path.Combine(Folder, key + ".wav");

    /// <summary>The cached clip for key, or null when there is none (or it cannot be read, which is logged).</summary>
    public AudioClip? TryLoad(string key)
    {
        string path = PathOf(key);
        if (!File.Exists(path)) return null;
        try
        {
            return AudioClip.LoadWav(path, key);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Warning($"Sound cache: '{path}' could not be read ({e.Message}); rendering it again.");
            return null;
        }
    }

    /// <summary>Writes the clip for key; a failure is logged once and costs only the next launch's time.</summary>
    public void Save(string key, AudioClip clip)
    {
        string path = PathOf(key);
        // Sounds can always be rendered again, the player's profile cannot: a nearly full disk is left to it.
        if (!Engine.Storage.DiskSpace.CacheMayWrite(RootFolder, (long)clip.FrameCount * 2 + 44))
        {
            Log.Once(LogLevel.Warning, "sound-cache-full", $"Sound cache: the disk under '{RootFolder}' is nearly full; sounds are not cached and will be rendered again next launch.");
            return;
        }
        string temp = path + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            using (var stream = File.Create(temp)) clip.WriteWav(stream);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Once(LogLevel.Warning, "sound-cache-write", $"Sound cache: could not write '{path}' ({e.Message}); sounds will be rendered again next launch.");
            TryDelete(temp);
        }
    }

    public AudioClip GetOrCreate(string key, Func<AudioClip> make)
    {
        var cached = TryLoad(key);
        if (cached != null) return cached;
        var made = make();
        Save(key, made);
        return made;
    }

    /// <summary>Deletes the folders that earlier builds left behind.</summary>
    public void RemoveOtherBuilds()
    {
        try
        {
            if (!Directory.Exists(RootFolder)) return;
            foreach (var folder in Directory.GetDirectories(RootFolder))
                if (!string.Equals(Path.GetFileName(folder), BuildStamp, StringComparison.Ordinal))
                    Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Sound cache: old files under '{RootFolder}' could not be removed ({e.Message}).");
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Debug($"Sound cache: leftover '{path}': {e.Message}"); }
    }
}
