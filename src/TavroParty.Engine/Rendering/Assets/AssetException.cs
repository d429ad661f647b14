namespace TavroParty.Engine.Rendering;

/// <summary>An asset could not be found, read or decoded; the message names the asset.</summary>
public sealed class AssetException : Exception
{
    public AssetException(string assetName, string message, Exception? inner = null)
        : base($"Asset '{assetName}': {message}", inner)
    {
        AssetName = assetName;
    }

    public string AssetName { get; }
}
