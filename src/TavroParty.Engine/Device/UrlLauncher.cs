using System.ComponentModel;
using System.Diagnostics;
using TavroParty.Engine.Diagnostics;

namespace TavroParty.Engine.Device;

/// <summary>Hands a checked web address to the desktop's browser.</summary>
public static class UrlLauncher
{
    /// <summary>
    /// Starts xdg-open with the address as its single argument (no shell, so nothing in the address is
    /// interpreted). Returns whether the launcher started.
    /// </summary>
    public static bool XdgOpen(string url)
    {
        ArgumentException.ThrowIfNullOrEmpty(url);
        var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(url);
        try
        {
            using var process = Process.Start(start);
            return process != null;
        }
        catch (Win32Exception e)
        {
            Log.Error($"device: could not start xdg-open to open a web page: {e.Message}");
            return false;
        }
    }
}
