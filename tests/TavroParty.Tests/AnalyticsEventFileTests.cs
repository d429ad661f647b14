/*
 * Checks how analytics events reach the disk: Append queues an event, and Flush, the timer or
 * Dispose writes the queue as one JSON line per event, rolling to a new file at the size bound.
 * Most tests pass a zero flush interval, with which queued events stay in memory until the test
 * asks for a write, so PendingCount can be checked. A write that fails must leave the queue whole
 * for the next Flush. Each test has its own temporary folder, deleted afterwards.
 */
using TavroParty.Services;

namespace TavroParty.Tests;

public class AnalyticsEventFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tavro-eventfile-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static readonly DateTime when = new(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);

    [Fact]
    public void A_line_is_time_event_and_params()
    {
        string line = AnalyticsEventFile.FormatLine(when, "RoundScore_RiskyRiver", new Dictionary<string, object> { ["Score"] = 42 });
        Assert.Equal("{\"t\":\"2026-01-02T03:04:05.0000000Z\",\"event\":\"RoundScore_RiskyRiver\",\"params\":{\"Score\":42}}", line);
    }

    [Fact]
    public void Files_stay_within_their_bound_and_only_three_are_kept()
    {
        const long bound = 1000;
        using var file = new AnalyticsEventFile(folder, bound, keptFiles: 3, flushInterval: TimeSpan.Zero);
        // The line is plain ASCII, so its length is its byte count: 64 plus the newline is 65. A
        // 1,000-byte file therefore holds 15 lines, 200 events overflow three files, and the last
        // check expects at least 2 * 15 = 30 lines to be kept.
        int lineBytes = AnalyticsEventFile.FormatLine(when, "E0000", null).Length + 1;

        for (int i = 0; i < 200; i++)
        {
            file.Append(when, "E" + i.ToString("D4"), null);
            if (i % 7 == 0) file.Flush();
        }
        file.Flush();

        var files = Directory.GetFiles(folder).Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(new[] { "events.1.ndjson", "events.2.ndjson", "events.ndjson" }, files);
        foreach (var f in Directory.GetFiles(folder)) Assert.InRange(new FileInfo(f).Length, 1, bound);

        // The newest events are all there, in order, across the kept files; the oldest are gone.
        var kept = new[] { "events.2.ndjson", "events.1.ndjson", "events.ndjson" }
            .SelectMany(f => File.ReadAllLines(Path.Combine(folder, f))).ToList();
        Assert.EndsWith("\"E0199\",\"params\":{}}", kept[^1]);
        int first = int.Parse(kept[0].Split("\"E")[1][..4]);
        // Splitting a line at its quotes puts the event name at index 7. A gap, a repeat or a
        // wrong order across the files breaks the match with the run from first to 199.
        Assert.Equal(Enumerable.Range(first, 200 - first).Select(i => "E" + i.ToString("D4")), kept.Select(l => l.Split('"')[7]));
        Assert.True(first > 0);
        Assert.True(kept.Count >= 2 * (bound / lineBytes));
    }

    [Fact]
    public void Events_are_written_by_the_timer_without_an_explicit_flush()
    {
        using var file = new AnalyticsEventFile(folder, flushInterval: TimeSpan.FromMilliseconds(50));
        file.Append(when, "Timed", null);

        var deadline = DateTime.UtcNow.AddSeconds(5);
        // File.Exists comes first because reading a missing file throws. Polling ends once the
        // event is there; the 5 seconds only limit a failing run.
        while (!(File.Exists(file.CurrentPath) && File.ReadAllText(file.CurrentPath).Contains("Timed")) && DateTime.UtcNow < deadline)
            Thread.Sleep(20);

        Assert.Contains("Timed", File.ReadAllText(file.CurrentPath));
        Assert.Equal(0, file.PendingCount);
    }

    [Fact]
    public void Queueing_a_rounds_plain_events_between_writes_makes_no_garbage()
    {
        // Far more than a round logs in the second between two writes: a replay runs faster than the clock.
        using var file = new AnalyticsEventFile(folder, flushInterval: TimeSpan.Zero);
        file.Append(when, "Warm", null);

        long bytes = Testing.Allocations.Steady(() => { for (int i = 0; i < 400; i++) file.Append(when, "NoOfEnemiesSpawnedRiskyRiver", null); }, rounds: 2);

        Assert.Equal(0, bytes);
        // The warm event plus 400 from a single pass already make 401, so this shows that the
        // measured events were queued and not dropped.
        Assert.True(file.PendingCount > 400, $"{file.PendingCount} events are queued");
    }

    [Fact]
    public void Disposing_writes_the_buffer_and_later_events_are_written_at_once()
    {
        // No using here: the test disposes the file itself and then appends to it, which must
        // still write without a Flush.
        var file = new AnalyticsEventFile(folder, flushInterval: TimeSpan.Zero);
        file.Append(when, "BeforeQuit", null);
        Assert.False(File.Exists(file.CurrentPath));

        file.Dispose();
        file.Append(when, "AfterQuit", null);

        var lines = File.ReadAllLines(file.CurrentPath);
        Assert.Equal(2, lines.Length);
        Assert.Contains("AfterQuit", lines[1]);
    }

    [Fact]
    public void An_unwritable_folder_keeps_the_events_for_a_later_try()
    {
        // A plain file takes the folder's path, so the folder cannot be created. Once that file is
        // deleted, the next Flush has to create the folder itself.
        string blocked = Path.Combine(folder, "blocked");
        File.WriteAllText(blocked, "a file where the folder should be");
        using var file = new AnalyticsEventFile(blocked, flushInterval: TimeSpan.Zero);
        using var log = new Support.LogCapture();

        file.Append(when, "Kept", null);
        file.Flush();

        Assert.Equal(1, file.PendingCount);
        File.Delete(blocked);
        file.Flush();
        Assert.Equal(0, file.PendingCount);
        Assert.Contains("Kept", File.ReadAllText(file.CurrentPath));
    }
}

/// <summary>A disk that says "no space": the batch is kept for later, one line is logged, nothing is thrown.</summary>
public class AnalyticsFullDiskTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tavro-eventfull-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_full_disk_keeps_the_batch_and_writes_it_once_there_is_room()
    {
        if (!File.Exists("/dev/full")) Assert.Skip("No /dev/full on this system to stand for a full disk.");
        using var log = new TavroParty.Tests.Support.LogCapture();
        var events = Path.Combine(folder, AnalyticsEventFile.FileName);
        // Writes to /dev/full fail with "no space left", and the link sends the event file's
        // writes there. It has to be in place before the first Flush.
        File.CreateSymbolicLink(events, "/dev/full");
        using var file = new AnalyticsEventFile(folder, flushInterval: TimeSpan.Zero);
        var when = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        for (int i = 0; i < 5; i++) file.Append(when, "E" + i, null);

        // Two failing flushes: all five events must stay queued, and the second failure must not
        // log another line.
        file.Flush();
        file.Flush();

        Assert.Equal(5, file.PendingCount);
        Assert.Single(log.All, l => l.Contains("could not write events to " + events));

        // Removes the link and not the device, so the next Flush creates a regular file. Five
        // names in order show that no event was lost or doubled.
        File.Delete(events);
        file.Flush();
        Assert.Equal(0, file.PendingCount);
        Assert.Equal(new[] { "E0", "E1", "E2", "E3", "E4" }, File.ReadAllLines(events).Select(l => l.Split('"')[7]));
    }
}
