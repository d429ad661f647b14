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

IGameDefinition game;
if (options.Showcase) game = new ShowcaseGame();
else
{
    TavroParty.GameStartup.Prepare(options);
    // The splash's pictures and the font are read on worker threads while the window opens.
    if (!options.Headless)
    {
        _ = TavroParty.Scenes.StartScene.BeginSplashArt();
        TavroParty.Engine.UI.UIFonts.LoadInBackground();
    }
    game = new TavroParty.Scenes.TavroGame();
}
options.OpenAudio ??= static world => TavroParty.Engine.Raylib.Audio.RaylibAudio.Attach(world);

if (options.Headless)
{
    var headless = new HeadlessHost(options.Seed ?? script?.Seed ?? options.ResolveSeed(), options.WindowWidth, options.WindowHeight);
    headless.Play(script!, game, options.Seed, options.FixedStep);
    return 0;
}
var desktop = new DesktopHost(options, script);
TavroParty.Menus.MenuServices.quitApplication = desktop.RequestClose;
if (Environment.GetEnvironmentVariable("TAVRO_STARTUP_REPORT") == "1") TavroParty.StartupReport.Attach(desktop, options.Showcase);
return desktop.Run(game);
