using System.Runtime.InteropServices;
using TavroParty.Engine.Hosting;
using TavroParty.Engine.Raylib;
using TavroParty.Showcase;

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

// Before anything touches the data folder: a window needs a display, or the window library crashes.
if (!options.Headless && DisplayCheck.Problem() is string noDisplay)
{
    Console.Error.WriteLine($"TavroParty: {noDisplay}");
    return TavroParty.GameStartup.ExitUnfitMachine;
}

// Ctrl+C, a closed terminal or a stop from the system end the run like closing the window: the store is
// written, checkpointed and closed on the way out. A second signal ends the process at once.
int stopSignal = 0;
Action? stop = null;
PosixSignalRegistration Stopping(PosixSignal signal, int number) => PosixSignalRegistration.Create(signal, context =>
{
    if (stopSignal != 0) return;
    context.Cancel = true;
    stopSignal = number;
    stop?.Invoke();
});
using var onInterrupt = Stopping(PosixSignal.SIGINT, 2);
using var onTerminate = Stopping(PosixSignal.SIGTERM, 15);
using var onHangUp = Stopping(PosixSignal.SIGHUP, 1);

IGameDefinition game;
if (options.Showcase) game = new ShowcaseGame();
else
{
    try
    {
        TavroParty.GameStartup.Prepare(options);
    }
    catch (TavroParty.StartupException e)
    {
        Console.Error.WriteLine($"TavroParty: {e.Message}");
        return e.ExitCode;
    }
    // The splash's pictures and the font are read on worker threads while the window opens.
    if (!options.Headless)
    {
        _ = TavroParty.Scenes.StartScene.BeginSplashArt();
        TavroParty.Engine.UI.UIFonts.LoadInBackground();
    }
    game = new TavroParty.Scenes.TavroGame();
}
options.OpenAudio ??= static world => TavroParty.Engine.Raylib.Audio.RaylibAudio.Attach(world);

int exitCode;
try
{
    if (options.Headless)
    {
        var headless = new HeadlessHost(options.Seed ?? script?.Seed ?? options.ResolveSeed(), options.WindowWidth, options.WindowHeight);
        stop = headless.RequestStop;
        if (stopSignal != 0) stop();
        headless.Play(script!, game, options.Seed, options.FixedStep);
        exitCode = 0;
    }
    else
    {
        var desktop = new DesktopHost(options, script);
        stop = desktop.RequestClose;
        if (stopSignal != 0) stop();
        TavroParty.Menus.MenuServices.quitApplication = desktop.RequestClose;
        if (script != null) desktop.ScreenshotSaved += TavroParty.Services.HostSpeechBubble.WriteLayoutNote;
        if (Environment.GetEnvironmentVariable("TAVRO_STARTUP_REPORT") == "1") TavroParty.StartupReport.Attach(desktop, options.Showcase);
        try
        {
            exitCode = desktop.Run(game);
        }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine($"TavroParty: {e.Message}");
            exitCode = TavroParty.GameStartup.ExitUnfitMachine;
        }
    }
}
catch (Exception e) when (e is not OutOfMemoryException)
{
    // Still a crash, but the profile is closed cleanly below before the process ends.
    Console.Error.WriteLine($"TavroParty: the game stopped on an error: {e}");
    exitCode = 70;
}
finally
{
    if (!options.Showcase) TavroParty.GameStartup.Shutdown();
}
return stopSignal != 0 ? 128 + stopSignal : exitCode;
