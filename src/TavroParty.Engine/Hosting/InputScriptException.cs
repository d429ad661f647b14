namespace TavroParty.Engine.Hosting;

/// <summary>A script line that cannot be read; the message names the script and the line number.</summary>
public sealed class InputScriptException : Exception
{
    public InputScriptException(string scriptName, int lineNumber, string problem)
        : base($"{scriptName} line {lineNumber}: {problem}")
    {
        ScriptName = scriptName;
        LineNumber = lineNumber;
    }

    public string ScriptName { get; }
    public int LineNumber { get; }
}
