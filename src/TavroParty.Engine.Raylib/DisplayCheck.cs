using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace TavroParty.Engine.Raylib;

/// <summary>
/// Whether a window can be opened at all, asked before the window library is touched: without a display
/// it does not fail, it crashes the process.
/// </summary>
public static class DisplayCheck
{
    private const string Advice = "run with --headless --script FILE, or start the game under a virtual screen (for example xvfb-run)";

    /// <summary>Null when a display is there; otherwise one line saying there is none and what to do.</summary>
    public static string? Problem() => OperatingSystem.IsLinux() ? Problem(Environment.GetEnvironmentVariable("DISPLAY")) : null;

    /// <summary>The window library speaks to an X server (a Wayland desktop provides one), named by DISPLAY.</summary>
    public static string? Problem(string? display)
    {
        if (string.IsNullOrWhiteSpace(display)) return $"no display: DISPLAY is not set, so no window can open; {Advice}";
        // ":N" or ":N.S" is the local X server's socket; a remote display is left to the window library.
        if (display[0] != ':') return null;
        var number = display[1..].Split('.')[0];
        if (number.Length == 0 || !number.All(char.IsAsciiDigit)) return $"no display: DISPLAY '{display}' is not a display name; {Advice}";
        // Asking the X library itself is the quick way (the window library loads it anyway); the sockets below
        // are the fallback where it is missing.
        if (AnswersThroughXlib(display) is bool answers)
            return answers ? null : $"no display: nothing answers on DISPLAY '{display}'; {Advice}";
        var path = "/tmp/.X11-unix/X" + number;
        try
        {
            using var probe = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            probe.Connect(new UnixDomainSocketEndPoint(path));
            return null;
        }
        catch (SocketException)
        {
            // An abstract socket of the same name serves too (some X servers listen only there).
            try
            {
                using var probe = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                probe.Connect(new UnixDomainSocketEndPoint("\0" + path));
                return null;
            }
            catch (SocketException)
            {
                return $"no display: nothing answers on DISPLAY '{display}'; {Advice}";
            }
        }
    }

    /// <summary>True or false when the X library could ask the server; null when there is no X library to ask.</summary>
    private static bool? AnswersThroughXlib(string display)
    {
        try
        {
            // The name goes as UTF-8 bytes through a plain pointer: a string argument would have its
            // marshalling stub compiled at start, before the window can open.
            var name = System.Text.Encoding.UTF8.GetBytes(display + "\0");
            IntPtr connection;
            unsafe
            {
                fixed (byte* p = name) connection = XOpenDisplay(p);
            }
            if (connection == IntPtr.Zero) return false;
            XCloseDisplay(connection);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    [DllImport("libX11.so.6")]
    private static extern unsafe IntPtr XOpenDisplay(byte* display);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
