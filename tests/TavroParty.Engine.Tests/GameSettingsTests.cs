/*
 * Tests settings read from JSON: GameSettings.Load or Parse takes the text, and the typed getters
 * return the stored value or the default passed in. The bad input tried here does not throw; it
 * falls back to defaults and leaves a log line. The tests pick out their own lines with
 * LogCapture.Containing, searching for the settings path or a unique source name. xUnit builds a
 * new instance of the class for each test, so each has its own folder and path.
 */
using TavroParty.Engine.Storage;

namespace TavroParty.Engine.Tests;

public sealed class GameSettingsTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly string path;

    /// <summary>
    /// Just composes a path and creates no file, which the missing-file test relies on.
    /// </summary>
    public GameSettingsTests() => path = folder.File("settings.json");

    public void Dispose() => folder.Dispose();

    [Fact]
    public void AMissingFileGivesEveryDefault()
    {
        var settings = GameSettings.Load(path);
        Assert.Empty(settings.Keys);
        Assert.Equal("http://127.0.0.1:0", settings.GetString("serverUrl", "http://127.0.0.1:0"));
        Assert.True(settings.GetBool("offline", true));
        Assert.Equal(2.5, settings.GetDouble("timeout", 2.5));
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void APartialFileGivesItsValuesAndDefaultsForTheRest()
    {
        File.WriteAllText(path, """
            // Written by hand: comments and a trailing comma are fine.
            {
              "serverUrl": "https://example.test/api",
              "verbose": "TRUE",
              "probeSeconds": 0.5,
              "startOffline": false,
              "retries": "3",
            }
            """);
        var settings = GameSettings.Load(path);

        Assert.Equal("https://example.test/api", settings.GetString("serverUrl", "default"));
        Assert.True(settings.GetBool("verbose", false));
        Assert.False(settings.GetBool("startOffline", true));
        Assert.Equal(0.5, settings.GetDouble("probeSeconds", 10));
        // The getter converts quoted text as well, so "3" reads as 3, just as "TRUE" read as true
        // above.
        Assert.Equal(3, settings.GetDouble("retries", 0));
        Assert.Equal("fallback", settings.GetString("leaderboardId", "fallback"));
        Assert.Equal(path, settings.Source);
    }

    [Theory]
    [InlineData("{ \"serverUrl\": ")]
    [InlineData("not json at all")]
    [InlineData("[\"serverUrl\", \"https://x\"]")]
    [InlineData("\"just text\"")]
    [InlineData("")]
    public void AFileThatDoesNotParseLogsOneLineUsesTheDefaultsAndIsKept(string text)
    {
        File.WriteAllText(path, text);
        using var log = new LogCapture();

        var settings = GameSettings.Load(path);

        // A failed parse returns the shared Empty instance, so nothing from a half-read file gets
        // through.
        Assert.Same(GameSettings.Empty, settings);
        Assert.Equal("default", settings.GetString("serverUrl", "default"));
        Assert.Single(log.Containing(path));
        Assert.Equal(text, File.ReadAllText(path));
    }

    [Theory]
    [InlineData("{ \"flag\": \"yes\", \"ratio\": \"fast\" }")]
    [InlineData("{ \"flag\": 1, \"ratio\": \"NaN\" }")]
    [InlineData("{ \"flag\": \"\", \"ratio\": \"1,5\" }")]
    public void AValueOfTheWrongFormGivesTheDefaultAndSaysSo(string json)
    {
        using var log = new LogCapture();
        var source = "test-" + Guid.NewGuid().ToString("N");
        var settings = GameSettings.Parse(json, source);

        Assert.True(settings.GetBool("flag", true));
        // Asking with both defaults shows that the stored value is ignored: a parsed flag would
        // give the same answer twice.
        Assert.False(settings.GetBool("flag", false));
        Assert.Equal(7.0, settings.GetDouble("ratio", 7.0));
        // One line for flag and one for ratio, though flag was read twice.
        Assert.Equal(2, log.Containing(source).Count);
    }

    [Fact]
    public void ListsAndObjectsAreIgnoredInOneLineAndNullMeansUnset()
    {
        using var log = new LogCapture();
        var source = "test-" + Guid.NewGuid().ToString("N");
        var settings = GameSettings.Parse("""{ "a": [1, 2], "b": { "c": "d" }, "e": null, "f": "kept" }""", source);

        Assert.Equal(new[] { "f" }, settings.Keys);
        Assert.Equal("default", settings.GetString("e", "default"));
        // The list a and the object b are reported together in a single line, while the null e is
        // dropped without one.
        var line = Assert.Single(log.Containing(source));
        Assert.Contains("a, b", line);
    }

    [Fact]
    public void AnOversizedFileIsRefused()
    {
        // Valid JSON whose size is MaxFileBytes plus 8 for the wrapping characters, so the size
        // limit is the reason it is refused.
        File.WriteAllText(path, "{\"a\":\"" + new string('x', GameSettings.MaxFileBytes) + "\"}");
        using var log = new LogCapture();
        Assert.Same(GameSettings.Empty, GameSettings.Load(path));
        Assert.Single(log.Containing(path));
    }

    [Theory]
    [InlineData("privacyPolicyUr", "did you mean 'privacyPolicyUrl'?")]
    [InlineData("ADS.CHANCE", "did you mean 'ads.chance'?")]
    [InlineData("colour", "it is ignored")]
    public void AnUnknownKeyIsNamedOnceWithTheNearestKnownOne(string key, string expected)
    {
        using var log = new LogCapture();
        var source = folder.File("typo-" + Guid.NewGuid().ToString("N") + ".json");
        // ads.chance is present in each case and is known, so the single line must concern the
        // other key; the ADS.CHANCE case shows that letter case matters when keys are matched.
        var settings = GameSettings.Parse($"{{ \"{key}\": \"x\", \"ads.chance\": 0.5 }}", source);

        settings.WarnUnknownKeys(new[] { "privacyPolicyUrl", "termsOfServiceUrl", "ads.chance", "ads.appKey" });

        var line = Assert.Single(log.Containing(source));
        Assert.Contains($"unknown key '{key}'", line);
        Assert.EndsWith(expected, line.TrimEnd(')'));
        if (expected == "it is ignored") Assert.DoesNotContain("did you mean", line);
    }
}
