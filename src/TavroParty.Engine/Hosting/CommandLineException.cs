namespace TavroParty.Engine.Hosting;

/// <summary>A command line the game cannot run with; the message names the option and the value.</summary>
public sealed class CommandLineException(string message) : Exception(message);
