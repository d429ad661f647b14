using System.Diagnostics;
using System.Globalization;

namespace TavroParty.Engine.Diagnostics;

/// <summary>
/// With TAVRO_STARTUP_TRACE=1, writes each step of the way to the first frame to standard error as
/// "trace STEP MS" (milliseconds since the process started), for the start-up benchmark's trace; off, a
/// mark costs one field read.
/// </summary>
public static class StartupTrace
{
    private static readonly bool enabled = Environment.GetEnvironmentVariable("TAVRO_STARTUP_TRACE") == "1";
    private static readonly DateTime started = enabled ? Process.GetCurrentProcess().StartTime : default;

    public static bool Enabled => enabled;

    public static void Mark(string step)
    {
        if (!enabled) return;
        double ms = (DateTime.Now - started).TotalMilliseconds;
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"trace {step} {ms:0.0} [thread {Environment.CurrentManagedThreadId}, jit {System.Runtime.JitInfo.GetCompiledMethodCount()} methods {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:0} ms, this thread {System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true)} methods {System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds:0} ms, assemblies {AppDomain.CurrentDomain.GetAssemblies().Length}]"));
    }
}
