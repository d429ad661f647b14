using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using TavroParty.Engine.Diagnostics;

namespace TavroParty.Services;

/// <summary>
/// The game's own record of analytics events: one JSON object per line,
/// {"t": ISO time, "event": name, "params": {...}}, in events.ndjson of its folder. Events are buffered and
/// written about once a second off the frame, and on <see cref="Flush"/>, <see cref="Dispose"/> and process
/// exit, so a normal exit loses nothing. Each file stays within its size bound; when full it is rotated to
/// events.1.ndjson, events.2.ndjson …, keeping <see cref="KeptFiles"/> files in all.
/// </summary>
public sealed class AnalyticsEventFile : IDisposable
{
    public const string FileName = "events.ndjson";
    public const long DefaultMaxFileBytes = 1 << 20;
    public const int DefaultKeptFiles = 3;
    /// <summary>Lines kept waiting while the disk refuses them; older ones are dropped beyond this.</summary>
    public const int MaxPendingLines = 10_000;

    private static readonly TimeSpan defaultFlushInterval = TimeSpan.FromSeconds(1);
    private static readonly byte[] newline = { (byte)'\n' };

    /// <summary>
    /// Room made ahead in the queue: more than a whole round's events (a Risky River round with its menus logs
    /// about 160), so queueing never grows it in play, even when frames run faster than the clock (a replay)
    /// or the writer's timer is late on a busy machine.
    /// </summary>
    public const int QueuedAhead = 1024;

    private readonly object pendingGate = new();
    private readonly object writeGate = new();
    private List<PendingEvent> pending = new(QueuedAhead);
    // The list the last write emptied, taken again by the next, so queueing an event grows no new list.
    private List<PendingEvent>? spare;

    /// <summary>
    /// One queued event: its line, or for an event without parameters or with one only its time, name and that
    /// parameter's values, written out as a line when the file is written (off the frame), so a round's plain
    /// events and its score make no garbage.
    /// </summary>
    private readonly struct PendingEvent
    {
        private readonly string? line;
        private readonly DateTime time;
        private readonly string? eventName;
        private readonly CloudAnalyticsParameter parameter;
        private readonly bool hasParameter;

        public PendingEvent(string line) { this.line = line; time = default; eventName = null; parameter = default; hasParameter = false; }
        public PendingEvent(DateTime time, string eventName) { line = null; this.time = time; this.eventName = eventName; parameter = default; hasParameter = false; }

        public PendingEvent(DateTime time, string eventName, CloudAnalyticsParameter parameter)
        {
            line = null;
            this.time = time;
            this.eventName = eventName;
            this.parameter = parameter;
            hasParameter = true;
        }

        public string Line => line ?? (hasParameter ? FormatLine(time, eventName!, parameter) : FormatLine(time, eventName!, null));
    }
    private readonly Timer? timer;
    private bool disposed;
    private int droppedLines;

    /// <param name="flushInterval">How often buffered lines are written; zero or infinite means only on <see cref="Flush"/>.</param>
    public AnalyticsEventFile(string folder, long maxFileBytes = DefaultMaxFileBytes, int keptFiles = DefaultKeptFiles, TimeSpan? flushInterval = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        if (maxFileBytes < 1) throw new ArgumentOutOfRangeException(nameof(maxFileBytes), maxFileBytes, "A file bound must be positive.");
        if (keptFiles < 1) throw new ArgumentOutOfRangeException(nameof(keptFiles), keptFiles, "At least the current file is kept.");
        Folder = Path.GetFullPath(folder);
        MaxFileBytes = maxFileBytes;
        KeptFiles = keptFiles;
        var interval = flushInterval ?? defaultFlushInterval;
        if (interval > TimeSpan.Zero && interval != Timeout.InfiniteTimeSpan)
            timer = new Timer(_ => FlushFromTimer(), null, interval, interval);
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
    }

    public string Folder { get; }
    public long MaxFileBytes { get; }
    public int KeptFiles { get; }
    public string CurrentPath => PathOf(0);

    /// <summary>events.ndjson for 0, events.1.ndjson for 1, and so on (higher is older).</summary>
    public string PathOf(int generation) =>
        Path.Combine(Folder, generation == 0 ? FileName : $"events.{generation.ToString(CultureInfo.InvariantCulture)}.ndjson");

    public int PendingCount { get { lock (pendingGate) return pending.Count; } }

    /// <summary>Queues one event; the map is read now, so the caller may reuse it.</summary>
    public void Append(DateTime time, string eventName, IEnumerable<KeyValuePair<string, object>>? parameters)
    {
        // An event without parameters is written out with the file, off the frame.
        var queued = parameters == null ? new PendingEvent(time, eventName) : new PendingEvent(FormatLine(time, eventName, parameters));
        bool writeNow;
        lock (pendingGate)
        {
            pending.Add(queued);
            writeNow = disposed;
        }
        if (writeNow) Flush();
    }

    /// <summary>Queues one event with one parameter, kept as its values until the file is written.</summary>
    public void Append(DateTime time, string eventName, CloudAnalyticsParameter parameter)
    {
        bool writeNow;
        lock (pendingGate)
        {
            pending.Add(new PendingEvent(time, eventName, parameter));
            writeNow = disposed;
        }
        if (writeNow) Flush();
    }

