namespace TavroParty.Engine.Raylib;

/// <summary>The window could not be opened; the message is one line saying what to do instead.</summary>
public sealed class WindowUnavailableException : Exception
{
    public WindowUnavailableException(string message) : base(message) { }
}
