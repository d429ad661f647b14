using System.Globalization;
using System.Numerics;
using TavroParty.Engine.Input;

namespace TavroParty.Engine.Hosting;

/// <summary>
/// A recorded or hand-written session of player input, one command a line: <c>&lt;seconds&gt; &lt;command&gt; [args]</c>.
/// Commands: <c>seed N</c> and <c>step S</c> (at time 0: the replay's random seed and fixed frame step),
/// <c>tap X Y</c>, <c>down X Y</c>, <c>move X Y</c>, <c>up X Y</c>, <c>drag X1 Y1 X2 Y2 SECONDS</c>,
/// <c>key NAME</c>, <c>type TEXT</c> (the rest of the line), <c>resize W H</c> (window pixels),
/// <c>screenshot FILE</c>, <c>quit</c>. Points are canvas coordinates (1080 × 1920, y up). Times are world-clock
/// seconds and may not go backwards. <c>#</c> starts a comment (except inside typed text).
/// Every run ends: times are at most <see cref="MaxSeconds"/>, a drag lasts at most <see cref="MaxDragSeconds"/>,
/// the step is <see cref="MinStepSeconds"/> to 1 second, and the file is at most <see cref="MaxFileBytes"/>.
/// </summary>
public sealed class InputScript
{
    /// <summary>The latest time a command may have: a day of game time.</summary>
    public const double MaxSeconds = 86_400;
    /// <summary>The longest drag: a gesture, not a wait.</summary>
    public const float MaxDragSeconds = 60f;
    /// <summary>The shortest frame step (1000 frames a second); a smaller one never reaches the next command.</summary>
    public const float MinStepSeconds = 0.001f;
    /// <summary>A script is a hand-written or recorded text; anything bigger is refused unread.</summary>
    public const int MaxFileBytes = 4 << 20;

    private readonly List<InputScriptCommand> commands;

    private InputScript(string name, List<InputScriptCommand> commands, int? seed, float? step)
    {
        Name = name;
        this.commands = commands;
        Seed = seed;
        FixedStep = step;
    }

    public string Name { get; }
    /// <summary>The timed commands in order (seed and step are setup, kept in <see cref="Seed"/> and <see cref="FixedStep"/>).</summary>
    public IReadOnlyList<InputScriptCommand> Commands => commands;
    public int? Seed { get; }
    public float? FixedStep { get; }

    /// <summary>When the last command has finished (a drag runs for its duration).</summary>
    public double EndTime
    {
        get
        {
            double end = 0;
            foreach (var c in commands) end = Math.Max(end, c.Time + c.Duration);
            return end;
        }
    }

    public static InputScript Load(string path)
    {
        string text;
        try { text = Storage.BoundedFile.ReadAllText(path, MaxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"Input script '{path}' cannot be read: {e.Message}", e);
        }
        return Parse(text, path);
    }

