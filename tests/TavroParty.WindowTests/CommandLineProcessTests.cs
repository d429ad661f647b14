/*
 * Starts the built game through GameProcess.Run with good and bad arguments, then checks the exit
 * code and what reached stdout or stderr. A wrong option or script must end with code 2 and a
 * message on stderr; help and a completed script must end with 0. The script tests write a
 * uniquely named file first and delete it in a finally block, so a failed assertion leaves nothing
 * behind.
 */
namespace TavroParty.WindowTests;

/// <summary>The executable's answers to its command line, before any window opens.</summary>
public class CommandLineProcessTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);

    [Theory]
    [InlineData("--fullscreen")]
    [InlineData("--after", "2")]
    [InlineData("--seed", "many")]
    public void A_wrong_option_prints_usage_to_stderr_and_exits_2(params string[] args)
    {
        var r = GameProcess.Run(Path.GetTempPath(), Timeout, args);

        Assert.Equal(2, r.ExitCode);
        Assert.Contains("usage: TavroParty", r.Errors);
        Assert.DoesNotContain("usage", r.Output);
    }

    [Fact]
    public void Help_prints_usage_and_exits_0()
    {
        var r = GameProcess.Run(Path.GetTempPath(), Timeout, "--help");

        Assert.Equal(0, r.ExitCode);
        Assert.Contains("--screenshot FILE", r.Output);
    }

    [Fact]
    public void A_broken_script_is_refused_with_its_line_number()
    {
        var script = Path.Combine(Path.GetTempPath(), "tavro-broken-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(script, "0 tap 1 2\n1 fly 3 4\n");
        try
        {
            var r = GameProcess.Run(Path.GetTempPath(), Timeout, "--script", script);
            Assert.Equal(2, r.ExitCode);
            Assert.Contains("line 2: unknown command 'fly'", r.Errors);
        }
        finally { File.Delete(script); }
    }

    [Fact]
    public void A_script_plays_headless_without_a_display()
    {
        var script = Path.Combine(Path.GetTempPath(), "tavro-headless-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(script, "0 step 0.05\n0.5 tap 540 880\n1 screenshot never.png\n1.5 quit\n");
        try
        {
            var r = GameProcess.Run(Path.GetTempPath(), Timeout, "--headless", "--script", script);
            // Assert.True is used here so that a failure shows the game's stderr, which a plain
            // comparison of codes would hide.
            Assert.True(r.ExitCode == 0, r.Errors);
            Assert.Contains("screenshot 'never.png' skipped", r.Errors);
        }
        finally { File.Delete(script); }
    }
}
