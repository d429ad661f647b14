using TavroParty.Engine.Diagnostics;

namespace TavroParty.Engine.Tests;

/// <summary>Collects the log lines written while it is alive. Tests run in parallel, so filter by a unique key or path.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly object gate = new();
    private readonly List<(LogLevel Level, string Message)> lines = new();
    private readonly Action<LogLevel, string> sink;

    public LogCapture()
    {
        sink = (level, message) => { lock (gate) lines.Add((level, message)); };
        Log.AddSink(sink);
    }

    public IReadOnlyList<string> Containing(string text)
    {
        lock (gate)
        {
            var found = new List<string>();
            foreach (var line in lines)
            {
                if (line.Message.Contains(text, StringComparison.Ordinal)) found.Add(line.Message);
            }
            return found;
        }
    }

    public void Dispose() => Log.RemoveSink(sink);
}
