/*
 * Tests timed input scripts, first the parser and then playback. InputScript.Parse turns lines of
 * time, command and arguments into a command list plus an optional seed and step, and rejects bad
 * lines with an InputScriptException carrying the line number. HeadlessHost.Play then steps the
 * world through the script, and InputRecorder, a component in that world, notes what the input
 * state showed in each frame. Times are checked against a range of a frame or two, since a command
 * takes effect in the frame that reaches its time.
 */
using System.Numerics;
using TavroParty.Engine.Diagnostics;
using TavroParty.Engine.Hosting;
using TavroParty.Engine.Input;
using TavroParty.Engine.Objects;

namespace TavroParty.Engine.Tests;

public class InputScriptTests
{
    /// <summary>
    /// Mixes comment lines, trailing comments, extra indentation and a lower-case key name, so the
    /// parser has to accept each of them.
    /// </summary>
    private const string GoodScript = """
        # a short round
        0 seed 42
        0 step 0.01
        0.5 tap 540 960      # the middle of the screen
        1 down 100 200
        1.25 move 150.5 250
        1.5 up 150.5 250
          2 drag 100 100 900 100 0.5
        3 key escape
        3.5 type hi # there
        4 resize 1000 960
        4.5 screenshot shots/menu.png
        5 quit
        """;

    [Fact]
    public void A_good_script_reads_every_command_with_its_time_and_arguments()
    {
        var s = InputScript.Parse(GoodScript, "round.txt");

        Assert.Equal(42, s.Seed);
        Assert.Equal(0.01f, s.FixedStep);
        // Seed and step became properties of the script, so the list starts with the tap at index
        // 0.
        Assert.Equal(
            new[]
            {
                InputScriptCommandKind.Tap, InputScriptCommandKind.Down, InputScriptCommandKind.Move, InputScriptCommandKind.Up,
                InputScriptCommandKind.Drag, InputScriptCommandKind.Key, InputScriptCommandKind.Type, InputScriptCommandKind.Resize,
                InputScriptCommandKind.Screenshot, InputScriptCommandKind.Quit,
            },
            s.Commands.Select(c => c.Kind));
        var tap = s.Commands[0];
        Assert.Equal((4, 0.5, new Vector2(540, 960)), (tap.Line, tap.Time, tap.From));
        Assert.Equal(new Vector2(150.5f, 250), s.Commands[2].From);
        var drag = s.Commands[4];
        Assert.Equal((new Vector2(100, 100), new Vector2(900, 100), 0.5f), (drag.From, drag.To, drag.Duration));
        Assert.Equal(Key.Escape, s.Commands[5].Key);
        // Typed text runs to the end of the line, '#' and all.
        Assert.Equal("hi # there", s.Commands[6].Text);
        // Resize has no pointer position; its width and height travel in From.
        Assert.Equal(new Vector2(1000, 960), s.Commands[7].From);
        Assert.Equal("shots/menu.png", s.Commands[8].Text);
        Assert.Equal(5.0, s.EndTime);
    }

