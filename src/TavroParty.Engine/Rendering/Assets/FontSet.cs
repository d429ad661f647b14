namespace TavroParty.Engine.Rendering;

/// <summary>
/// One font at a few atlas sizes. Text is drawn from the smallest atlas at least as large as the wanted size
/// and scaled down, which stays crisp; layout gives the same lines whichever atlas is picked.
/// </summary>
public sealed class FontSet
{
    private static readonly int[] defaultSizes = { 32, 64, 128 };

    private readonly FontAtlas[] atlases;

    public FontSet(IReadOnlyList<FontAtlas> atlases)
    {
        ArgumentNullException.ThrowIfNull(atlases);
        if (atlases.Count == 0) throw new ArgumentException("A font set needs at least one atlas.", nameof(atlases));
        this.atlases = new FontAtlas[atlases.Count];
        for (int i = 0; i < atlases.Count; i++) this.atlases[i] = atlases[i] ?? throw new ArgumentException("Atlas list holds a null.", nameof(atlases));
        Array.Sort(this.atlases, (a, b) => a.PixelSize.CompareTo(b.PixelSize));
    }

    public static IReadOnlyList<int> DefaultSizes => defaultSizes;

    public IReadOnlyList<FontAtlas> Atlases => atlases;

    public FontAtlas Largest => atlases[^1];

    /// <summary>The font file's atlases, read from <paramref name="cache"/> when this font was built into it before.</summary>
    public static FontSet Build(string fontPath, IReadOnlyList<int>? sizes = null, IReadOnlyList<int>? codepoints = null, FontAtlasCache? cache = null)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(fontPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetException(Path.GetFullPath(fontPath), "font file cannot be read: " + e.Message, e);
        }
        var name = Path.GetFullPath(fontPath);
        if (cache == null) return FromData(data, name, sizes, codepoints);
        var wanted = sizes ?? defaultSizes;
        return cache.GetOrBuild(data, name, wanted, codepoints, () => FromData(data, name, wanted, codepoints));
    }

    public static FontSet FromData(byte[] fontData, string fontName, IReadOnlyList<int>? sizes = null, IReadOnlyList<int>? codepoints = null)
    {
        sizes ??= defaultSizes;
        if (sizes.Count == 0) throw new ArgumentException("A font set needs at least one size.", nameof(sizes));
        using var typeface = FontAtlas.LoadTypeface(fontData, fontName);
        var built = new FontAtlas[sizes.Count];
        for (int i = 0; i < built.Length; i++) built[i] = FontAtlas.Build(typeface, fontName, sizes[i], codepoints, 2);
        return new FontSet(built);
    }

    /// <summary>The smallest atlas at least <paramref name="size"/> pixels tall, or the largest there is.</summary>
    public FontAtlas Pick(float size)
    {
        for (int i = 0; i < atlases.Length; i++)
            if (atlases[i].PixelSize >= size) return atlases[i];
        return atlases[^1];
    }

    public TextSize Measure(string text, float size) => Pick(size).Measure(text, size);

    public TextLayout Layout(string text, float size, float maxWidth, bool wrap, TextLayout? into = null) =>
        Pick(size).Layout(text, size, maxWidth, wrap, into);

    public TextLayout Layout(ReadOnlySpan<char> text, float size, float maxWidth, bool wrap, TextLayout? into = null) =>
        Pick(size).Layout(text, size, maxWidth, wrap, into);
}
