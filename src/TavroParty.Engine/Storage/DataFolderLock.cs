namespace TavroParty.Engine.Storage;

/// <summary>
/// One running copy of the game per data folder: an operating-system lock on a file in the folder, held for
/// the whole run. The lock belongs to the process, so a copy that is killed never leaves the folder locked.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "tavroparty.lock";

    private readonly FileStream stream;

    private DataFolderLock(string path, FileStream stream)
    {
        Path = path;
        this.stream = stream;
    }

    public string Path { get; }

    public enum Outcome { Held, InUse, ReadOnly }

    /// <summary>
    /// Takes the folder's lock. <see cref="Outcome.InUse"/>: another running copy holds it.
    /// <see cref="Outcome.ReadOnly"/>: the folder cannot be written, so there is nothing to guard.
    /// Other failures throw an <see cref="IOException"/>.
    /// </summary>
    public static Outcome TryAcquire(string folder, out DataFolderLock? held)
    {
        held = null;
        var path = System.IO.Path.Combine(folder, FileName);
        FileStream stream;
        try
        {
            // FileShare.None takes an exclusive advisory lock on the file, refused while another process holds it.
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (UnauthorizedAccessException)
        {
            return File.Exists(path) ? AcquireReadOnly(path, out held) : Outcome.ReadOnly;
        }
        catch (IOException e) when (IsReadOnlyFileSystem(e))
        {
            return File.Exists(path) ? AcquireReadOnly(path, out held) : Outcome.ReadOnly;
        }
        catch (IOException e) when (File.Exists(path) && !Directory.Exists(path) && IsSharingViolation(e))
        {
            return Outcome.InUse;
        }
        catch (IOException) when (!File.Exists(path) && Directory.Exists(folder))
        {
            // The folder is there but takes no new file (a pseudo-filesystem, a full or locked-down disk).
            return Outcome.ReadOnly;
        }
        held = new DataFolderLock(path, stream);
        return Outcome.Held;
    }

    /// <summary>A folder that cannot be written still guards its lock file when one is there (a read-only copy is one copy too).</summary>
    private static Outcome AcquireReadOnly(string path, out DataFolderLock? held)
    {
        held = null;
        try
        {
            var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
            held = new DataFolderLock(path, stream);
            return Outcome.ReadOnly;
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            return Outcome.InUse;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Outcome.ReadOnly;
        }
    }

    private static bool IsReadOnlyFileSystem(IOException e) =>
        e.HResult == 30 || e.Message.Contains("Read-only file system", StringComparison.OrdinalIgnoreCase);

    // EWOULDBLOCK from the lock is reported as a sharing violation ("used by another process").
    private static bool IsSharingViolation(IOException e) =>
        e.HResult is 11 or 32 or unchecked((int)0x80070020) || e.Message.Contains("another process", StringComparison.OrdinalIgnoreCase);

    public void Dispose() => stream.Dispose();
}