    /// <summary>
    /// The line number counts comments and blank lines, so in the case with a header it is 3. Equal
    /// times are allowed but going back is not; times end at 86400 seconds and drags at 60, which
    /// also keeps out values such as 1e300.
    /// </summary>
    [Theory]
    [InlineData("0 tap 1 2\n0.5 jump 1 2", 2, "unknown command 'jump'")]
    [InlineData("# header\n\nsoon tap 1 2", 3, "'soon' is not a time")]
    [InlineData("1 tap 1 2\n0.5 tap 1 2", 2, "earlier than the line before")]
    [InlineData("0 tap 1", 1, "missing argument 2")]
    [InlineData("0 tap 1 2 3", 1, "takes 2 arguments")]
    [InlineData("0 tap one 2", 1, "'one' is not a number")]
    [InlineData("0 drag 0 0 10 10 0", 1, "duration above 0")]
    [InlineData("0 key Jump", 1, "'Jump' is not a key name")]
    [InlineData("0 key 3", 1, "'3' is not a key name")]
    [InlineData("0 type", 1, "needs the text")]
    [InlineData("0 resize 0 960", 1, "window size")]
    [InlineData("0 screenshot", 1, "needs a file name")]
    [InlineData("2 seed 5", 1, "seed belongs at time 0")]
    [InlineData("0 seed 5\n0 seed 6", 2, "seed is given twice")]
    [InlineData("0 step 0", 1, "step must be 0.001 to 1 second")]
    [InlineData("0 step 1e-30", 1, "step must be 0.001 to 1 second")]
    [InlineData("1e300 tap 1 2", 1, "past the last second a script may reach (86400)")]
    [InlineData("86400.5 quit", 1, "past the last second")]
    [InlineData("0 drag 0 0 10 10 1e30", 1, "at most 60 seconds")]
    [InlineData("0 quit now", 1, "takes 0 arguments")]
    [InlineData("-1 tap 1 2", 1, "is not a time")]
    [InlineData("3", 1, "has a time but no command")]
    public void A_bad_line_is_reported_with_its_number(string text, int line, string problem)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text, "bad.txt"));

        Assert.Equal(line, e.LineNumber);
        Assert.StartsWith($"bad.txt line {line}: ", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Theory]
    [InlineData('\0')]
    [InlineData('x')]
    public void A_bad_line_of_any_length_is_quoted_as_a_short_escaped_excerpt(char filler)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(new string(filler, 100_000), "bad.txt"));

        Assert.True(e.Message.Length < 120, e.Message);
        Assert.Contains(filler == '\0' ? "'\\u0000\\u0000" : "'xxxxxxxx", e.Message);
        Assert.DoesNotContain('\0', e.Message);
    }

    /// <summary>Writes down when the primary pointer and the keys changed, in world seconds.</summary>
    private sealed class InputRecorder : Component
    {
        public readonly List<(double time, PointerPhase phase, Vector2 screen)> pointer = new();
        public readonly List<(double time, string what)> other = new();

        protected internal override void Update()
        {
            var w = World.Current;
            var p = w.Input.primary;
            double now = w.Time.realTime;
            // A held pointer is noted only in frames where it moved; otherwise each frame between
            // press and release would add an entry.
            if (p.phase is PointerPhase.Pressed or PointerPhase.Released || (p.phase == PointerPhase.Held && p.delta != Vector2.Zero))
                pointer.Add((now, p.phase, p.position));
            if (w.Input.backPressed) other.Add((now, "back"));
            if (w.Input.HasTypedText) other.Add((now, "typed " + w.Input.typedText));
        }
    }

    [Fact]
    public void Playback_in_the_headless_host_delivers_each_command_in_the_frame_its_time_falls_in()
    {
        var script = InputScript.Parse("""
            0 step 0.01
            0.5 tap 540 960
            1 drag 0 0 1080 0 0.1
            1.5 key Escape
            1.5 type ok
            2 resize 1000 960
            """);
        var host = new HeadlessHost(1);
        var recorder = new GameObject("Recorder").AddComponent<InputRecorder>();

        var player = host.Play(script);

        Assert.True(player.IsFinished);
        Assert.Equal(0.01f, host.StepSeconds);
        var p = recorder.pointer;
        // The tap: pressed at 0.5 s at the screen's centre, released one frame later.
        Assert.Equal(PointerPhase.Pressed, p[0].phase);
        Assert.InRange(p[0].time, 0.5 - 1e-6, 0.51 + 1e-6);
        // Script coordinates are scaled to the window: (540, 960) arrives as (270, 480), the same
        // factor of 0.5 that brings the drag's 1080 to 540 below.
        Assert.Equal(new Vector2(270, 480), p[0].screen);
        Assert.Equal(PointerPhase.Released, p[1].phase);
        Assert.Equal(p[0].time + 0.01, p[1].time, 6);
        // The drag: press at 1 s on the left edge, moves rightwards each frame, release at 1.1 s on the right edge.
        var drag = p.Skip(2).ToList();
        Assert.Equal(PointerPhase.Pressed, drag[0].phase);
        Assert.InRange(drag[0].time, 1.0 - 1e-6, 1.01 + 1e-6);
        Assert.Equal(Vector2.Zero, drag[0].screen);
        var moves = drag.Where(e => e.phase == PointerPhase.Held).ToList();
        // A drag of 0.1 s at 0.01 s a frame gives about 10 moves; the range leaves room for where
        // rounding puts the first and last.
        Assert.InRange(moves.Count, 8, 11);
        Assert.True(moves.Zip(moves.Skip(1)).All(m => m.Second.screen.X > m.First.screen.X));
        Assert.Equal(PointerPhase.Released, drag[^1].phase);
        Assert.InRange(drag[^1].time, 1.1 - 1e-6, 1.12 + 1e-6);
        Assert.Equal(new Vector2(540, 0), drag[^1].screen);
        // Keys and text arrive in the frame that passes 1.5 s; the resize at 2 s.
        Assert.Equal(new[] { "back", "typed ok" }, recorder.other.Select(o => o.what));
        // Both commands share one time and so one frame, where the recorder looks at the back key
        // before typed text; that fixes the order checked above.
        Assert.All(recorder.other, o => Assert.InRange(o.time, 1.5 - 1e-6, 1.51 + 1e-6));
        Assert.Equal(1000, host.World.Screen.windowWidth);
        // Playback ends in the frame that handles the last command, so the clock stops within one
        // step of 2 s.
        Assert.InRange(host.World.Time.realTime, 2.0 - 1e-6, 2.01 + 1e-6);
    }

    [Fact]
    public void Headless_playback_skips_screenshots_with_a_log_line_and_stops_at_quit()
    {
        // The tap at 5 s lies after quit and is not played, which leaves QuitRequested true and
        // IsFinished false.
        var script = InputScript.Parse("0.1 screenshot menu.png\n0.2 quit\n5 tap 1 1", "shots.txt");
        var host = new HeadlessHost();
        var lines = new List<string>();
        void Sink(LogLevel level, string message) => lines.Add(message);
        // Log is static and outlives the test, so the finally block must remove the sink again.
        Log.AddSink(Sink);
        try
        {
            var player = host.Play(script);
            Assert.True(player.QuitRequested);
            Assert.False(player.IsFinished);
        }
        finally { Log.RemoveSink(Sink); }

        Assert.Contains(lines, l => l.Contains("shots.txt line 1") && l.Contains("menu.png") && l.Contains("skipped"));
        // The script sets no step, so frames last 1/60 s here and quit at 0.2 s may be reached up
        // to 0.0167 s late.
        Assert.InRange(host.World.Time.realTime, 0.2 - 1e-6, 0.2 + 1.0 / 60 + 1e-6);
        Assert.False(File.Exists("menu.png"));
    }

    [Fact]
    public void Seed_and_step_from_the_script_replay_the_same_random_draws_unless_the_caller_overrides_them()
    {
        var script = InputScript.Parse("0 seed 99\n0 step 0.02\n0.1 tap 1 1");
        // The two hosts start from different seeds, so equal draws from a range of a million show
        // that the script's 99 replaced both.
        var a = new HeadlessHost(seed: 1);
        a.Play(script);
        var b = new HeadlessHost(seed: 2);
        b.Play(script);
        Assert.Equal(a.World.Random.Range(0, 1_000_000), b.World.Random.Range(0, 1_000_000));
        Assert.Equal(0.02f, a.StepSeconds);

        var c = new HeadlessHost(seed: 1);
        // Arguments to Play win over the script: seed 5 replaces 99 and step 0.05 replaces 0.02.
        c.Play(script, seed: 5, step: 0.05f);
        Assert.Equal(5, c.World.Random.Seed);
        Assert.Equal(0.05f, c.StepSeconds);
    }
}
