using TavroParty.Engine.Rendering;

namespace TavroParty.Engine.Tests;

/// <summary>Passes through to the real rasteriser and counts how often the cache had to call it.</summary>
internal sealed class CountingRasterizer : ISvgRasterizer
{
    private int calls;

    public int Calls => Volatile.Read(ref calls);

    public ImageData Rasterize(string svgText, float scale, string assetName = SvgRasterizer.InlineAssetName)
    {
        Interlocked.Increment(ref calls);
        return SvgRasterizer.Shared.Rasterize(svgText, scale, assetName);
    }

    public ImageData Rasterize(string svgText, int width, int height, string assetName = SvgRasterizer.InlineAssetName)
    {
        Interlocked.Increment(ref calls);
        return SvgRasterizer.Shared.Rasterize(svgText, width, height, assetName);
    }
}
