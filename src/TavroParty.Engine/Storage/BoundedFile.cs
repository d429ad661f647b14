using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace TavroParty.Engine.Storage;

/// <summary>
/// Reads a small text file the player may have pointed anywhere: at most a given number of bytes, counted
/// on the bytes actually read (a device or a pipe reports no size, or a false one), and without waiting on
/// a named pipe that nobody has opened for writing (it reads as empty).
/// </summary>
public static class BoundedFile
{
    private const int ReadOnly = 0, NonBlocking = 0x800, CloseOnExec = 0x80000, GetFlags = 3, SetFlags = 4;

    /// <summary>The file's text; an <see cref="IOException"/> says why it was refused (too big, a silent pipe, unreadable).</summary>
    public static string ReadAllText(string path, int maxBytes)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        if (maxBytes < 1) throw new ArgumentOutOfRangeException(nameof(maxBytes), maxBytes, "A bound must be positive.");
        if (Directory.Exists(path)) throw new IOException($"'{path}' is a folder, not a file");
        using var stream = Open(path);
        var buffer = new byte[Math.Min(maxBytes + 1, 64 * 1024)];
        using var bytes = new MemoryStream();
        while (true)
        {
            int read;
            try
            {
                read = stream.Read(buffer, 0, buffer.Length);
            }
            catch (IOException e) when (bytes.Length == 0 && IsWouldBlock(e))
            {
                throw new IOException($"'{path}' is a pipe or device with nothing to read", e);
            }
            catch (IOException e) when (IsWouldBlock(e))
            {
                break;
            }
            if (read == 0) break;
            bytes.Write(buffer, 0, read);
            if (bytes.Length > maxBytes) throw new IOException($"'{path}' holds more than {maxBytes} bytes; it cannot be a file the game reads");
        }
        return Encoding.UTF8.GetString(bytes.GetBuffer(), 0, (int)bytes.Length);
    }

    private static FileStream Open(string path)
    {
        if (!OperatingSystem.IsLinux()) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
        // Opened without blocking, so a pipe with no writer answers at once instead of holding the launch.
        int fd = open(path, ReadOnly | NonBlocking | CloseOnExec);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == 2) throw new FileNotFoundException($"'{path}' does not exist", path);
            if (errno is 13 or 1) throw new UnauthorizedAccessException($"'{path}' cannot be read (permission denied)");
            throw new IOException($"'{path}' cannot be opened ({Marshal.GetPInvokeErrorMessage(errno)})");
        }
        // Only the open must not wait; reads may (a pipe being written to, as in a shell's "<(…)").
        int flags = fcntl(fd, GetFlags, 0);
        if (flags >= 0) fcntl(fd, SetFlags, flags & ~NonBlocking);
        return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, 1);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int fcntl(int fd, int command, int argument);

    private static bool IsWouldBlock(IOException e) =>
        e.HResult == 11 || e.Message.Contains("temporarily unavailable", StringComparison.OrdinalIgnoreCase);

    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
}
