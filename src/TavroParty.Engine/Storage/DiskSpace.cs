namespace TavroParty.Engine.Storage;

/// <summary>
/// How much room a disk has, for the caches that can always be rebuilt: they leave
/// <see cref="ReservedForProfileBytes"/> free, so the player's profile, which cannot, is written first.
/// </summary>
public static class DiskSpace
{
    public const long ReservedForProfileBytes = 64L << 20;

    /// <summary>Free bytes of the disk under the folder (or its nearest existing parent); null when unknown.</summary>
    public static long? FreeBytes(string folder)
    {
        try
        {
            for (var d = Path.GetFullPath(folder); !string.IsNullOrEmpty(d); d = Path.GetDirectoryName(d))
                if (Directory.Exists(d)) return new DriveInfo(d).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { }
        return null;
    }

    /// <summary>Whether a cache may write this many more bytes under the folder and still leave the profile its room.</summary>
    public static bool CacheMayWrite(string folder, long bytes, Func<string, long?>? freeBytes = null) =>
        (freeBytes ?? FreeBytes)(folder) is not long free || free - bytes >= ReservedForProfileBytes;

    /// <summary>
    /// Writes one cache file under a unique temporary name and renames it, so a crash or a second copy of the
    /// game never leaves half a file under the real name. Null when written, else why not (a nearly full disk,
    /// no permission, a read-only disk): the caller stops writing for the run.
    /// </summary>
    public static string? TryWriteCacheFile(string folder, string path, byte[] bytes, Func<string, long?>? freeBytes = null)
    {
        if (!CacheMayWrite(folder, bytes.Length, freeBytes))
            return $"the disk is nearly full and the last {ReservedForProfileBytes >> 20} MB are kept for the player's profile";
        string temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                Diagnostics.Log.Debug($"Cache: leftover temporary file '{temp}' ({cleanup.Message}).");
            }
            return $"cannot write '{path}' ({e.Message})";
        }
    }

    /// <summary>
    /// Reads one cache file: null when read (<paramref name="bytes"/> null when there is none yet), else why
    /// not; the caller then makes the file's contents again.
    /// </summary>
    public static string? TryReadCacheFile(string path, out byte[]? bytes)
    {
        bytes = null;
        try
        {
            if (File.Exists(path)) bytes = File.ReadAllBytes(path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot read '{path}' ({e.Message})";
        }
    }
}
