namespace TavroParty.Engine.Input;

/// <summary>The system clipboard's text, for pasting into text fields; the host sets the reader (none: nothing to paste).</summary>
public static class Clipboard
{
    public static Func<string?>? reader;

    /// <summary>The clipboard's text, or null when there is none or it cannot be read.</summary>
    public static string? Read()
    {
        try
        {
            return reader?.Invoke();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Diagnostics.Log.Warning("The clipboard could not be read: " + e.Message);
            return null;
        }
    }
}
