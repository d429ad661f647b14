namespace TavroParty.Engine.Storage;

/// <summary>Raised while opening when the file is not a readable preference store, so it is moved aside.</summary>
internal sealed class StoreFileRejectedException : Exception
{
    public StoreFileRejectedException(string message, Exception? inner = null) : base(message, inner) { }
}
