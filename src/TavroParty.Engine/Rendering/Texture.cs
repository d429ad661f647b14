namespace TavroParty.Engine.Rendering;

/// <summary>
/// A picture the renderer can draw: its size and RGBA pixels (unpremultiplied, top row first). The backend
/// uploads it on first use; a headless world never uploads and draws nothing.
/// </summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"Texture '{name}' has no pixels ({width}×{height}).");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"Texture '{name}': {rgba.Length} bytes for {width}×{height} pixels.");
        Name = name;
        Width = width;
        Height = height;
        Pixels = rgba;
    }

    public string Name { get; }

    // The picture of the whole texture for images, made once (see UISprite.Whole).
    internal UI.UISprite? wholeSprite;
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; private set; }
    /// <summary>Bumped when the pixels change so the backend uploads again.</summary>
    public int Version { get; private set; }
    /// <summary>Bilinear filtering (smooth art) or nearest (pixel-exact).</summary>
    public bool Smooth { get; set; } = true;
    /// <summary>Repeat outside 0..1 (scrolling materials) rather than clamp.</summary>
    public bool Repeat { get; set; }
    /// <summary>The backend's own handle; opaque to everything else.</summary>
    internal object? BackendHandle { get; set; }
    internal int UploadedVersion { get; set; } = -1;
    private int opaqueVersion = -1;
    private bool opaque;

    /// <summary>Every pixel fully opaque (worked out once per version of the pixels).</summary>
    public bool IsOpaque
    {
        get
        {
            if (opaqueVersion == Version) return opaque;
            opaque = AllOpaque(Pixels);
            opaqueVersion = Version;
            return opaque;
        }
    }

    // Read as whole pixels, many at a time: a full-screen picture is two million of them.
    private static bool AllOpaque(byte[] rgba)
    {
        var pixels = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(rgba);
        // Every bit but the alpha byte's set: all bits set exactly when alpha is 255, whatever the byte order.
        uint notAlpha = BitConverter.IsLittleEndian ? 0x00FFFFFFu : 0xFFFFFF00u;
        int i = 0;
        if (System.Numerics.Vector.IsHardwareAccelerated)
        {
            var fill = new System.Numerics.Vector<uint>(notAlpha);
            var lanes = System.Runtime.InteropServices.MemoryMarshal.Cast<uint, System.Numerics.Vector<uint>>(pixels);
            foreach (var v in lanes)
                if (!System.Numerics.Vector.EqualsAll(v | fill, System.Numerics.Vector<uint>.AllBitsSet)) return false;
            i = lanes.Length * System.Numerics.Vector<uint>.Count;
        }
        for (; i < pixels.Length; i++)
            if ((pixels[i] | notAlpha) != uint.MaxValue) return false;
        return true;
    }

    public void SetPixels(byte[] rgba)
    {
        if (rgba.Length != Width * Height * 4) throw new ArgumentException($"Texture '{Name}': wrong pixel count.");
        Pixels = rgba;
        Version++;
    }

    /// <summary>A texture over rasterised art or a decoded picture (shares its pixel buffer).</summary>
    public static Texture FromImage(string name, ImageData image) => new(name, image.Width, image.Height, image.Rgba);

    /// <summary>A 1×1 white texture for flat colour fills.</summary>
    public static readonly Texture WhitePixel = new("white", 1, 1, new byte[] { 255, 255, 255, 255 });

    public override string ToString() => $"Texture({Name}, {Width}×{Height})";
}
