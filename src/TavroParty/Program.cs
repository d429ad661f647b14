using System.Runtime.InteropServices;
using TavroParty.Engine.Hosting;
using TavroParty.Engine.Raylib;
using TavroParty.Showcase;

TavroParty.Engine.Diagnostics.StartupTrace.Mark("main");
CommandLineOptions command;
try
{
    command = CommandLineOptions.Parse(args);
}
catch (CommandLineException e)
{
    Console.Error.WriteLine($"TavroParty: {e.Message}");
    Console.Error.Write(CommandLineOptions.Usage);
    return 2;
}
if (command.ShowHelp)
{
    Console.Write(CommandLineOptions.Usage);
    return 0;
}

var options = command.Host;
if (command.WardrobeSheetPath != null) return TavroParty.Costumes.WardrobeSheetCommand.Run(command.WardrobeSheetPath, options.DataDir);

InputScript? script = null;
if (options.ScriptPath != null)
{
    try
    {
        script = InputScript.Load(options.ScriptPath);
    }
    catch (Exception e) when (e is InputScriptException or IOException)
    {
        Console.Error.WriteLine($"TavroParty: {e.Message}");
        return 2;
    }
}

// The window's host (its world, its frame clock) is made on a worker while the display is asked for: it
// touches nothing outside the process, and the window opens sooner.
Task<DesktopHost>? making = options.Headless ? null : DesktopHost.MakeOnWorker(options, script);
// Before anything touches the data folder: a window needs a display, or the window library crashes.
if (!options.Headless && DisplayCheck.Problem() is string noDisplay)
{
    Console.Error.WriteLine($"TavroParty: {noDisplay}");
    return TavroParty.GameStartup.ExitUnfitMachine;
}

TavroParty.Engine.Diagnostics.StartupTrace.Mark("display-checked");
// Ctrl+C, a closed terminal or a stop from the system end the run like closing the window: the store is
// written, checkpointed and closed on the way out. A second signal ends the process at once.
// The signal's thread and the main thread each set one of these and read the other: under one lock, so a
// signal that comes while the host is being made is never missed by both.
int stopSignal = 0;
Action? stop = null;
var stopGate = new object();
void StopWith(Action hostStop)
{
    lock (stopGate)
    {
        stop = hostStop;
        if (stopSignal == 0) return;
    }
    hostStop();
}
PosixSignalRegistration Stopping(PosixSignal signal, int number) => PosixSignalRegistration.Create(signal, context =>
{
    Action? stopNow;
    lock (stopGate)
    {
        if (stopSignal != 0) return;
        context.Cancel = true;
        stopSignal = number;
        stopNow = stop;
    }
    stopNow?.Invoke();
});
using var onInterrupt = Stopping(PosixSignal.SIGINT, 2);
using var onTerminate = Stopping(PosixSignal.SIGTERM, 15);
using var onHangUp = Stopping(PosixSignal.SIGHUP, 1);

// A window's game reads what it needs from the machine (data folder, store, settings, the splash's pictures,
// the font) on a worker while the window opens: the two overlap, and the first frame comes sooner.
// The game's own server starts once the first frame is up: its second of start-up is not needed to draw it.
var firstFrameShown = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
if (!options.Headless) TavroParty.GameStartup.OwnServerStartsAfter = firstFrameShown.Task;
Task<IGameDefinition>? defining = options.Showcase || options.Headless ? null : Task.Run(() => DefineGame(options));
bool prepared = false;
IGameDefinition Defined()
{
    if (options.Showcase) return new ShowcaseGame();
    var game = defining != null ? defining.GetAwaiter().GetResult() : DefineGame(options);
    prepared = true;
    return game;
}

static IGameDefinition DefineGame(HostOptions options)
{
    TavroParty.GameStartup.Prepare(options);
    TavroParty.Engine.Diagnostics.StartupTrace.Mark("prepared");
    if (!options.Headless)
    {
        _ = TavroParty.Scenes.StartScene.BeginSplashArt(options.WindowWidth, options.WindowHeight);
        TavroParty.Engine.UI.UIFonts.LoadInBackground();
    }
    return new TavroParty.Scenes.TavroGame();
}

options.OpenAudio ??= static world => TavroParty.Engine.Raylib.Audio.RaylibAudio.Attach(world);
// The window opens in the title card's colour while the card is built.
if (!options.Showcase) options.OpeningColor ??= TavroParty.Scenes.StartScene.CardColor;

int exitCode;
try
{
    if (options.Headless)
    {
        var game = Defined();
        var headless = new HeadlessHost(options.Seed ?? script?.Seed ?? options.ResolveSeed(), options.WindowWidth, options.WindowHeight);
        StopWith(headless.RequestStop);
        headless.Play(script!, game, options.Seed, options.FixedStep);
        exitCode = 0;
    }
    else
    {
        TavroParty.Engine.Diagnostics.StartupTrace.Mark("host-making");
        var desktop = making!.GetAwaiter().GetResult();
        desktop.FrameEnded += _ => firstFrameShown.TrySetResult();
        StopWith(desktop.RequestClose);
        TavroParty.Menus.MenuServices.quitApplication = desktop.RequestClose;
        if (script != null) desktop.ScreenshotSaved += TavroParty.Services.HostSpeechBubble.WriteLayoutNote;
        if (Environment.GetEnvironmentVariable("TAVRO_STARTUP_REPORT") == "1") TavroParty.StartupReport.Attach(desktop, options.Showcase);
        try
        {
            exitCode = desktop.Run(Defined);
        }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine($"TavroParty: {e.Message}");
            exitCode = TavroParty.GameStartup.ExitUnfitMachine;
        }
    }
}
catch (TavroParty.StartupException e)
{
    // The machine cannot host this launch (the folder is in use, no data folder): one line, nothing to close.
    Console.Error.WriteLine($"TavroParty: {e.Message}");
    return e.ExitCode;
}
catch (Exception e) when (e is not OutOfMemoryException)
{
    // Still a crash, but the profile is closed cleanly below before the process ends.
    Console.Error.WriteLine($"TavroParty: the game stopped on an error: {e}");
    exitCode = 70;
}
finally
{
    // A window that never opened still leaves the worker's store and folder lock to close.
    if (!prepared && defining != null)
    {
        try { defining.Wait(); prepared = true; }
        catch (AggregateException) { }
    }
    if (prepared) TavroParty.GameStartup.Shutdown();
    // After the shutdown marked the server closed: a window gone before its first frame never starts it.
    firstFrameShown.TrySetResult();
}
return stopSignal != 0 ? 128 + stopSignal : exitCode;
