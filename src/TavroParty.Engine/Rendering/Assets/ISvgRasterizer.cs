namespace TavroParty.Engine.Rendering;

/// <summary>Turns SVG text into pixels; an interface so a cache can be tested with a counting stand-in.</summary>
public interface ISvgRasterizer
{
    /// <summary>Rasterises at the SVG's own size times <paramref name="scale"/>.</summary>
    ImageData Rasterize(string svgText, float scale, string assetName = SvgRasterizer.InlineAssetName);

    /// <summary>Rasterises into exactly width × height, scaled uniformly to fit and centred.</summary>
    ImageData Rasterize(string svgText, int width, int height, string assetName = SvgRasterizer.InlineAssetName);
}
