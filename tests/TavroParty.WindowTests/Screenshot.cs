using TavroParty.Engine;
using TavroParty.Engine.Rendering;

namespace TavroParty.WindowTests;

/// <summary>A saved screenshot with the few questions the window tests ask of its pixels.</summary>
internal sealed class Screenshot
{
    /// <summary>Per-channel tolerance for "this colour": covers blending, filtering and multisampled edges.</summary>
    public const int Tolerance = 28;

    public Screenshot(string path)
    {
        Path = path;
        Image = ImageData.LoadPng(path);
    }

    public string Path { get; }
    public ImageData Image { get; }
    public int Width => Image.Width;
    public int Height => Image.Height;

    public Rgba32 At(float x, float y) => Image.GetPixel((int)MathF.Round(x), (int)MathF.Round(y));

    public static bool Near(Rgba32 p, Color c, int tolerance = Tolerance) =>
        Math.Abs(p.R - c.R8) <= tolerance && Math.Abs(p.G - c.G8) <= tolerance && Math.Abs(p.B - c.B8) <= tolerance;

    /// <summary>How many pixels in a window rectangle are close to a colour.</summary>
    public int Count(int x0, int y0, int x1, int y1, Func<Rgba32, bool> test)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
                if (test(Image.GetPixel(x, y))) n++;
        return n;
    }

    public string Describe(float x, float y) => $"pixel ({x:0}, {y:0}) of {Path} is {At(x, y)}";
}
