/*
 * Starts the server as a child process and learns its address from its console output. StartAsync
 * builds the arguments and environment, launches the process and waits for the stdout handler to
 * match the listening line. An instance is constructed only after that match, so its Address is
 * already known. The caller owns the instance, and Dispose ends the process.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace TavroParty.Server.Bench;

/// <summary>A server copy in its own process on a free loopback port, as a deployment runs it.</summary>
public sealed partial class ServerProcess : IDisposable
{
    [GeneratedRegex(@"Now listening on: (http://127\.0\.0\.1:\d+)")]
    private static partial Regex Listening();

    private ServerProcess(Process process, Uri address)
    {
        Process = process;
        Address = address;
    }

    public Process Process { get; }
    public Uri Address { get; }

    public static async Task<ServerProcess> StartAsync(IReadOnlyDictionary<string, string> settings)
    {
        // BENCH_SERVER_CPUS pins the copy to a core list (taskset), apart from the load generator's cores.
        var cpus = Environment.GetEnvironmentVariable("BENCH_SERVER_CPUS");
        // With a core list such as 0-3, the command becomes "taskset -c 0-3 dotnet", followed by
        // the same server arguments.
        var info = new ProcessStartInfo(string.IsNullOrEmpty(cpus) ? "dotnet" : "taskset") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (!string.IsNullOrEmpty(cpus))
        {
            info.ArgumentList.Add("-c");
            info.ArgumentList.Add(cpus);
            info.ArgumentList.Add("dotnet");
        }
        // BENCH_SERVER_DLL runs another build of the server (a baseline from an earlier commit) under the same load.
        info.ArgumentList.Add(Environment.GetEnvironmentVariable("BENCH_SERVER_DLL") is { Length: > 0 } dll ? dll : Path.Combine(AppContext.BaseDirectory, "TavroParty.Server.dll"));
        info.ArgumentList.Add("--urls");
        // Port 0 makes the system pick a free port, so the real one is known only from the
        // listening line.
        info.ArgumentList.Add("http://127.0.0.1:0");
        foreach (var (k, v) in settings)
        {
            info.ArgumentList.Add("--" + k);
            info.ArgumentList.Add(v);
        }
        // Set before the loop below, so BENCH_SERVER_ENV_DOTNET_gcServer=0 overrides this value.
        info.Environment["DOTNET_gcServer"] = Environment.GetEnvironmentVariable("BENCH_SERVER_GC") ?? "1";
        // BENCH_SERVER_ENV_X=v sets X=v in the server's environment only (runtime knobs under test).
        foreach (System.Collections.DictionaryEntry e in Environment.GetEnvironmentVariables())
        {
            if (e.Key is string k && k.StartsWith("BENCH_SERVER_ENV_", StringComparison.Ordinal))
                info.Environment[k["BENCH_SERVER_ENV_".Length..]] = e.Value as string;
        }
        var process = Process.Start(info)!;
        // Asynchronous continuations keep the awaiting caller from running inside the output
        // handler.
        var found = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        var errors = new System.Text.StringBuilder();
        process.OutputDataReceived += (_, e) =>
        {
            // Data is null at end of stream. TrySetResult ignores further matches, so the first
            // address stands.
            if (e.Data != null && Listening().Match(e.Data) is { Success: true } m)
                found.TrySetResult(new Uri(m.Groups[1].Value + "/"));
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        // Both pipes are drained for the server's whole life; a full one would block its writes.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (await Task.WhenAny(found.Task, Task.Delay(TimeSpan.FromSeconds(120))) != found.Task)
        {
            // No instance exists yet for the caller to dispose, so the process tree is killed
            // here.
            process.Kill(true);
            throw new TimeoutException("server did not start: " + errors);
        }
        return new ServerProcess(process, await found.Task);
    }

    public void Dispose()
    {
        if (!Process.HasExited)
        {
            Process.Kill(entireProcessTree: true);
            Process.WaitForExit();
        }
        Process.Dispose();
    }
}
