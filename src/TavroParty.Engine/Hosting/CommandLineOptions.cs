/*
 * Turns the argument list into a HostOptions plus two values kept beside it: whether help was
 * asked for and where to write the costume sheet. Parse walks the list once, splitting off an
 * inline value, refusing repeats, then storing each value through a helper that fetches or checks
 * it. Rules that involve two options are tested after the walk, so the order of options does not
 * matter. Bad input ends in a CommandLineException, so a caller gets either a complete result or
 * none.
 */
using System.Globalization;

namespace TavroParty.Engine.Hosting;

/// <summary>The game's command line: replay, screenshot and data-folder options, turned into <see cref="HostOptions"/>.</summary>
public sealed class CommandLineOptions
{
    /// <summary>
    /// The limits in this text are typed by hand: 86400 and 0.001 repeat InputScript.MaxSeconds and
    /// InputScript.MinStepSeconds, and 1-100 repeats the check in Parse. Change them together.
    /// </summary>
    public const string Usage =
        "usage: TavroParty [options]\n" +
        "  --screenshot FILE     save a PNG of the window, then exit\n" +
        "  --after SECONDS       game seconds to run before the screenshot (0 to 86400; default 0: the first frame)\n" +
        "  --script FILE         play an input script (lines: <seconds> <command> [args])\n" +
        "  --data-dir DIR        keep the player's data in DIR\n" +
        "  --seed N              seed of the random source\n" +
        "  --fixed-step S        advance every frame by exactly S seconds, 0.001 to 1 (replays)\n" +
        "  --headless            play the script without a window (needs --script)\n" +
        "  --showcase            open the engine showcase instead of the game\n" +
        "  --wardrobe-sheet FILE save a PNG of every costume item on both characters, then exit\n" +
        "  --start-rank N        development: a new profile starts at rank N (1-100) instead of 1\n" +
        "  --help                show this text\n";

    /// <summary>
    /// Private, so an instance comes only from Parse, after its checks have passed.
    /// </summary>
    private CommandLineOptions(HostOptions host, bool showHelp, string? wardrobeSheetPath)
    {
        Host = host;
        ShowHelp = showHelp;
        WardrobeSheetPath = wardrobeSheetPath;
    }

    public HostOptions Host { get; }
    /// <summary>
    /// Only recorded here; parsing goes on after --help, so a wrong argument elsewhere on the line
    /// still throws.
    /// </summary>
    public bool ShowHelp { get; }
    /// <summary>Where to write the costume contact sheet; null to play.</summary>
    public string? WardrobeSheetPath { get; }

    /// <summary>Reads the arguments; a wrong one throws <see cref="CommandLineException"/> naming it.</summary>
    public static CommandLineOptions Parse(IReadOnlyList<string> args)
    {
        var host = new HostOptions();
        // Ordinal, like the switch below: names are case-sensitive, and --Seed is an unknown
        // option.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        bool help = false, afterGiven = false;
        string? wardrobe = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inlineValue = null;
            int eq = arg.IndexOf('=');
            // The first '=' splits, so --data-dir=a=b gives the value "a=b". With eq > 2 at least
            // one character must follow the dashes; "--=x" stays whole and ends as an unknown
            // option.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inlineValue = arg[(eq + 1)..];
            }
            // Renamed before the repeat check, so -h together with --help counts as given twice.
            if (name is "-h") name = "--help";
            if (!seen.Add(name) && name.StartsWith("--", StringComparison.Ordinal))
                throw new CommandLineException($"option {name} is given twice");

