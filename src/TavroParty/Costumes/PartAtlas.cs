using TavroParty.Engine;
using TavroParty.Engine.Rendering;

namespace TavroParty.Costumes;

/// <summary>
/// Parts of one kind rasterised and packed into a single picture. The layout depends only on the part
/// boxes and the scale, so every variant of a kind (each skin tone, each theme) puts each part at the same
/// place, and swapping the texture of a renderer re-colours it without touching its rectangle.
/// </summary>
public sealed class PartAtlas
{
    private const int Padding = 2;
    private readonly Dictionary<string, AtlasRegion> regions;
    private readonly string? standInCell;

    private PartAtlas(string name, ImageData image, Dictionary<string, AtlasRegion> regions, string? standInCell)
    {
        Name = name;
        Image = image;
        this.regions = regions;
        this.standInCell = standInCell;
        Texture = new Texture(name, image.Width, image.Height, image.Rgba);
    }

    public string Name { get; }
    public ImageData Image { get; }
    public Texture Texture { get; }
    public IReadOnlyDictionary<string, AtlasRegion> Regions => regions;

    public AtlasRegion Region(string cell) =>
        TryRegion(cell, out var r) ? r : throw new KeyNotFoundException($"Atlas '{Name}' has no part '{cell}'.");

    /// <summary>The part's region; an atlas of stand-in art answers every part with its stand-in.</summary>
    public bool TryRegion(string cell, out AtlasRegion region) =>
        regions.TryGetValue(cell, out region) || (standInCell != null && regions.TryGetValue(standInCell, out region));

    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);

    /// <summary>The part as a sprite of this atlas (made once, shared by every rig).</summary>
    public Sprite Sprite(string cell, float pixelsPerUnit)
    {
        lock (sprites)
        {
            if (sprites.TryGetValue(cell, out var s)) return s;
            var r = Region(cell);
            s = new Sprite(Texture, new RectF(r.x, r.y, r.width, r.height),
                new System.Numerics.Vector2(r.pivotX / r.width, 1f - r.pivotY / r.height), pixelsPerUnit);
            sprites[cell] = s;
            return s;
        }
    }

    /// <summary>One cell of an atlas to build: its name, its SVG and its design box.</summary>
    public readonly record struct Cell(string name, string svg, RectF box);

    /// <param name="standIn">The cells are stand-ins for damaged art: any part asked for is drawn with the first.</param>
    public static PartAtlas Build(string name, IReadOnlyList<Cell> cells, float scale, RasterCache cache, bool standIn = false)
    {
        // Shelf packing in a fixed order (tallest first, then by name) keeps layouts identical across variants.
        var order = new List<int>(cells.Count);
        for (int i = 0; i < cells.Count; i++) order.Add(i);
        var sizes = new (int w, int h)[cells.Count];
        long area = 0;
        for (int i = 0; i < cells.Count; i++)
        {
            sizes[i] = (Math.Max(1, (int)MathF.Ceiling(cells[i].box.Width * scale)), Math.Max(1, (int)MathF.Ceiling(cells[i].box.Height * scale)));
            area += (long)(sizes[i].w + Padding) * (sizes[i].h + Padding);
        }
        order.Sort((a, b) => sizes[a].h != sizes[b].h ? sizes[b].h.CompareTo(sizes[a].h) : string.CompareOrdinal(cells[a].name, cells[b].name));
        int widest = 0;
        for (int i = 0; i < sizes.Length; i++) widest = Math.Max(widest, sizes[i].w + Padding);
        int atlasWidth = Math.Max(widest, (int)MathF.Ceiling(MathF.Sqrt(area) * 1.1f));
        var places = new (int x, int y)[cells.Count];
        int cx = 0, cy = 0, shelf = 0;
        foreach (int i in order)
        {
            if (cx + sizes[i].w + Padding > atlasWidth) { cx = 0; cy += shelf; shelf = 0; }
            places[i] = (cx, cy);
            cx += sizes[i].w + Padding;
            shelf = Math.Max(shelf, sizes[i].h + Padding);
        }
        int atlasHeight = Math.Max(1, cy + shelf);
        var image = new ImageData(atlasWidth, atlasHeight);
        var regions = new Dictionary<string, AtlasRegion>(cells.Count, StringComparer.Ordinal);
        for (int i = 0; i < cells.Count; i++)
        {
            var cell = cells[i];
            var (w, h) = sizes[i];
            var raster = cache.GetOrRasterize(cell.svg, w, h, name + "/" + cell.name);
            Blit(raster, image, places[i].x, places[i].y);
            float sx = w / cell.box.Width, sy = h / cell.box.Height;
            float s = MathF.Min(sx, sy);
            // The rasteriser centres the fitted picture; the joint follows it.
            float offX = (w - cell.box.Width * s) / 2f, offY = (h - cell.box.Height * s) / 2f;
            regions[cell.name] = new AtlasRegion(cell.name, places[i].x, places[i].y, w, h, offX - cell.box.X * s, offY - cell.box.Y * s);
        }
        return new PartAtlas(name, image, regions, standIn && cells.Count > 0 ? cells[0].name : null);
    }

    private static void Blit(ImageData from, ImageData to, int x, int y)
    {
        int rowBytes = from.Width * 4;
        for (int row = 0; row < from.Height; row++)
            Buffer.BlockCopy(from.Rgba, row * rowBytes, to.Rgba, ((y + row) * to.Width + x) * 4, rowBytes);
    }
}
