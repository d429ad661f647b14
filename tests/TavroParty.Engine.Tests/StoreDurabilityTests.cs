/*
 * Runs a second process, started by StoreWriterProcess, against the same store file as the test.
 * The child prints the index of each key it has written, and those lines are the test's evidence
 * of what must be in the file. One test kills the child and then opens the file; the other writes
 * from both processes at once and waits for a normal exit. Both finish with SQLite's integrity
 * check.
 */
using Microsoft.Data.Sqlite;
using TavroParty.Engine.Storage;

namespace TavroParty.Engine.Tests;

/// <summary>
/// The store in another process: a copy of the game killed mid-write loses nothing it was told was
/// written, and two running copies share one file.
/// </summary>
public sealed class StoreDurabilityTests : IDisposable
{
    /// <summary>
    /// Limits the waits on the child's output and exit, so a child that hangs fails the test
    /// instead of blocking it.
    /// </summary>
    private static readonly TimeSpan patience = TimeSpan.FromSeconds(60);
    private readonly TempFolder folder = new();
    private readonly string path;

    public StoreDurabilityTests() => path = folder.File("preferences.db");

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The kill comes after 1, 150 or 600 confirmed writes, to hit the store both when nearly empty
    /// and when well filled.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(150)]
    [InlineData(600)]
    public async Task EveryKeyPrintedBeforeAKillIsInTheFile(int killAfter)
    {
        using var child = StoreWriterProcess.Start(path, count: 1_000_000, prefix: "k");
        var writer = child.Process;
        var printed = new List<int>();
        using var timeout = new CancellationTokenSource(patience);
        while (printed.Count < killAfter)
        {
            var line = await writer.StandardOutput.ReadLineAsync(timeout.Token);
            // A null line means the child closed its output before enough keys were written, so
            // its error text becomes the failure message.
            if (line == null) Assert.Fail("the writer stopped early: " + await writer.StandardError.ReadToEndAsync(timeout.Token));
            printed.Add(int.Parse(line));
        }

        writer.Kill();
        // Lines already in the pipe were printed after their Set returned: they count too.
        while (await writer.StandardOutput.ReadLineAsync(timeout.Token) is { } line) printed.Add(int.Parse(line));
        await writer.WaitForExitAsync(timeout.Token);
        // A non-zero code and a last index below 999,999 show that the kill really interrupted the
        // writing.
        Assert.NotEqual(0, writer.ExitCode);
        Assert.True(printed[^1] < 999_999, "the writer finished before it was killed");

        using var store = SqlitePreferenceStore.Open(path);
        // Only printed keys are required. A key written but not yet printed when the kill came may
        // be there too, so the total isn't checked.
        foreach (var i in printed)
        {
            var key = "k" + i;
            Assert.True(store.HasKey(key), $"{key} was reported written but is not in the file");
            // The child picks the kind by index: 150 is an int, 151 the float 151.1, 152 the
            // string "value 152".
            switch (i % 3)
            {
                case 0: Assert.Equal(i, store.GetInt(key)); break;
                case 1: Assert.Equal(i + 0.1f, store.GetFloat(key)); break;
                default: Assert.Equal("value " + i, store.GetString(key)); break;
            }
        }
        Assert.Equal(0, store.SkippedRows);
        AssertIntact(path);
    }

    [Fact]
    public async Task TwoRunningCopiesWritingAtOnceLoseNothing()
    {
        using var log = new LogCapture();
        using (var store = SqlitePreferenceStore.Open(path))
        {
            using var child = StoreWriterProcess.Start(path, count: 400, prefix: "child");
            var writer = child.Process;
            // The parent starts writing without waiting for the child, so that the two can
            // overlap.
            for (var i = 0; i < 400; i++) store.SetInt("parent" + i, i);
            using var timeout = new CancellationTokenSource(patience);
            // Output is drained before waiting for the exit; a child blocked on a full pipe would
            // never end.
            var childOutput = await writer.StandardOutput.ReadToEndAsync(timeout.Token);
            await writer.WaitForExitAsync(timeout.Token);
            if (writer.ExitCode != 0) Assert.Fail("the child failed: " + await writer.StandardError.ReadToEndAsync(timeout.Token));
            Assert.EndsWith("399", childOutput.TrimEnd());
        }

        Assert.Empty(log.Containing("could not write"));
        using var reopened = SqlitePreferenceStore.Open(path);
        Assert.Equal(800, reopened.Keys.Count);
        Assert.Equal(399, reopened.GetInt("parent399"));
        // 398 leaves remainder 2 when divided by 3, so the child wrote it as a string.
        Assert.Equal("value 398", reopened.GetString("child398"));
        AssertIntact(path);
    }

    private static void AssertIntact(string storePath)
    {
        using var raw = new SqliteConnection($"Data Source={storePath};Pooling=False");
        raw.Open();
        using var command = raw.CreateCommand();
        command.CommandText = "PRAGMA integrity_check";
        Assert.Equal("ok", command.ExecuteScalar());
    }
}
