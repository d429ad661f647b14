/*
 * Starts the game as a child process under a prepared fault and checks its exit code, its error
 * lines and what its SQLite store holds afterwards. A test lays out its files in its own work
 * folder, starts the game through GameChild, waits at most Patience, then reads the result. Faults
 * that need a mount run as shell lines in a sandbox, and those tests are skipped where the sandbox
 * does not work. The store is read in two ways: WaitForProfile reads it in place with its log
 * while the game runs, and ReadAlone copies the main file without the log.
 */
using Microsoft.Data.Sqlite;

namespace TavroParty.WindowTests;

/// <summary>
/// The built game started on a bad machine, as a player would start it: a bad data folder, no display, a
/// missing or damaged assets folder, a second copy, a stop signal, a full disk, a read-only folder. Each
/// ends in one clear line (or plays), never a crash, and a profile that was written stays written.
/// </summary>
public sealed class StartupGuardProcessTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so theory rows do not share
    /// this folder, and fixed names such as "data" and "game" cannot collide between them.
    /// </summary>
    private readonly string work = Directory.CreateTempSubdirectory("tavro-guard-").FullName;

    public void Dispose()
    {
        // A folder that cannot be removed because of an IOException is left behind rather than
        // failing a test that has already given its verdict.
        try { Directory.Delete(work, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// The names are also the keys of the switch in the test below, so a row added here needs a
    /// case of the same spelling there, or it ends in the ArgumentOutOfRangeException.
    /// </summary>
    public static TheoryData<string> UnusableMachines => new()
    {
        "data folder is a file", "data folder under a file", "data folder in a kernel pseudo-filesystem",
        "data folder path too long", "data folder under a read-only folder", "XDG_DATA_HOME is a file", "HOME unset for a user with no home", "HOME empty for a user with no home",
        "no DISPLAY", "nothing answers on DISPLAY", "no assets folder",
    };

    [Theory]
    [MemberData(nameof(UnusableMachines))]
    public void An_unusable_machine_is_one_clear_line_and_a_non_zero_exit(string machine)
    {
        var file = Path.Combine(work, "a-file");
        File.WriteAllText(file, "not a folder");
        var script = GameChild.Script(work, 0.05, 1);
        var env = new Dictionary<string, string?>();
        // The base command line is a short headless run; the cases add to it, put something before
        // it or clear it.
        var args = new List<string> { "--headless", "--script", script };
        string? executable = null, sandbox = null;
        string expected;
        switch (machine)
        {
            case "data folder is a file": args.AddRange(new[] { "--data-dir", file }); expected = "is a file, not a folder"; break;
            case "data folder under a file": args.AddRange(new[] { "--data-dir", Path.Combine(file, "x") }); expected = "is a file, not a folder"; break;
            case "data folder in a kernel pseudo-filesystem": args.AddRange(new[] { "--data-dir", "/proc/self/tavro" }); expected = "does not take new folders"; break;
            // The path is 5001 characters long, above the 4096 bytes Linux allows for a path.
            case "data folder path too long": args.AddRange(new[] { "--data-dir", "/" + new string('a', 5000) }); expected = "the path is too long"; break;
            case "XDG_DATA_HOME is a file": env["XDG_DATA_HOME"] = file; expected = "(from XDG_DATA_HOME)"; break;
            case "data folder under a read-only folder":
                if (!GameChild.SandboxWorks) Assert.Skip("This machine does not let a test make a read-only folder for the game (unshare).");
                env["TARGET"] = Directory.CreateDirectory(Path.Combine(work, "read-only")).FullName;
                // Binding the folder onto itself makes it a mount of its own, which can then be
                // remounted read-only without touching the file system around it. If either step
                // fails the script ends with 99, which the check for code 3 below reports as a
                // failure.
                sandbox = "mount --bind \"$TARGET\" \"$TARGET\" && mount -o remount,ro,bind \"$TARGET\" || exit 99";
                // Neither "new" nor "data" exists, so the game would have to create folders inside
                // the read-only one.
                args.AddRange(new[] { "--data-dir", Path.Combine(work, "read-only", "new", "data") });
                expected = "does not take new folders";
                break;
            case "HOME unset for a user with no home":
            case "HOME empty for a user with no home":
                // In a user namespace of its own the game runs as a user the system knows no home for.
                if (!GameChild.SandboxWorks) Assert.Skip("This machine does not let a test run the game as another user (unshare).");
                env["HOME"] = machine.StartsWith("HOME empty", StringComparison.Ordinal) ? "" : null;
                // With this left set, the data folder could come from XDG_DATA_HOME and the
                // missing home would not matter.
                env["XDG_DATA_HOME"] = null;
                // Here unshare is the program that gets started, so its option and the game's path
                // must stand before the game's own arguments: unshare -U <game> --headless
                // --script <script>.
                args.InsertRange(0, new[] { "-U", GameProcess.Executable });
                executable = "unshare";
                expected = "no home folder is known";
                break;
            // Clearing the arguments removes --headless, so the run needs a display and meets the
            // missing one.
            case "no DISPLAY": args.Clear(); env["DISPLAY"] = null; expected = "no display: DISPLAY is not set"; break;
            case "nothing answers on DISPLAY": args.Clear(); env["DISPLAY"] = ":93"; expected = "no display: nothing answers on DISPLAY ':93'"; break;
            case "no assets folder": executable = GameCopy(assets: false); expected = "assets folder"; break;
            default: throw new ArgumentOutOfRangeException(nameof(machine));
        }
        // Picks the three rows whose fault is not the data folder: "no DISPLAY", "no assets
        // folder" and "nothing answers on DISPLAY". The last needs its own test because "no " with
        // its space does not match "nothing". The other rows already pass a data folder or must
        // let the game work one out from the environment, which --data-dir would bypass.
        if (machine.StartsWith("no ", StringComparison.Ordinal) || machine.StartsWith("nothing", StringComparison.Ordinal))
            args.AddRange(new[] { "--data-dir", Path.Combine(work, "data") });

        using var game = GameChild.Start(args, env, executable, sandbox);
        int code = game.WaitForExit(Patience);

        Assert.True(code == 3, game.Errors);
        Assert.StartsWith("TavroParty: ", game.FirstErrorLine);
        Assert.Contains(expected, game.FirstErrorLine);
        // One line in total also rules out a stack trace or a second message after the clear one.
        Assert.Single(game.ErrorLines);
    }

    [Theory]
    [InlineData("script is an endless device", "more than 4194304 bytes")]
    [InlineData("script is a pipe nobody writes to", null)]
    [InlineData("settings are an endless device", "more than 1048576 bytes")]
    [InlineData("settings are a pipe nobody writes to", "is not valid JSON")]
    public void An_input_file_that_never_ends_is_refused_in_one_line(string input, string? expected)
    {
        var data = Directory.CreateDirectory(Path.Combine(work, "data")).FullName;
        var pipe = Path.Combine(work, "pipe");
        // C# has no octal literals, so the mode is parsed in base 8: 644 becomes 6*64 + 4*8 + 4 =
        // 420, read and write for the owner and read for others. The pipe is made for all four
        // rows, so a system without named pipes skips the device rows too.
        if (mkfifo(pipe, Convert.ToInt32("644", 8)) != 0) Assert.Skip("This system cannot make a named pipe.");
        var script = GameChild.Script(work, 0.05, 1);
        var settings = Path.Combine(data, "settings.json");
        switch (input)
        {
            case "script is an endless device": script = "/dev/zero"; break;
            case "script is a pipe nobody writes to": script = pipe; break;
            // The script's path is an argument and can name the device directly, but the settings
            // are looked for under a fixed name in the data folder, so a link stands at that name.
            case "settings are an endless device": File.CreateSymbolicLink(settings, "/dev/zero"); break;
            case "settings are a pipe nobody writes to": File.CreateSymbolicLink(settings, pipe); break;
        }

        using var game = GameChild.Start(new[] { "--headless", "--script", script, "--data-dir", data });
        int code = game.WaitForExit(Patience);

        // Only the row with the script pipe has no expected text.
        if (expected == null)
        {
            // A pipe with no writer reads as an empty script at once: the run ends instead of waiting.
            Assert.True(code == 0, game.Errors);
            return;
        }
        var line = Assert.Single(game.ErrorLines, l => l.Contains(expected, StringComparison.Ordinal));
        // The length limit catches a message that quotes the endless input instead of naming the
        // problem.
        Assert.True(line.Length < 300, line);
        // A bad script stops the game with code 2, while bad settings only give a warning and the
        // run still ends with 0.
        if (input.StartsWith("script", StringComparison.Ordinal))
        {
            Assert.Equal(2, code);
            Assert.StartsWith("TavroParty: Input script", game.FirstErrorLine);
        }
        else
        {
            // Settings that cannot be read are the defaults: the game plays.
            Assert.True(code == 0, game.Errors);
            Assert.StartsWith("[warn] settings: ", line);
        }
    }

    [Fact]
    public void Each_settings_problem_is_said_once_at_start()
    {
        var data = Directory.CreateDirectory(Path.Combine(work, "data")).FullName;
        // Holds three separate problems: a key with its last letter missing, a number outside its
        // range and an address with the wrong scheme. The run must still end with 0.
        File.WriteAllText(Path.Combine(data, "settings.json"),
            "{ \"privacyPolicyUr\": \"https://a.example/p\", \"ads.breakSeconds\": 500, \"termsOfServiceUrl\": \"ftp://a.example/t\" }");

        using var game = GameChild.Start(new[] { "--headless", "--script", GameChild.Script(work, 0.05, 4), "--data-dir", data });
        Assert.True(game.WaitForExit(Patience) == 0, game.Errors);

        // The closing quote in the search text matters: "privacyPolicyUr'" matches the misspelt
        // key as quoted in the message but not the suggested 'privacyPolicyUrl', where an l
        // follows. Assert.Single fails on no match as well as on two, and hands the line to the
        // outer check.
        Assert.Contains("did you mean 'privacyPolicyUrl'?", Assert.Single(game.ErrorLines, l => l.Contains("privacyPolicyUr'", StringComparison.Ordinal)));
        Assert.Contains("outside 1…60 seconds", Assert.Single(game.ErrorLines, l => l.Contains("ads.breakSeconds", StringComparison.Ordinal)));
        Assert.Contains("not an http or https address", Assert.Single(game.ErrorLines, l => l.Contains("termsOfServiceUrl", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Called from libc because .NET has no method that creates a named pipe at a path of the
    /// caller's choice. It returns 0 on success, and the system's umask may take bits away from the
    /// mode.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, int mode);

    [Fact]
    public void A_damaged_character_sheet_is_drawn_as_a_stand_in_and_the_round_is_played_to_the_end()
    {
        // The test overwrites an asset, so it works on a copy and the built game that other tests
        // start stays whole.
        var executable = GameCopy(assets: true);
        var skin = Path.Combine(Path.GetDirectoryName(executable)!, "assets", "art", "character", "skin.svg");
        var garbled = new byte[3000];
        // The fixed seed gives the same 3000 bytes on each run, so a failure can be repeated.
        new Random(14).NextBytes(garbled);
        File.WriteAllBytes(skin, garbled);
        var data = Path.Combine(work, "data");
        var round = Path.Combine(GameProcess.RepositoryRoot, "assets", "scripts", "fon_round.script");

        using var game = GameChild.Start(new[] { "--headless", "--script", round, "--data-dir", data }, executable: executable);
        int code = game.WaitForExit(Patience);

        Assert.True(code == 0, game.Errors);
        Assert.Single(game.ErrorLines, l => l.Contains("skin.svg", StringComparison.Ordinal));
        Assert.Contains(game.ErrorLines, l => l.Contains("drawn as stand-ins", StringComparison.Ordinal));
        // The round was booked: one Food or Not Food session in the profile.
        Assert.Equal("AQEAAAAAAAAAAAAAAA==", ReadAlone(Path.Combine(data, "preferences.db"), "qevMinigameSessions"));
    }

    [Theory]
    [InlineData("system font")]
    [InlineData("built-in font")]
    public void A_damaged_bundled_font_falls_back_and_the_labels_still_read(string fallback)
    {
        GameProcess.SkipWithoutDisplay();
        // Only the built-in font row needs the sandbox; the system font row runs without it.
        if (fallback == "built-in font" && !GameChild.SandboxWorks) Assert.Skip("This machine does not let a test hide the system fonts (unshare).");
        var executable = GameCopy(assets: true);
        var font = Path.Combine(Path.GetDirectoryName(executable)!, "assets", "fonts", "Comfortaa-Bold.ttf");
        var garbled = new byte[5000];
        new Random(4).NextBytes(garbled);
        File.WriteAllBytes(font, garbled);
        var png = Path.Combine(work, "shot.png");
        var args = new[] { "--screenshot", png, "--after", "1", "--fixed-step", "0.016666", "--seed", "3", "--data-dir", Path.Combine(work, "data") };

        // For the built-in font row an empty tmpfs is mounted over /usr/share/fonts, which hides
        // the system's fonts from the game, so the damaged bundled font has no system font to fall
        // back on.
        using var game = GameChild.Start(args, executable: executable,
            sandbox: fallback == "built-in font" ? "mount -t tmpfs tmpfs /usr/share/fonts || exit 99" : null);
        int code = game.WaitForExit(Patience);

        Assert.True(code == 0 && File.Exists(png), game.Errors);
        var line = Assert.Single(game.ErrorLines, l => l.Contains("Comfortaa-Bold.ttf", StringComparison.Ordinal));
        Assert.Contains(fallback == "system font" ? "labels use the system font" : "labels use the window's built-in font", line);
        GameProcess.KeepArtefact(png, "font-fallback-" + fallback.Replace(' ', '-') + ".png");
        // The title card's caption under the loading bar is drawn in white.
        var shot = new Screenshot(png);
        // The rectangle starts at y 878, below the loading bar, so the bar's own light pixels are
        // not counted as caption.
        int white = shot.Count(90, 878, 450, 918, p => p.R > 225 && p.G > 225 && p.B > 225);
        Assert.True(white > 150, $"the caption under the loading bar has only {white} white pixels");
    }

    [Theory]
    [InlineData("quit")]
    [InlineData("SIGTERM")]
    [InlineData("SIGINT")]
    public void After_the_game_ends_the_store_file_alone_holds_the_profile(string ending)
    {
        var data = Path.Combine(work, "data");
        // The quit row needs a script that ends by itself soon; the signal rows need one long
        // enough for the game to be still running when the signal arrives.
        var script = ending == "quit" ? GameChild.Script(work, 0.05, 3) : GameChild.Script(work, 0.01, 3000);
        using var game = GameChild.Start(new[] { "--headless", "--script", script, "--data-dir", data });
        if (ending != "quit")
        {
            // A signal sent before the profile is written would end the game with nothing to
            // check, so the test waits for the launch count to appear in the store first.
            Assert.True(WaitForProfile(Path.Combine(data, "preferences.db"), game), game.Errors);
            // 15 is SIGTERM and 2 is SIGINT.
            game.Signal(ending == "SIGTERM" ? 15 : 2);
        }
        int code = game.WaitForExit(Patience);

        // A run ended by a signal reports 128 plus the signal's number: 128 + 15 = 143 and 128 + 2
        // = 130. The scripted end gives 0.
        Assert.Equal(ending switch { "SIGTERM" => 143, "SIGINT" => 130, _ => 0 }, code);
        var store = Path.Combine(data, "preferences.db");
        // SQLite keeps changes in the -wal file until a checkpoint moves them into the store, so a
        // missing or empty log means nothing is left outside the main file.
        Assert.True(!File.Exists(store + "-wal") || new FileInfo(store + "-wal").Length == 0, "the log still holds changes after the game closed");
        Assert.Equal("1", ReadAlone(store, "qevLaunchCount"));
        Assert.StartsWith("Player", ReadAlone(store, "qevPlayerName"));
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_says_so_and_a_killed_copy_leaves_it_free()
    {
        var data = Path.Combine(work, "data");
        var store = Path.Combine(data, "preferences.db");
        using var first = GameChild.Start(new[] { "--headless", "--script", GameChild.Script(work, 0.01, 3000), "--data-dir", data });
        // This shows only that the profile can be read together with the log. The loop below waits
        // for the stronger state, in which the main file alone holds it.
        Assert.True(WaitForProfile(store, first), first.Errors);
        // A calm moment (the profile loaded, a scene changed) folds the log into the file while the game runs.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (ReadAloneOrNull(store, "qevLaunchCount") != "1" && clock.Elapsed < Patience) Thread.Sleep(50);
        // Repeats the read so that a loop that ran out of time fails here with the value it found.
        Assert.Equal("1", ReadAloneOrNull(store, "qevLaunchCount"));

        // The first copy is still running its long script here, which is what makes the folder
        // taken.
        using (var second = GameChild.Start(new[] { "--headless", "--script", GameChild.Script(work, 0.05, 1), "--data-dir", data }))
        {
            Assert.Equal(4, second.WaitForExit(Patience));
            Assert.StartsWith($"TavroParty: TavroParty is already running with the data folder '{data}'", second.FirstErrorLine);
            Assert.Single(second.ErrorLines);
        }

        // Signal 9 cannot be caught, so the game gets no chance to give up its hold on the folder
        // or to tidy its files.
        first.Signal(9);
        // The first copy must be gone before the third starts, or the third would be refused like
        // the second. Its exit code does not matter.
        first.WaitForExit(Patience);
        using var third = GameChild.Start(new[] { "--headless", "--script", GameChild.Script(work, 0.05, 1), "--data-dir", data });
        Assert.True(third.WaitForExit(Patience) == 0, third.Errors);
        // Two launches are counted, the first and the third; the refused second copy must not have
        // raised the number.
        Assert.Equal("2", ReadAlone(store, "qevLaunchCount"));
    }

    [Fact]
    public void On_a_nearly_full_disk_the_profile_is_written_and_the_art_cache_says_once_that_it_stops()
    {
        if (!GameChild.SandboxWorks) Assert.Skip("This machine does not let a test mount a small disk (unshare).");
        var data = Directory.CreateDirectory(Path.Combine(work, "small-disk")).FullName;
        // The small disk is mounted inside the sandbox and hides the folder of the same path only
        // there, so this process cannot read the store from it. The test looks for the store in
        // this second folder instead, whose path the sandbox gets as OUT.
        var kept = Directory.CreateDirectory(Path.Combine(work, "kept")).FullName;
        var env = new Dictionary<string, string?> { ["DIR"] = data, ["OUT"] = kept };

        using var game = GameChild.Start(new[] { "--headless", "--script", GameChild.Script(work, 0.05, 4), "--data-dir", data }, env,
            sandbox: "mount -t tmpfs -o size=3m tmpfs \"$DIR\" || exit 99");
        int code = game.WaitForExit(Patience);

        Assert.True(code == 0, game.Errors);
        Assert.Single(game.ErrorLines, l => l.Contains("Raster cache", StringComparison.Ordinal));
        Assert.Contains(game.ErrorLines, l => l.Contains("stops writing for this run", StringComparison.Ordinal));
        // "   at " is how a line of a .NET stack trace begins, so this finds a printed exception
        // even without the word Unhandled.
        Assert.DoesNotContain(game.ErrorLines, l => l.Contains("Unhandled", StringComparison.Ordinal) || l.Contains("   at ", StringComparison.Ordinal));
        Assert.Equal("1", ReadAlone(Path.Combine(kept, "preferences.db"), "qevLaunchCount"));
    }

    [Fact]
    public void On_a_full_disk_the_profile_is_shown_as_it_was_and_nothing_is_lost_or_thrown()
    {
        if (!GameChild.SandboxWorks) Assert.Skip("This machine does not let a test mount a small disk (unshare).");
        var data = Directory.CreateDirectory(Path.Combine(work, "small-disk")).FullName;
        var kept = Directory.CreateDirectory(Path.Combine(work, "kept")).FullName;
        // DIR is the mount point and the place of the filler file; OUT names the folder outside
        // the small disk from which the store is read at the end.
        var env = new Dictionary<string, string?> { ["DIR"] = data, ["OUT"] = kept };

        // A first launch writes the profile; then the disk is filled to the last byte and the game starts again.
        using var game = GameChild.Start(new[] { "--headless", "--script", GameChild.Script(work, 0.05, 2), "--data-dir", data }, env,
            sandbox: "mount -t tmpfs -o size=3m tmpfs \"$DIR\" || exit 99\n\"$@\" >/dev/null 2>&1 || exit 98\ndd if=/dev/zero of=\"$DIR/filler\" bs=64k 2>/dev/null");
        // Besides the game's own code, this can be 99 if the mount failed or 98 if the first
        // launch did. The dd step has no such exit because it is meant to end with an error, when
        // the disk has no room left.
        int code = game.WaitForExit(Patience);

        Assert.True(code == 0, game.Errors);
        // The first launch's output is thrown away in the sandbox script, so the first error line
        // belongs to the launch on the full disk.
        Assert.StartsWith("[error] NOTHING WILL BE SAVED: ", game.FirstErrorLine);
        Assert.DoesNotContain(game.ErrorLines, l => l.Contains("new profile", StringComparison.Ordinal) || l.Contains("   at ", StringComparison.Ordinal));
        // The count stays at the first launch's 1, because the second launch had no room to save
        // its own.
        Assert.Equal("1", ReadAlone(Path.Combine(kept, "preferences.db"), "qevLaunchCount"));
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("store file")]
    public void A_read_only_profile_plays_from_memory_with_one_loud_line_first(string readOnly)
    {
        if (!GameChild.SandboxWorks) Assert.Skip("This machine does not let a test make a read-only folder for the game (unshare).");
        var data = Path.Combine(work, "data");
        var store = Path.Combine(data, "preferences.db");
        // An ordinary first launch creates the profile. The using block ends before the bytes are
        // read below, so the snapshot is taken after that game has finished.
        using (var first = GameChild.Start(new[] { "--headless", "--script", GameChild.Script(work, 0.05, 1), "--data-dir", data }))
            Assert.True(first.WaitForExit(Patience) == 0, first.Errors);
        var before = File.ReadAllBytes(store);
        // A bind mount works on a single file as well as on a folder. In the "store file" row the
        // folder around the store stays writable and only preferences.db is read-only.
        var target = readOnly == "folder" ? data : store;
        var env = new Dictionary<string, string?> { ["TARGET"] = target };

        using var game = GameChild.Start(new[] { "--headless", "--script", GameChild.Script(work, 0.05, 2), "--data-dir", data }, env,
            sandbox: "mount --bind \"$TARGET\" \"$TARGET\" && mount -o remount,ro,bind \"$TARGET\" || exit 99");
        int code = game.WaitForExit(Patience);

        Assert.True(code == 0, game.Errors);
        Assert.StartsWith("[error] NOTHING WILL BE SAVED: ", game.FirstErrorLine);
        Assert.DoesNotContain(game.ErrorLines, l => l.Contains("refused a change", StringComparison.Ordinal));
        // Comparing the whole file catches any write to the store, not just a changed value.
        Assert.Equal(before, File.ReadAllBytes(store));
    }

    /// <summary>Waits until the running game's profile is in its store (read through the log, as another reader would).</summary>
    private static bool WaitForProfile(string store, GameChild game)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < Patience)
        {
            if (File.Exists(store))
            {
                // While the game is starting, the file may exist without its table or be locked.
                // Both raise a SqliteException, which counts as "not yet" and leads to another
                // try.
                try
                {
                    // Without pooling, disposing the connection really closes the file, so this
                    // reader keeps no hold on the store between tries.
                    using var raw = new SqliteConnection($"Data Source={store};Mode=ReadOnly;Pooling=False");
                    raw.Open();
                    using var command = raw.CreateCommand();
                    command.CommandText = "SELECT int_value FROM prefs WHERE key = 'qevLaunchCount'";
                    // ExecuteScalar gives null when no row has the key, so an existing but still
                    // empty table keeps the loop going.
                    if (command.ExecuteScalar() != null) return true;
                }
                catch (SqliteException) { }
            }
            // Waiting up to 100 ms for a crash line is also the pause between tries. A game that
            // has crashed ends the wait early instead of using up all 90 seconds.
            if (game.WaitForLine("Unhandled", TimeSpan.FromMilliseconds(100))) return false;
        }
        return false;
    }

    /// <summary>
    /// For polling a store that is still being set up. Null means that SQLite could not answer; a
    /// missing key comes back from ReadAlone as an empty string, and other failures, such as a
    /// missing file, are still thrown.
    /// </summary>
    private string? ReadAloneOrNull(string store, string key)
    {
        try { return ReadAlone(store, key); }
        catch (SqliteException) { return null; } // no table in the file yet
    }

    /// <summary>A value from the store file on its own, copied without its log: what survives if the log is lost.</summary>
    private string? ReadAlone(string store, string key)
    {
        // The new name lets a test read the store repeatedly, as the polling loop does, because
        // File.Copy refuses to overwrite. The copies go when Dispose removes the work folder.
        var alone = Path.Combine(work, "alone-" + Guid.NewGuid().ToString("N") + ".db");
        File.Copy(store, alone);
        using var raw = new SqliteConnection($"Data Source={alone};Mode=ReadOnly;Pooling=False");
        raw.Open();
        using var command = raw.CreateCommand();
        // One query serves both kinds of value: the text column wins when it is set, otherwise the
        // integer is returned, so a launch count stored as the integer 1 arrives as "1".
        command.CommandText = "SELECT coalesce(text_value, int_value) FROM prefs WHERE key = $key";
        command.Parameters.AddWithValue("$key", key);
        // Convert.ToString turns a null object into an empty string, so a missing key makes a
        // comparison with "1" fail rather than throw.
        return Convert.ToString(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// A copy of the built game in the work folder (the big native runtimes linked, not copied), with its own
    /// assets folder or none; returns the executable.
    /// </summary>
    private string GameCopy(bool assets)
    {
        var from = Path.GetDirectoryName(GameProcess.Executable)!;
        // The folder name is fixed, so a test can call this only once: a second call would find
        // the files already there and File.Copy would throw.
        var to = Directory.CreateDirectory(Path.Combine(work, "game")).FullName;
        // Takes only the files directly beside the executable; the subfolders needed are handled
        // one by one below.
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        // The link leads to the real build output, so a test must not change anything under
        // "runtimes". Deleting the work folder removes the link and not what it points to.
        Directory.CreateSymbolicLink(Path.Combine(to, "runtimes"), Path.Combine(from, "runtimes"));
        // The assets are copied in full rather than linked, because tests overwrite files in them.
        if (assets) CopyFolder(Path.Combine(from, "assets"), Path.Combine(to, "assets"));
        var executable = Path.Combine(to, Path.GetFileName(GameProcess.Executable));
        // Gives the copy the same permissions as the built game, including the right to execute
        // it.
        File.SetUnixFileMode(executable, File.GetUnixFileMode(GameProcess.Executable));
        return executable;
    }

    private static void CopyFolder(string from, string to)
    {
        // Creating the target before its files are copied also keeps folders that hold no files of
        // their own.
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        // Calls itself for each subfolder with the same name under the target, and ends at folders
        // that have none.
        foreach (var folder in Directory.GetDirectories(from)) CopyFolder(folder, Path.Combine(to, Path.GetFileName(folder)));
    }
}
