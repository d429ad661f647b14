/*
 * Checks how command-line arguments become host options, and which combinations are refused. Most
 * rows are written as one line and split at spaces before they reach Parse. Accepted lines are
 * compared option by option, defaults included, while refused ones must throw CommandLineException
 * with a message that names the problem.
 */
using TavroParty.Engine.Hosting;

namespace TavroParty.Engine.Tests;

public class CommandLineOptionsTests
{
    [Fact]
    public void No_arguments_opens_the_window_with_defaults()
    {
        var o = CommandLineOptions.Parse(Array.Empty<string>());

        Assert.False(o.ShowHelp);
        // Null marks an option that was not given, which keeps it apart from a real value such as
        // seed 0.
        Assert.Null(o.Host.ScreenshotPath);
        Assert.Null(o.Host.FixedStep);
        Assert.Null(o.Host.Seed);
        Assert.False(o.Host.Headless);
        Assert.Equal((540, 960, "TavroParty"), (o.Host.WindowWidth, o.Host.WindowHeight, o.Host.Title));
    }

    /// <summary>
    /// The rows mix both spellings, "--name value" and "--name=value". Seed -7 shows that a value
    /// may begin with a single dash, and the --headless row brings the script that this option
    /// requires.
    /// </summary>
    [Theory]
    [InlineData("--screenshot out.png --after 1.5 --fixed-step 0.016666", "out.png", 1.5f, null, null, null, 0.016666f, false)]
    [InlineData("--screenshot=a b.png", "a b.png", 0f, null, null, null, null, false)]
    [InlineData("--script play.txt --seed -7 --data-dir /tmp/tp", null, 0f, "play.txt", "/tmp/tp", -7, null, false)]
    [InlineData("--fixed-step=0.02 --seed=3 --script s.txt --headless", null, 0f, "s.txt", null, 3, 0.02f, true)]
    public void Good_combinations_fill_the_host_options(string line, string? shot, float after, string? script, string? dataDir, int? seed, float? step, bool headless)
    {
        // The row that starts with --screenshot= has a space in its file name, so it is passed as
        // a single argument; splitting it would leave "b.png" as a stray one.
        var args = line.StartsWith("--screenshot=") ? new[] { line } : line.Split(' ');
        var o = CommandLineOptions.Parse(args).Host;

        Assert.Equal(shot, o.ScreenshotPath);
        Assert.Equal(after, o.ScreenshotAfterSeconds);
        Assert.Equal(script, o.ScriptPath);
        Assert.Equal(dataDir, o.DataDir);
        Assert.Equal(seed, o.Seed);
        Assert.Equal(step, o.FixedStep);
        Assert.Equal(headless, o.Headless);
    }

    /// <summary>
    /// The last row shows that help is found after other options too, not just in first place.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--seed 4 --help")]
    public void Help_is_recognised(string line) => Assert.True(CommandLineOptions.Parse(line.Split(' ')).ShowHelp);

    /// <summary>
    /// Some rows guard less obvious cases. In "--screenshot --after 1" the next option must not be
    /// swallowed as the file name. 1e-30 is positive yet below the 0.001 limit, and NaN parses as a
    /// number but fails ordinary comparisons, so it has to be caught as not positive. The ranks 0
    /// and 101 sit just outside both ends of their range.
    /// </summary>
    [Theory]
    [InlineData("--fullscreen", "unknown option '--fullscreen'")]
    [InlineData("start", "unexpected argument 'start'")]
    [InlineData("--screenshot", "--screenshot needs a value")]
    [InlineData("--screenshot --after 1", "--screenshot needs a value")]
    [InlineData("--after 1", "--after needs --screenshot")]
    [InlineData("--screenshot a.png --after soon", "'soon'")]
    [InlineData("--screenshot a.png --after -1", "non-negative")]
    [InlineData("--seed 1.5", "whole number")]
    [InlineData("--seed 1 --seed 2", "--seed is given twice")]
    [InlineData("--fixed-step 0", "positive number")]
    [InlineData("--fixed-step 2", "0.001 to 1 second")]
    [InlineData("--fixed-step 1e-30", "0.001 to 1 second")]
    [InlineData("--screenshot a.png --after 1e30", "at most 86400 seconds")]
    [InlineData("--fixed-step NaN", "positive number")]
    [InlineData("--headless", "--headless needs --script")]
    [InlineData("--headless --script s.txt --screenshot a.png", "cannot go with --headless")]
    [InlineData("--help=yes", "takes no value")]
    [InlineData("--data-dir=", "non-empty")]
    [InlineData("--start-rank 0", "from 1 to 100")]
    [InlineData("--start-rank 101", "from 1 to 100")]
    [InlineData("--start-rank three", "from 1 to 100")]
    public void A_wrong_command_line_names_what_is_wrong(string line, string fragment)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLineOptions.Parse(line.Split(' ')));
        // Compares just a fragment, so the rest of a message can be reworded without breaking the
        // test.
        Assert.Contains(fragment, e.Message);
    }
}
