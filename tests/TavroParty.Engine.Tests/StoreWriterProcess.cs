/*
 * Starts the store writer as a separate process and owns it until Dispose, which kills it if it is
 * still running. Start picks the way to launch it and passes on the store path, the count and the
 * prefix, in that order. Callers follow the writer through Process, whose output and error streams
 * are redirected to them.
 */
using System.Diagnostics;
using System.Globalization;

namespace TavroParty.Engine.Tests;

/// <summary>
/// A running TavroParty.StoreKiller: another copy of the game writing the store. Disposing kills it if it
/// still runs, so a failed test leaves no writer behind.
/// </summary>
public sealed class StoreWriterProcess : IDisposable
{
    private StoreWriterProcess(Process process) => Process = process;

    public Process Process { get; }

    public static StoreWriterProcess Start(string storePath, int count, string prefix)
    {
        var folder = AppContext.BaseDirectory;
        var host = Path.Combine(folder, OperatingSystem.IsWindows() ? "TavroParty.StoreKiller.exe" : "TavroParty.StoreKiller");
        ProcessStartInfo start;
        if (File.Exists(host))
        {
            start = new ProcessStartInfo(host);
        }
        else
        {
            // Without a native host beside the tests, the dotnet command runs the library, whose
            // path must come before the program's own arguments.
            start = new ProcessStartInfo("dotnet");
            start.ArgumentList.Add(Path.Combine(folder, "TavroParty.StoreKiller.dll"));
        }
        start.ArgumentList.Add(storePath);
        start.ArgumentList.Add(count.ToString(CultureInfo.InvariantCulture));
        start.ArgumentList.Add(prefix);
        // Redirecting the streams needs this to be false.
        start.UseShellExecute = false;
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        return new StoreWriterProcess(Process.Start(start) ?? throw new InvalidOperationException("could not start the store writer"));
    }

    public void Dispose()
    {
        try
        {
            // The process can end between the check and the kill, which is what the catch below
            // allows for.
            if (!Process.HasExited) Process.Kill();
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        Process.Dispose();
    }
}
