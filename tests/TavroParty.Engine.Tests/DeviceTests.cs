/*
 * Tests the device services with a launcher delegate that records addresses in a list, so no
 * browser opens. OpenUrl is checked for what it refuses, the form in which it passes an address
 * on, and how it reports a failing launcher, partly by reading captured log lines. The remaining
 * tests cover vibration, the sleep time-out and reachability without a probe address.
 */
using TavroParty.Engine.Device;

namespace TavroParty.Engine.Tests;

public sealed class DeviceTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the list starts empty for
    /// every row.
    /// </summary>
    private readonly List<string> launched = new();

    private DeviceServices Create(bool launcherSucceeds = true) => new(url =>
    {
        launched.Add(url);
        return launcherSucceeds;
    });

    /// <summary>
    /// Only absolute http and https addresses may pass. The rows try other schemes, mixed case,
    /// relative and scheme-less forms, an http address without a host, and text that a launcher
    /// could read as an option.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("JavaScript:alert(1)")]
    [InlineData("data:text/html,<script>1</script>")]
    [InlineData("privacy.html")]
    [InlineData("//example.test/privacy")]
    [InlineData("ftp://example.test/file")]
    [InlineData("mailto:someone@example.test")]
    [InlineData("http:privacy")]
    [InlineData("--help")]
    public void OnlyWebAddressesAreOpened(string? url)
    {
        using var log = new LogCapture();
        var device = Create();

        Assert.False(device.OpenUrl(url));

        Assert.Empty(launched);
        // The refused text is quoted in the log, and a null address appears there as (null).
        Assert.Contains(log.Containing("device: refused to open"), l => l.Contains($"'{url ?? "(null)"}'"));
    }

    /// <summary>
    /// The launcher receives the normalised address, not the typed text. Scheme and host become
    /// lower case while the path keeps its capitals, a bare host gains a slash, and a space or
    /// backtick is percent-encoded as %20 or %60.
    /// </summary>
    [Theory]
    [InlineData("https://example.test/privacy", "https://example.test/privacy")]
    [InlineData("http://example.test", "http://example.test/")]
    [InlineData("HTTPS://Example.Test/Terms?x=1#top", "https://example.test/Terms?x=1#top")]
    [InlineData("https://example.test/a b", "https://example.test/a%20b")]
    [InlineData("https://example.test/$(reboot);`id`", "https://example.test/$(reboot);%60id%60")]
    public void WebAddressesAreHandedToTheLauncherInTheirCanonicalForm(string url, string expected)
    {
        var device = Create();
        Assert.True(device.OpenUrl(url));
        Assert.Equal(new[] { expected }, launched);
    }

    [Fact]
    public void ALauncherThatFailsIsReportedAsAFailure()
    {
        using var log = new LogCapture();
        var failing = Create(launcherSucceeds: false);
        Assert.False(failing.OpenUrl("https://example.test/fails"));
        Assert.Single(log.Containing("could not open 'https://example.test/fails'"));

        // An exception from the launcher must not reach the caller: OpenUrl returns false, and the
        // exception's message goes to the log beside the address.
        var throwing = new DeviceServices(_ => throw new InvalidOperationException("no browser"));
        Assert.False(throwing.OpenUrl("https://example.test/throws"));
        Assert.Contains(log.Containing("https://example.test/throws"), l => l.Contains("no browser"));
    }

    [Fact]
    public void ARefusedAddressCannotForgeLogLines()
    {
        using var log = new LogCapture();
        // The address carries a line break followed by text that looks like a log entry. It must
        // end up within one line, or a reader would take the second half for a real message.
        Assert.False(Create().OpenUrl("file:///x\n[error] forged"));
        var line = Assert.Single(log.Containing("forged"));
        Assert.DoesNotContain('\n', line);
    }

    [Fact]
    public void VibrateRaisesTheEventEachTime()
    {
        var device = Create();
        var count = 0;
        device.Vibrated += () => count++;
        device.Vibrate();
        device.Vibrate();
        Assert.Equal(2, count);
    }

    [Fact]
    public void TheSleepTimeOutTellsTheHostWhenItChanges()
    {
        var device = Create();
        var seen = new List<int>();
        device.SleepTimeoutChanged += seen.Add;
        Assert.Equal(DeviceServices.FollowDesktop, device.SleepTimeout);

        device.SleepTimeout = DeviceServices.NeverSleep;
        // Setting the same value again raises no event, which is why the list below holds -1 once,
        // followed by 30.
        device.SleepTimeout = DeviceServices.NeverSleep;
        device.SleepTimeout = 30;

        Assert.Equal(30, device.SleepTimeout);
        Assert.Equal(new[] { -1, 30 }, seen);
        // A refused value must leave the setting alone, so the time-out is still 30 afterwards.
        Assert.Throws<ArgumentOutOfRangeException>(() => device.SleepTimeout = -2);
        Assert.Equal(30, device.SleepTimeout);
    }

    [Fact]
    public void WithoutAProbeAddressTheInternetIsUnreachable()
    {
        var device = Create();
        // The two updates are far apart to show that a later one does not start a probe either
        // when there is no address to try.
        device.Reachability.Update(0);
        device.Reachability.Update(100);
        Assert.False(device.InternetReachable);
        Assert.False(device.Reachability.ProbeInFlight);
    }
}
