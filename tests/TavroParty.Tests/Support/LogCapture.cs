/*
 * Registers a sink with the global Log and silences the console until disposed, so a test can
 * provoke errors and then assert on them; the list is locked because lines may arrive from other
 * threads.
 */
using TavroParty.Engine.Diagnostics;

namespace TavroParty.Tests.Support;

/// <summary>Collects the log lines written while it is alive.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<(LogLevel level, string text)> lines = new();
    private readonly Action<LogLevel, string> sink;
    private readonly bool wroteToConsole;

    /// <summary>The expected lines are kept off the console while capturing.</summary>
    public LogCapture()
    {
        // Dispose puts this value back, so overlapping captures must be disposed newest first.
        wroteToConsole = Log.WriteToConsole;
        Log.WriteToConsole = false;
        sink = (level, text) => { lock (lines) lines.Add((level, text)); };
        Log.AddSink(sink);
    }

    /// <summary>
    /// ToList runs inside the lock, giving callers a snapshot that later lines do not change.
    /// </summary>
    public IReadOnlyList<string> Errors { get { lock (lines) return lines.Where(l => l.level == LogLevel.Error).Select(l => l.text).ToList(); } }

    public IReadOnlyList<string> All { get { lock (lines) return lines.Select(l => l.text).ToList(); } }

    public int CountContaining(string text) { lock (lines) return lines.Count(l => l.text.Contains(text, StringComparison.Ordinal)); }

    public void Dispose()
    {
        Log.RemoveSink(sink);
        Log.WriteToConsole = wroteToConsole;
    }
}
