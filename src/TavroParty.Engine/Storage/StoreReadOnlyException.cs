namespace TavroParty.Engine.Storage;

/// <summary>The store's file (or its folder) cannot be written: the game can read it but nothing would be saved.</summary>
public sealed class StoreReadOnlyException : IOException
{
    public StoreReadOnlyException(string message, Exception? inner = null) : base(message, inner) { }
}
