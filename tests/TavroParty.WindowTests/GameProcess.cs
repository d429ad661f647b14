/*
 * Launches the game executable that sits beside the tests, gathers its exit code and output, and
 * files screenshots under the repository root. Run blocks until the child exits or the timeout
 * passes, and nothing is shared between calls. Window tests call SkipWithoutDisplay before they
 * start the game.
 */
using System.Diagnostics;

namespace TavroParty.WindowTests;

/// <summary>Runs the built game executable as a child process, as a player would start it.</summary>
internal static class GameProcess
{
    public sealed record Result(int ExitCode, string Output, string Errors);

    public static string Executable
    {
        get
        {
            var name = OperatingSystem.IsWindows() ? "TavroParty.exe" : "TavroParty";
            var path = Path.Combine(AppContext.BaseDirectory, name);
            if (!File.Exists(path)) throw new FileNotFoundException($"The game executable was not built next to the tests: {path}");
            return path;
        }
    }

    public static Result Run(string workingDirectory, TimeSpan timeout, params string[] args)
    {
        var info = new ProcessStartInfo(Executable)
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // ArgumentList passes each entry as one argument, so paths with spaces need no quoting.
        foreach (var a in args) info.ArgumentList.Add(a);
        // A test never touches the player's own profile.
        if (Array.IndexOf(args, "--data-dir") < 0)
        {
            info.ArgumentList.Add("--data-dir");
            // The GUID gives each run a new folder name, so runs sharing the temp folder do not
            // share a profile.
            info.ArgumentList.Add(Path.Combine(workingDirectory, "data-" + Guid.NewGuid().ToString("N")));
        }
        using var p = Process.Start(info) ?? throw new InvalidOperationException("The game process did not start.");
        // Both reads start before the wait: a child that fills an unread pipe would block and
        // never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            // Killing the whole tree closes the pipes' writing ends, which lets the stderr read
            // below finish.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not exit within {timeout.TotalSeconds:0} s: {string.Join(' ', args)}\n{stderr.Result}");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>The repository root (where the solution file is), for the screenshot artefacts.</summary>
    public static string RepositoryRoot
    {
        get
        {
            // Climbs from the test output folder towards the drive root; Parent is null there,
            // which ends the loop and leads to the exception.
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "TavroParty.slnx"))) return d.FullName;
            throw new DirectoryNotFoundException($"No TavroParty.slnx above {AppContext.BaseDirectory}.");
        }
    }

    /// <summary>Keeps a screenshot under artifacts/screenshots so a person can look at it after the run.</summary>
    public static string KeepArtefact(string pngPath, string name)
    {
        var folder = Path.Combine(RepositoryRoot, "artifacts", "screenshots");
        Directory.CreateDirectory(folder);
        var target = Path.Combine(folder, name);
        // A later run replaces the picture of the same name.
        File.Copy(pngPath, target, overwrite: true);
        return target;
    }

    public static void SkipWithoutDisplay()
    {
        // An empty DISPLAY counts as missing. Assert.Skip throws, so the calling test stops here.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Assert.Skip("No DISPLAY: window tests need an X server (run them under xvfb-run).");
    }
}
