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
}
