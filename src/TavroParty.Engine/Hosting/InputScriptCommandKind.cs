namespace TavroParty.Engine.Hosting;

/// <summary>What one line of an <see cref="InputScript"/> does.</summary>
public enum InputScriptCommandKind
{
    Seed,
    Step,
    Tap,
    Down,
    Move,
    Up,
    Drag,
    Key,
    Type,
    Resize,
    Screenshot,
    Quit,
}
