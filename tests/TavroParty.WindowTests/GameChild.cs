using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace TavroParty.WindowTests;

/// <summary>
/// The built game as a running child process: its error output read line by line while it runs, signals
/// sent to it, and an optional private sandbox (a small disk or a read-only folder) made with unshare.
/// Disposing kills it if it still runs.
/// </summary>
internal sealed class GameChild : IDisposable
{
    private readonly Process process;
    private readonly List<string> errorLines = new();
    private readonly StringBuilder output = new();
    private readonly TaskCompletionSource exited = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private GameChild(Process process)
    {
        this.process = process;
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errorLines) errorLines.Add(e.Data); };
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        process.EnableRaisingEvents = true;
        process.Exited += (_, _) => exited.TrySetResult();
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        if (process.HasExited) exited.TrySetResult();
    }

    /// <summary>Starts the game (or <paramref name="executable"/>) with the arguments; <paramref name="environment"/> null values unset a variable.</summary>
    public static GameChild Start(IEnumerable<string> args, IDictionary<string, string?>? environment = null, string? executable = null, string? sandbox = null)
    {
        var game = executable ?? GameProcess.Executable;
        ProcessStartInfo info;
        if (sandbox == null)
        {
            info = new ProcessStartInfo(game);
        }
        else
        {
            // A private mount namespace: the script mounts what the test asks for, runs the game, and copies
            // what the game left in the mounted folder to "$OUT" before the namespace (and its mounts) goes.
            info = new ProcessStartInfo("unshare");
            foreach (var a in new[] { "-Urm", "sh", "-c", sandbox + "\n\"$@\"; rc=$?; [ -n \"$OUT\" ] && cp -a \"$DIR\"/. \"$OUT\"/ 2>/dev/null; exit $rc", "sandbox", game })
                info.ArgumentList.Add(a);
        }
        foreach (var a in args) info.ArgumentList.Add(a);
        info.RedirectStandardError = true;
        info.RedirectStandardOutput = true;
        info.UseShellExecute = false;
        if (environment != null)
        {
            foreach (var (key, value) in environment)
            {
                if (value == null) info.Environment.Remove(key);
                else info.Environment[key] = value;
            }
        }
        return new GameChild(Process.Start(info) ?? throw new InvalidOperationException("the game did not start"));
    }

    /// <summary>Whether this machine lets a test make a private mount namespace (a small disk, a read-only folder).</summary>
    public static bool SandboxWorks { get; } = ProbeSandbox();

    public int Id => process.Id;

    public IReadOnlyList<string> ErrorLines { get { lock (errorLines) return errorLines.ToList(); } }

    public string Errors => string.Join('\n', ErrorLines);

    public string FirstErrorLine => ErrorLines.FirstOrDefault() ?? "(no output)";

    /// <summary>Waits for the process to end and returns its exit code.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!exited.Task.Wait(timeout))
        {
            Kill();
            throw new TimeoutException($"the game did not exit within {timeout.TotalSeconds:0} s:\n{Errors}");
        }
        process.WaitForExit(); // drains the redirected output
        return process.ExitCode;
    }

    /// <summary>Waits until a line of error output contains the text (false when the game ended or time ran out first).</summary>
    public bool WaitForLine(string text, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (ErrorLines.Any(l => l.Contains(text, StringComparison.Ordinal))) return true;
            if (exited.Task.IsCompleted) return ErrorLines.Any(l => l.Contains(text, StringComparison.Ordinal));
            Thread.Sleep(20);
        }
        return false;
    }

    public void Signal(int number)
    {
        if (kill(process.Id, number) != 0) throw new InvalidOperationException($"could not send signal {number} to {process.Id}");
    }

    public void Kill()
    {
        try { if (!process.HasExited) process.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { }
    }

    public void Dispose()
    {
        Kill();
        process.Dispose();
    }

    /// <summary>A script file that steps the game at a fixed step and quits at the given second.</summary>
    public static string Script(string folder, double step, double quitAt)
    {
        var path = Path.Combine(folder, "run-" + Guid.NewGuid().ToString("N") + ".script");
        File.WriteAllText(path, $"0 step {step.ToString(System.Globalization.CultureInfo.InvariantCulture)}\n{quitAt.ToString(System.Globalization.CultureInfo.InvariantCulture)} quit\n");
        return path;
    }

    private static bool ProbeSandbox()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            var probe = Path.Combine(Path.GetTempPath(), "tavro-sandbox-probe-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(probe);
            try
            {
                using var p = Process.Start(new ProcessStartInfo("unshare") { ArgumentList = { "-Urm", "sh", "-c", $"mount -t tmpfs -o size=1m tmpfs '{probe}'" }, RedirectStandardError = true, UseShellExecute = false });
                if (p == null || !p.WaitForExit(10_000)) return false;
                return p.ExitCode == 0;
            }
            finally { Directory.Delete(probe, true); }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException)
        {
            return false;
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);
}