            switch (name)
            {
                case "--help":
                    if (inlineValue != null) throw new CommandLineException("option --help takes no value");
                    help = true;
                    break;
                case "--headless":
                    if (inlineValue != null) throw new CommandLineException("option --headless takes no value");
                    host.Headless = true;
                    break;
                case "--showcase":
                    if (inlineValue != null) throw new CommandLineException("option --showcase takes no value");
                    host.Showcase = true;
                    break;
                case "--screenshot":
                    host.ScreenshotPath = Text(name, Value(args, ref i, name, inlineValue));
                    break;
                case "--after":
                    host.ScreenshotAfterSeconds = Seconds(name, Value(args, ref i, name, inlineValue), allowZero: true);
                    // A flag is needed because --after 0 leaves the same value as no --after at
                    // all.
                    afterGiven = true;
                    break;
                case "--script":
                    host.ScriptPath = Text(name, Value(args, ref i, name, inlineValue));
                    break;
                case "--wardrobe-sheet":
                    wardrobe = Text(name, Value(args, ref i, name, inlineValue));
                    break;
                case "--data-dir":
                    host.DataDir = Text(name, Value(args, ref i, name, inlineValue));
                    break;
                case "--seed":
                    {
                        var v = Value(args, ref i, name, inlineValue);
                        // A leading sign is allowed, so --seed -5 works; spaces, decimals and
                        // numbers outside the int range are refused.
                        if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                            throw new CommandLineException($"option --seed needs a whole number, not '{InputScript.Excerpt(v)}'");
                        host.Seed = seed;
                        break;
                    }
                case "--fixed-step":
                    {
                        float s = Seconds(name, Value(args, ref i, name, inlineValue), allowZero: false);
                        // Seconds has already refused zero, negatives and non-numbers; this
                        // narrows the range, so 0.0005 and 1.5 fail here.
                        if (s > 1f || s < InputScript.MinStepSeconds)
                            throw new CommandLineException($"option --fixed-step must be {InputScript.MinStepSeconds.ToString(CultureInfo.InvariantCulture)} to 1 second, not {s.ToString(CultureInfo.InvariantCulture)}");
                        host.FixedStep = s;
                        break;
                    }
                case "--start-rank":
                    {
                        var v = Value(args, ref i, name, inlineValue);
                        // NumberStyles.None takes digits only, so "+5" and " 5" are refused as
                        // well as 0 and 101.
                        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var rank) || rank < 1 || rank > 100)
                            throw new CommandLineException($"option --start-rank needs a rank from 1 to 100, not '{InputScript.Excerpt(v)}'");
                        host.StartRank = rank;
                        break;
                    }
                default:
                    throw new CommandLineException(arg.StartsWith('-') ? $"unknown option '{InputScript.Excerpt(arg)}'" : $"unexpected argument '{InputScript.Excerpt(arg)}'");
            }
        }
        // These checks wait until the loop ends, because the option that is needed may come later
        // on the line.
        if (afterGiven && host.ScreenshotPath == null)
            throw new CommandLineException("option --after needs --screenshot");
        if (host.Headless && host.ScriptPath == null)
            throw new CommandLineException("option --headless needs --script (there is nothing else to run without a window)");
        if (host.Headless && host.ScreenshotPath != null)
            throw new CommandLineException("option --screenshot needs a window; it cannot go with --headless");
        return new CommandLineOptions(host, help, wardrobe);
    }

    /// <summary>
    /// Returns the text after '=' if there was one, even when empty, leaving the value checks to
    /// the caller. Otherwise it takes the next argument and moves i onto it, so the loop does not
    /// read it as an option: for "--seed 7 --showcase", i goes from 0 to 1 and the loop resumes at
    /// 2. A next argument starting with "--" counts as a missing value; such a value needs the
    /// --name=value form.
    /// </summary>
    private static string Value(IReadOnlyList<string> args, ref int i, string name, string? inlineValue)
    {
        if (inlineValue != null) return inlineValue;
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new CommandLineException($"option {name} needs a value");
        return args[++i];
    }

    /// <summary>
    /// Refuses blank text but returns the rest untrimmed, so spaces around a path survive.
    /// </summary>
    private static string Text(string name, string v)
    {
        if (string.IsNullOrWhiteSpace(v)) throw new CommandLineException($"option {name} needs a non-empty value");
        return v;
    }

    private static float Seconds(string name, string v, bool allowZero)
    {
        // IsFinite is needed because "NaN" parses and would slip past the comparisons, each of
        // which is false for it.
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !float.IsFinite(s) || s < 0f || (!allowZero && s == 0f))
            throw new CommandLineException($"option {name} needs a {(allowZero ? "non-negative" : "positive")} number of seconds, not '{InputScript.Excerpt(v)}'");
        if (s > InputScript.MaxSeconds)
            throw new CommandLineException($"option {name} must be at most {InputScript.MaxSeconds.ToString(CultureInfo.InvariantCulture)} seconds, not {s.ToString(CultureInfo.InvariantCulture)}");
        return s;
    }
}
