/*
 * Checks where the game keeps its data. Resolve picks the folder from values passed in, so its
 * order of choice is tested without touching the real environment. FindOverride reads the choice
 * from raw arguments, and the static Override steers the actual file paths.
 */
using TavroParty.Engine.Storage;

namespace TavroParty.Engine.Tests;

public sealed class DataFolderTests
{
    /// <summary>
    /// A blank override counts as none. An empty or relative XDG value is skipped in favour of the
    /// home folder, as the XDG rules accept absolute paths only. The override is used as it stands,
    /// while the other two get a TavroParty subfolder.
    /// </summary>
    [Theory]
    [InlineData("/games/mine", "/xdg", "/home/p", "/games/mine")]
    [InlineData(null, "/xdg", "/home/p", "/xdg/TavroParty")]
    [InlineData("  ", "/xdg", "/home/p", "/xdg/TavroParty")]
    [InlineData(null, "", "/home/p", "/home/p/.local/share/TavroParty")]
    [InlineData(null, "relative/xdg", "/home/p", "/home/p/.local/share/TavroParty")]
    [InlineData(null, null, "/home/p", "/home/p/.local/share/TavroParty")]
    public void TheFolderIsTheOverrideThenXdgDataHomeThenHome(string? overrideFolder, string? xdg, string home, string expected)
    {
        Assert.Equal(expected, DataFolder.Resolve(overrideFolder, xdg, home));
    }

    [Fact]
    public void ARelativeOverrideIsTakenFromTheWorkingFolder()
    {
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "data"), DataFolder.Resolve("data", null, "/home/p"));
    }

    [Fact]
    public void WithoutAHomeFolderTheErrorSaysHowToChooseOne()
    {
        var e = Assert.Throws<InvalidOperationException>(() => DataFolder.Resolve(null, null, null));
        Assert.Contains("--data-dir", e.Message);
    }

    /// <summary>
    /// This lookup is lenient: a missing or empty value gives null and does not throw. When the
    /// option is repeated the last one wins, a following option is not taken as its value, and the
    /// name has to match in full, so --data-directory is ignored.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--data-dir", "/tmp/a" }, "/tmp/a")]
    [InlineData(new[] { "--data-dir=/tmp/b", "--windowed" }, "/tmp/b")]
    [InlineData(new[] { "--data-dir", "/tmp/a", "--data-dir=/tmp/b" }, "/tmp/b")]
    [InlineData(new[] { "--data-dir" }, null)]
    [InlineData(new[] { "--data-dir", "--windowed" }, null)]
    [InlineData(new[] { "--data-dir=" }, null)]
    [InlineData(new[] { "--data-directory", "/tmp/a" }, null)]
    public void TheOverrideComesFromTheCommandLine(string[] args, string? expected)
    {
        Assert.Equal(expected, DataFolder.FindOverride(args));
    }

    [Fact]
    public void ThePathsAreInsideTheOverrideFolderWhichIsCreated()
    {
        using var temp = new TempFolder();
        var chosen = Path.Combine(temp.Path, "nested", "data");
        // Override is static and shared by the whole process, so the old value is put back in the
        // finally block even when an assertion fails; otherwise later tests would use the
        // temporary folder.
        var previous = DataFolder.Override;
        try
        {
            DataFolder.Override = chosen;
            Assert.Equal(Path.Combine(chosen, "preferences.db"), DataFolder.PreferencesPath);
            Assert.Equal(Path.Combine(chosen, "settings.json"), DataFolder.SettingsPath);
            // Neither "nested" nor "data" existed beforehand, so missing parent folders have to be
            // created as well.
            Assert.True(Directory.Exists(chosen));
        }
        finally
        {
            DataFolder.Override = previous;
        }
    }
}
