namespace TavroParty.Engine.Diagnostics;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>
/// The one log of the process. Lines go to stderr (and to any extra sinks a host adds) so that a
/// player's report or a CI run shows what failed, with the key, path or value that failed.
/// </summary>
public static class Log
{
    private static readonly object gate = new();
    private static readonly HashSet<string> onceKeys = new();
    private static readonly List<Action<LogLevel, string>> sinks = new();
    // A copy made when the sinks change, so writing a line makes no garbage (some are written during play).
    private static Action<LogLevel, string>[] sinkArray = Array.Empty<Action<LogLevel, string>>();

    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Whether lines also go to stderr; tests that expect errors may turn this off.</summary>
    public static bool WriteToConsole { get; set; } = true;

    public static void AddSink(Action<LogLevel, string> sink) { lock (gate) { sinks.Add(sink); sinkArray = sinks.ToArray(); } }
    public static void RemoveSink(Action<LogLevel, string> sink) { lock (gate) { sinks.Remove(sink); sinkArray = sinks.ToArray(); } }

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs a line only the first time its key is seen, so a bad value read every frame logs once.</summary>
    public static void Once(LogLevel level, string onceKey, string message)
    {
        lock (gate)
        {
            if (!onceKeys.Add(onceKey)) return;
        }
        Write(level, message);
    }

    public static void Write(LogLevel level, string message)
    {
        var targets = Volatile.Read(ref sinkArray);
        foreach (var sink in targets) sink(level, message);
        if (level < MinimumLevel || !WriteToConsole) return;
        var tag = level switch { LogLevel.Debug => "debug", LogLevel.Info => "info", LogLevel.Warning => "warn", _ => "error" };
        lock (gate)
        {
            var e = Console.Error;
            e.Write('[');
            e.Write(tag);
            e.Write("] ");
            e.WriteLine(message);
        }
    }
}
