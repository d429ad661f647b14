/*
 * Runs a throwaway PulseAudio daemon for tests that need to hear what the sound card path really
 * plays. A test first asks ToolsInstalled, then calls Start, which launches the daemon and polls
 * it through Pactl until the null sink is listed. DirectNativeClientsHere must come before the
 * native sound library connects, and Record opens a capture on the sink's monitor. Dispose undoes
 * the environment change, stops the daemon and removes its folder, so the instance has to outlive
 * its recordings and any device that plays into it.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace TavroParty.Engine.Tests.Audio;

/// <summary>
/// A private PulseAudio daemon with one null sink, run as a child process in a temporary folder, so a
/// test can play through the real sound path and record what came out of the sink's monitor. The
/// test process's native clients (the sound card library) are pointed at it while it runs.
/// </summary>
internal sealed class PulseNullSink : IDisposable
{
    public const string SinkName = "tp_test";

    private readonly Process daemon;
    private readonly string folder;
    private readonly string? previousServer;

    private PulseNullSink(Process daemon, string folder, string socket)
    {
        this.daemon = daemon;
        this.folder = folder;
        Server = "unix:" + socket;
        // Taken before DirectNativeClientsHere can change anything, so Dispose can put the
        // caller's value back; null means the variable was not set and is to be removed again.
        previousServer = Environment.GetEnvironmentVariable("PULSE_SERVER");
    }

    public string Server { get; }

    public static bool ToolsInstalled(out string missing)
    {
        // Stops at the first tool that is absent, so the caller's skip message names one tool even
        // when several are missing.
        foreach (var tool in new[] { "pulseaudio", "pactl", "parecord" })
        {
            if (!OnPath(tool))
            {
                missing = tool;
                return false;
            }
        }
        missing = "";
        return true;
    }

    /// <summary>Starts the daemon and waits until it answers; null (with the reason) when it will not start.</summary>
    public static PulseNullSink? Start(out string failure)
    {
        // Eight hex digits of a fresh GUID keep the folders of parallel or earlier runs apart,
        // while the socket path stays short enough for the tight length limit on Unix sockets.
        string folder = Path.Combine(Path.GetTempPath(), "tp-pulse-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(folder);
        string socket = Path.Combine(folder, "native");
        var info = new ProcessStartInfo("pulseaudio")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // With -n the daemon skips its default script, so just the two modules loaded here exist.
        // The idle time of -1 keeps it alive while no client is connected, and staying in the
        // foreground lets the Process object track and kill it.
        foreach (var arg in new[]
        {
            "--daemonize=no", "-n", "--exit-idle-time=-1", "--use-pid-file=no", "--system=false", "--log-target=stderr",
            $"--load=module-native-protocol-unix socket={socket} auth-anonymous=1",
            $"--load=module-null-sink sink_name={SinkName} rate=44100 channels=2",
        }) info.ArgumentList.Add(arg);
        // The four variables keep the daemon's runtime files, state and home inside the temporary
        // folder, away from the desktop user's own PulseAudio.
        info.Environment["XDG_RUNTIME_DIR"] = folder;
        info.Environment["PULSE_RUNTIME_PATH"] = folder;
        info.Environment["PULSE_STATE_PATH"] = folder;
        info.Environment["HOME"] = folder;

        var daemon = Process.Start(info)!;
        var log = new System.Text.StringBuilder();
        // Both redirected pipes have to be drained, or the daemon would block once one filled up.
        // The two handlers run on other threads and share one log, hence the lock.
        daemon.ErrorDataReceived += (_, e) => { lock (log) log.AppendLine(e.Data); };
        daemon.OutputDataReceived += (_, e) => { lock (log) log.AppendLine(e.Data); };
        daemon.BeginErrorReadLine();
        daemon.BeginOutputReadLine();

        var sink = new PulseNullSink(daemon, folder, socket);
        var wait = Stopwatch.StartNew();
        while (wait.Elapsed < TimeSpan.FromSeconds(10))
        {
            // A daemon that has died will not answer later, so the loop gives up at once instead
            // of using up the 10 seconds.
            if (daemon.HasExited) break;
            // Seeing the sink's name proves two things: the socket accepts clients and the null
            // sink module has loaded.
            if (sink.Pactl("list short sinks").Contains(SinkName))
            {
                failure = "";
                return sink;
            }
            Thread.Sleep(100);
        }
        // The message is built before Dispose, because HasExited and ExitCode cannot be read once
        // the process object is released.
        lock (log) failure = daemon.HasExited ? $"pulseaudio exited with {daemon.ExitCode}: {log}" : $"pulseaudio did not answer within 10 s: {log}";
        sink.Dispose();
        return null;
    }

    /// <summary>Points this process's native sound clients at the daemon (the managed environment is not what they read).</summary>
    public void DirectNativeClientsHere()
    {
        // The final 1 tells setenv to overwrite a value that is already there; with 0 an existing
        // PULSE_SERVER would win.
        setenv("PULSE_SERVER", Server, 1);
    }

    public PulseRecording Record() => new(Server);

    public string Pactl(string arguments)
    {
        var info = new ProcessStartInfo("pactl") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Splitting at each space turns "list short sinks" into three arguments, so an argument
        // that itself contains a space cannot be passed this way.
        foreach (var a in arguments.Split(' ')) info.ArgumentList.Add(a);
        info.Environment["PULSE_SERVER"] = Server;
        using var p = Process.Start(info)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(5000);
        return output;
    }

    public void Dispose()
    {
        if (previousServer == null) unsetenv("PULSE_SERVER");
        else setenv("PULSE_SERVER", previousServer, 1);
        try
        {
            // The daemon must be gone before its folder is deleted, since it keeps its socket and
            // state there; the wait is capped at 5 seconds.
            if (!daemon.HasExited) daemon.Kill();
            daemon.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        daemon.Dispose();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    private static bool OnPath(string tool)
    {
        // An unset PATH counts as empty, which leaves no folders to search and gives false.
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
            if (File.Exists(Path.Combine(dir, tool))) return true;
        return false;
    }

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int unsetenv(string name);
}