    public static InputScript Parse(string text, string name = "<script>")
    {
        var list = new List<InputScriptCommand>();
        int? seed = null;
        float? step = null;
        double lastTime = 0;
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            int lineNo = n + 1;
            string line = lines[n].TrimEnd('\r');
            string trimmed = line.TrimStart();
            if (trimmed.Length == 0 || trimmed[0] == '#') continue;

            var (timeWord, rest) = SplitWord(trimmed);
            var (command, args) = SplitWord(rest);
            if (command.Length == 0) throw new InputScriptException(name, lineNo, $"'{Excerpt(trimmed)}' has a time but no command");
            if (!double.TryParse(timeWord, NumberStyles.Float, CultureInfo.InvariantCulture, out var time) || !double.IsFinite(time) || time < 0)
                throw new InputScriptException(name, lineNo, $"'{Excerpt(timeWord)}' is not a time in seconds");
            if (time > MaxSeconds)
                throw new InputScriptException(name, lineNo, $"time {Excerpt(timeWord)} is past the last second a script may reach ({MaxSeconds.ToString(CultureInfo.InvariantCulture)})");
            if (time < lastTime)
                throw new InputScriptException(name, lineNo, $"time {Excerpt(timeWord)} is earlier than the line before ({lastTime.ToString(CultureInfo.InvariantCulture)})");
            lastTime = time;

            string lower = command.ToLowerInvariant();
            // Typed text keeps everything after the command, '#' included.
            if (lower != "type")
            {
                int hash = args.IndexOf('#');
                if (hash >= 0) args = args[..hash];
            }
            var a = new Args(name, lineNo, lower, args);
            switch (lower)
            {
                case "seed":
                    if (time != 0) throw new InputScriptException(name, lineNo, "seed belongs at time 0");
                    if (seed != null) throw new InputScriptException(name, lineNo, "seed is given twice");
                    seed = a.Int(0);
                    a.End(1);
                    break;
                case "step":
                    {
                        if (time != 0) throw new InputScriptException(name, lineNo, "step belongs at time 0");
                        if (step != null) throw new InputScriptException(name, lineNo, "step is given twice");
                        float s = a.Float(0);
                        if (!(s >= MinStepSeconds) || s > 1f) throw new InputScriptException(name, lineNo, $"step must be {MinStepSeconds.ToString(CultureInfo.InvariantCulture)} to 1 second, not {Excerpt(a.Word(0))}");
                        step = s;
                        a.End(1);
                        break;
                    }
                case "tap":
                case "down":
                case "move":
                case "up":
                    {
                        var kind = lower switch
                        {
                            "tap" => InputScriptCommandKind.Tap,
                            "down" => InputScriptCommandKind.Down,
                            "move" => InputScriptCommandKind.Move,
                            _ => InputScriptCommandKind.Up,
                        };
                        var p = new Vector2(a.Float(0), a.Float(1));
                        a.End(2);
                        list.Add(new InputScriptCommand(lineNo, time, kind, From: p));
                        break;
                    }
                case "drag":
                    {
                        var from = new Vector2(a.Float(0), a.Float(1));
                        var to = new Vector2(a.Float(2), a.Float(3));
                        float d = a.Float(4);
                        if (!(d > 0f) || d > MaxDragSeconds) throw new InputScriptException(name, lineNo, $"drag needs a duration above 0 and at most {MaxDragSeconds.ToString(CultureInfo.InvariantCulture)} seconds, not {Excerpt(a.Word(4))}");
                        a.End(5);
                        list.Add(new InputScriptCommand(lineNo, time, InputScriptCommandKind.Drag, from, to, d));
                        break;
                    }
                case "key":
                    {
                        string keyName = a.Word(0);
                        if (!Enum.TryParse<Key>(keyName, ignoreCase: true, out var key) || key == Key.None || char.IsDigit(keyName[0]) || keyName[0] == '-')
                            throw new InputScriptException(name, lineNo, $"'{Excerpt(keyName)}' is not a key name");
                        a.End(1);
                        list.Add(new InputScriptCommand(lineNo, time, InputScriptCommandKind.Key, Key: key));
                        break;
                    }
                case "type":
                    if (args.Length == 0) throw new InputScriptException(name, lineNo, "type needs the text to type");
                    list.Add(new InputScriptCommand(lineNo, time, InputScriptCommandKind.Type, Text: args));
                    break;
                case "resize":
                    {
                        int w = a.Int(0), h = a.Int(1);
                        if (w <= 0 || h <= 0 || w > 16384 || h > 16384)
                            throw new InputScriptException(name, lineNo, $"resize needs a window size of 1..16384 pixels, not {w}x{h}");
                        a.End(2);
                        list.Add(new InputScriptCommand(lineNo, time, InputScriptCommandKind.Resize, From: new Vector2(w, h)));
                        break;
                    }
                case "screenshot":
                    {
                        string file = args.Trim();
                        if (file.Length == 0) throw new InputScriptException(name, lineNo, "screenshot needs a file name");
                        list.Add(new InputScriptCommand(lineNo, time, InputScriptCommandKind.Screenshot, Text: file));
                        break;
                    }
                case "quit":
                    a.End(0);
                    list.Add(new InputScriptCommand(lineNo, time, InputScriptCommandKind.Quit));
                    break;
                default:
                    throw new InputScriptException(name, lineNo, $"unknown command '{Excerpt(command)}'");
            }
        }
        return new InputScript(name, list, seed, step);
    }

    /// <summary>Text of the script as quoted in an error: at most 40 characters, control characters escaped.</summary>
    public static string Excerpt(string text) => Diagnostics.LogText.Excerpt(text, 40);

    private static (string word, string rest) SplitWord(string s)
    {
        s = s.TrimStart(' ', '\t');
        int i = 0;
        while (i < s.Length && s[i] != ' ' && s[i] != '\t') i++;
        string rest = i < s.Length ? s[(i + 1)..] : "";
        return (s[..i], rest);
    }

    /// <summary>The whitespace-separated arguments of one line, read with errors that name the line.</summary>
    private readonly struct Args
    {
        private readonly string script;
        private readonly int line;
        private readonly string command;
        private readonly string[] words;

        public Args(string script, int line, string command, string text)
        {
            this.script = script;
            this.line = line;
            this.command = command;
            words = text.Split(new[] { ' ', '\t' }, StringSplitOptions.RemoveEmptyEntries);
        }

        public string Word(int i)
        {
            if (i >= words.Length) throw new InputScriptException(script, line, $"{command} is missing argument {i + 1}");
            return words[i];
        }

        public float Float(int i)
        {
            var w = Word(i);
            if (!float.TryParse(w, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
                throw new InputScriptException(script, line, $"{command} argument {i + 1} '{Excerpt(w)}' is not a number");
            return v;
        }

        public int Int(int i)
        {
            var w = Word(i);
            if (!int.TryParse(w, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
                throw new InputScriptException(script, line, $"{command} argument {i + 1} '{Excerpt(w)}' is not a whole number");
            return v;
        }

        public void End(int count)
        {
            if (words.Length > count) throw new InputScriptException(script, line, $"{command} takes {count} argument{(count == 1 ? "" : "s")}, found '{Excerpt(words[count])}' after them");
        }
    }
}
