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

// The engine showcase stands in until the game's own scenes exist.
IGameDefinition game = new ShowcaseGame();

if (options.Headless)
{
    var headless = new HeadlessHost(options.Seed ?? script?.Seed ?? options.ResolveSeed(), options.WindowWidth, options.WindowHeight);
    headless.Play(script!, game, options.Seed, options.FixedStep);
    return 0;
}
return new DesktopHost(options, script).Run(game);
