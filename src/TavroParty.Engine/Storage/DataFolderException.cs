namespace TavroParty.Engine.Storage;

/// <summary>The data folder cannot be used; the message is one line naming it, the reason and what to do.</summary>
public sealed class DataFolderException : Exception
{
    public DataFolderException(string message) : base(message) { }
}