    /// <summary>The line of an event with one parameter: the same as the event given as a one-entry map of that value.</summary>
    public static string FormatLine(DateTime time, string eventName, CloudAnalyticsParameter parameter) =>
        FormatLine(time, eventName, new[] { new KeyValuePair<string, object>(parameter.Name, parameter.Kind switch
        {
            CloudAnalyticsParameterKind.Integer => parameter.IntegerValue,
            CloudAnalyticsParameterKind.Float => parameter.FloatValue,
            _ => (object?)parameter.StringValue ?? "",
        }) });

    /// <summary>The JSON line of one event (without the line break).</summary>
    public static string FormatLine(DateTime time, string eventName, IEnumerable<KeyValuePair<string, object>>? parameters)
    {
        var buffer = new ArrayBufferWriter<byte>(128);
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("t", time.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture));
            json.WriteString("event", eventName);
            json.WriteStartObject("params");
            if (parameters != null)
                foreach (var pair in parameters) WriteValue(json, pair.Key, pair.Value);
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static void WriteValue(Utf8JsonWriter json, string name, object? value)
    {
        switch (value)
        {
            case null: json.WriteNull(name); break;
            case int i: json.WriteNumber(name, i); break;
            case long l: json.WriteNumber(name, l); break;
            case uint u: json.WriteNumber(name, u); break;
            case float f when float.IsFinite(f): json.WriteNumber(name, f); break;
            case double d when double.IsFinite(d): json.WriteNumber(name, d); break;
            case bool b: json.WriteBoolean(name, b); break;
            case IFormattable f: json.WriteString(name, f.ToString(null, CultureInfo.InvariantCulture)); break;
            default: json.WriteString(name, value.ToString()); break;
        }
    }

    /// <summary>Writes every queued line now, rotating the file when it would pass its bound.</summary>
    public void Flush()
    {
        lock (writeGate)
        {
            List<PendingEvent> lines;
            lock (pendingGate)
            {
                if (pending.Count == 0) return;
                lines = pending;
                pending = spare ?? new List<PendingEvent>(QueuedAhead);
                spare = null;
            }
            int written = 0;
            FileStream? stream = null;
            long lineStart = 0;
            try
            {
                Directory.CreateDirectory(Folder);
                string path = CurrentPath;
                long size = File.Exists(path) ? new FileInfo(path).Length : 0;
                for (; written < lines.Count; written++)
                {
                    byte[] bytes = Encoding.UTF8.GetBytes(lines[written].Line);
                    long lineBytes = bytes.Length + 1;
                    // A line never splits across files; a full file is rotated first.
                    if (size > 0 && size + lineBytes > MaxFileBytes)
                    {
                        stream?.Dispose();
                        stream = null;
                        Rotate();
                        size = 0;
                    }
                    // Unbuffered, so a refused line is known at once and nothing is left to fail on close.
                    stream ??= new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
                    lineStart = stream.Position;
                    stream.Write(bytes);
                    stream.Write(newline);
                    size += lineBytes;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A line cut short by a full disk is taken back out, so the file keeps whole lines only.
                try { if (stream != null && stream.Length > lineStart) stream.SetLength(lineStart); }
                catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException or NotSupportedException) { }
                Requeue(lines, written);
                Log.Once(LogLevel.Error, "analytics-file|" + Folder, $"analytics: could not write events to {CurrentPath}: {e.Message}; they are kept in memory and tried again");
            }
            finally
            {
                try { stream?.Dispose(); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
                lines.Clear();
                lock (pendingGate) spare = lines;
            }
        }
    }

    private void Rotate()
    {
        string oldest = PathOf(KeptFiles - 1);
        if (File.Exists(oldest)) File.Delete(oldest);
        for (int g = KeptFiles - 2; g >= 0; g--)
        {
            string from = PathOf(g);
            if (File.Exists(from)) File.Move(from, PathOf(g + 1), overwrite: true);
        }
    }

    private void Requeue(List<PendingEvent> lines, int written)
    {
        lock (pendingGate)
        {
            var merged = new List<PendingEvent>(Math.Max(QueuedAhead, lines.Count - written + pending.Count));
            for (int i = written; i < lines.Count; i++) merged.Add(lines[i]);
            merged.AddRange(pending);
            int excess = merged.Count - MaxPendingLines;
            if (excess > 0)
            {
                merged.RemoveRange(0, excess);
                droppedLines += excess;
                Log.Once(LogLevel.Error, "analytics-dropped|" + Folder, $"analytics: more than {MaxPendingLines} events are waiting for {Folder}; the oldest are dropped");
            }
            pending = merged;
        }
    }

    /// <summary>Events dropped because the disk refused them for too long.</summary>
    public int DroppedLines { get { lock (pendingGate) return droppedLines; } }

    private void FlushFromTimer()
    {
        try { Flush(); }
        catch (Exception e) { Log.Once(LogLevel.Error, "analytics-failed|" + Folder, $"analytics: writing events to {CurrentPath} failed ({e.GetType().Name}: {e.Message}); the events are kept for later"); }
    }

    private void OnProcessExit(object? sender, EventArgs e) => FlushFromTimer();

    /// <summary>Stops the timer and writes what is queued; later events are written at once.</summary>
    public void Dispose()
    {
        lock (pendingGate)
        {
            if (disposed) return;
            disposed = true;
        }
        timer?.Dispose();
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        FlushFromTimer();
    }
}
