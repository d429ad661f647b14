/*
 * Loads the characters' SVG sheets and packs them into sprite atlases, which are ready when the
 * constructor returns; only the mannequin skins wait for their first use. The constructor runs in
 * a fixed order: scale, cache and sheets come first, because Fingerprint and BuildAtlases read
 * them, and the blueprints then ask the sheets which cells exist. Skin tones and common themes are
 * made by replacing colours in a part's SVG before it is rasterised, so one drawing serves them
 * all. The public lookups treat any non-zero gender as 1.
 */
using TavroParty.Engine.Rendering;

namespace TavroParty.Costumes;

/// <summary>
/// All character art, rasterised from the SVG sheets under assets/art at one density and packed into atlases:
/// a skin atlas per gender and tone, a theme atlas per gender and common theme (the default outfit
/// re-coloured), the face and hair of each gender, the male masks, and one atlas per costume model.
/// Rasters go through the disk cache, so a second launch only decodes PNGs.
/// </summary>
public sealed class CharacterArt
{
    public const float DefaultPixelsPerDesignUnit = 0.75f;

    private readonly RasterCache cache;
    private readonly SvgPartSheet skinSheet, faceSheet, defaultSheet, maskSheet;
    private readonly SvgPartSheet[] hairSheets;
    private readonly Dictionary<Costumes, SvgPartSheet> modelSheets = new();
    /// <summary>
    /// Indexed by gender, then by tone; the themes below by gender, then by common theme number.
    /// </summary>
    private readonly PartAtlas[][] skin = new PartAtlas[2][];
    private readonly PartAtlas[][] themes = new PartAtlas[2][];
    private readonly PartAtlas[] faces = new PartAtlas[2];
    private readonly PartAtlas[] hair = new PartAtlas[2];
    /// <summary>
    /// Filled by Mannequin on demand and also used as its lock object.
    /// </summary>
    private readonly PartAtlas?[] mannequin = new PartAtlas?[2];
    private readonly Dictionary<Costumes, PartAtlas> models = new();
    private readonly List<RigPart>[] blueprints = new List<RigPart>[2];
    private PartAtlas masks = null!;
    /// <summary>
    /// Read by Load, so the constructor has to assign it before it loads the first sheet.
    /// </summary>
    private readonly bool standInsOnly;
    private CostumeThumbnails? thumbnails;
    private PortraitLayers? portraitLayers;

    /// <param name="standInsOnly">Draw every sheet as its stand-in (the art could not be drawn at all).</param>
    public CharacterArt(AssetLibrary assets, float pixelsPerDesignUnit = DefaultPixelsPerDesignUnit, bool standInsOnly = false)
    {
        ArgumentNullException.ThrowIfNull(assets);
        // Written as a negated comparison so that NaN is refused too; NaN <= 0 would be false and
        // let it through.
        if (!(pixelsPerDesignUnit > 0) || pixelsPerDesignUnit > 4f)
            throw new ArgumentOutOfRangeException(nameof(pixelsPerDesignUnit), pixelsPerDesignUnit, "Character art density must be in (0, 4] pixels per design unit.");
        Scale = pixelsPerDesignUnit;
        cache = assets.RasterCache;
        this.standInsOnly = standInsOnly;
        skinSheet = Load(assets, "art/character/skin.svg");
        faceSheet = Load(assets, "art/character/face.svg");
        hairSheets = new[] { Load(assets, "art/character/hair_male.svg"), Load(assets, "art/character/hair_female.svg") };
        defaultSheet = Load(assets, "art/costumes/default.svg");
        maskSheet = Load(assets, "art/costumes/masks.svg");
        // The enum name in lower case is the file name, so renaming a model theme means renaming
        // its sheet. Fingerprint builds the same paths.
        foreach (var theme in RigBlueprint.ModelThemes)
            modelSheets[theme] = Load(assets, "art/costumes/" + theme.ToString().ToLowerInvariant() + ".svg");
        ContentKey = Fingerprint(assets);
        BuildAtlases();
        for (int g = 0; g < 2; g++)
        {
            // The lambda gets its own copy, since a for loop shares one variable between all its
            // rounds and a lambda called later would see its final value.
            int gender = g;
            blueprints[g] = RigBlueprint.Parts(g, (theme, cell) => HasCell(gender, theme, cell));
        }
    }

    /// <summary>Raster pixels per design unit.</summary>
    public float Scale { get; }

    /// <summary>
    /// Names everything a painted picture of this art depends on: the text of every sheet, the density and
    /// <see cref="PaintVersion"/>. Thumbnails and portrait layers are cached on disk under it.
    /// </summary>
    public string ContentKey { get; }

    /// <summary>Raise when the painting of thumbnails or portrait layers changes, so cached pictures stop matching.</summary>
    public const int PaintVersion = 1;

    /// <summary>The disk cache the art's rasters and painted pictures go through.</summary>
    public RasterCache Cache => cache;

    /// <summary>
    /// Joins paint version, scale, and each sheet's path and text, and hashes the whole with
    /// SHA-256, so an edit to a single sheet gives a new key. The scale is written in the invariant
    /// culture, as a decimal comma on some machines would otherwise change the key. A new sheet
    /// must be added here as well as in the constructor.
    /// </summary>
    private string Fingerprint(AssetLibrary assets)
    {
        var text = new System.Text.StringBuilder();
        text.Append("paint v").Append(PaintVersion).Append(" scale ").Append(Scale.ToString("R", System.Globalization.CultureInfo.InvariantCulture)).Append('\n');
        void Add(string path) => text.Append(path).Append('\n').Append(assets.ReadText(path)).Append('\n');
        Add("art/character/skin.svg");
        Add("art/character/face.svg");
        Add("art/character/hair_male.svg");
        Add("art/character/hair_female.svg");
        Add("art/costumes/default.svg");
        Add("art/costumes/masks.svg");
        foreach (var theme in RigBlueprint.ModelThemes) Add("art/costumes/" + theme.ToString().ToLowerInvariant() + ".svg");
        return Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(text.ToString())));
    }

    /// <summary>Raster pixels per world unit (a sprite's pixels-per-unit).</summary>
    public float PixelsPerUnit => Scale * RigSkeleton.DesignUnitsPerWorldUnit;

    public IReadOnlyList<RigPart> Blueprint(int gender) => blueprints[gender != 0 ? 1 : 0];

    /// <summary>
    /// The mannequin is tested before the clamp, which would otherwise turn its tone into one of
    /// the three ordinary ones.
    /// </summary>
    public PartAtlas SkinAtlas(int gender, int tone) =>
        tone == SkinTonePalette.Mannequin ? Mannequin(gender) : skin[gender != 0 ? 1 : 0][Math.Clamp(tone, 0, 2)];

    /// <summary>
    /// A number past the common themes gives the last common theme instead of failing.
    /// </summary>
    public PartAtlas ThemeAtlas(int gender, int theme) => themes[gender != 0 ? 1 : 0][Math.Clamp(theme, 0, ThemePalette.CommonThemeTextureCount - 1)];
    public PartAtlas FaceAtlas(int gender) => faces[gender != 0 ? 1 : 0];
    public PartAtlas HairAtlas(int gender) => hair[gender != 0 ? 1 : 0];
    public PartAtlas MaskAtlas => masks;
    /// <summary>
    /// Has no fallback: a theme without a sheet in RigBlueprint.ModelThemes throws
    /// KeyNotFoundException.
    /// </summary>
    public PartAtlas ModelAtlas(Costumes theme) => models[theme];

    /// <summary>
    /// A new list on each call, in which the index is the tone. The mannequin skin is not in it.
    /// </summary>
    public List<Texture> SkinAtlases(int gender)
    {
        var list = new List<Texture>(3);
        for (int t = 0; t < 3; t++) list.Add(SkinAtlas(gender, t).Texture);
        return list;
    }

    public List<Texture> ThemeAtlases(int gender)
    {
        var list = new List<Texture>(ThemePalette.CommonThemeTextureCount);
        for (int c = 0; c < ThemePalette.CommonThemeTextureCount; c++) list.Add(ThemeAtlas(gender, c).Texture);
        return list;
    }

    /// <summary>The atlas a part draws from at rest: skin tone 0, the default theme.</summary>
    public PartAtlas AtlasOf(RigPart part, int gender) => part.source switch
    {
        PartSource.Skin => part.skin == SkinMaterialUse.Secondary ? SkinAtlas(0, 0) : SkinAtlas(gender, 0),
        PartSource.Theme => ThemeAtlas(gender, 0),
        PartSource.Face => FaceAtlas(gender),
        PartSource.Hair => HairAtlas(gender),
        PartSource.Mask => masks,
        _ => models[part.model],
    };

    /// <summary>
    /// Made on first access and then kept, so art that is never shown as a thumbnail or portrait
    /// does not pay for them.
    /// </summary>
    public CostumeThumbnails Thumbnails => thumbnails ??= new CostumeThumbnails(this);
    public PortraitLayers PortraitLayers => portraitLayers ??= new PortraitLayers(this);

    private bool HasCell(int gender, Costumes theme, string cell)
    {
        // "hair:" is five characters long; what follows is a cell of this gender's hair sheet, and
        // the theme plays no part. Other names are sought in the theme's own sheet, so a theme
        // without one has no cells. The gender is used directly as an index and must be 0 or 1.
        if (cell.StartsWith("hair:", StringComparison.Ordinal)) return hairSheets[gender].Has(cell.Substring(5));
        return modelSheets.TryGetValue(theme, out var sheet) && sheet.Has(cell);
    }

    /// <summary>A sheet of art; a missing or damaged one is logged once and drawn as a stand-in, so no round fails for art.</summary>
    private SvgPartSheet Load(AssetLibrary assets, string path)
    {
        if (standInsOnly) return SvgPartSheet.StandIn(path);
        try
        {
            return new SvgPartSheet(path, assets.ReadText(path));
        }
        catch (Exception e) when (e is AssetException or IOException)
        {
            Engine.Diagnostics.Log.Once(Engine.Diagnostics.LogLevel.Error, "character-art|" + path,
                $"The character art '{path}' cannot be used ({e.Message}); its parts are drawn as stand-ins.");
            return SvgPartSheet.StandIn(path);
        }
    }

    /// <summary>
    /// Cells with one drawing for both genders; SkinCellsFor adds the head, which has two. The
    /// animation clips ask for the mouths by these names.
    /// </summary>
    private static readonly string[] SkinCells =
    {
        "neck", "arm_upper", "arm_lower", "hand", "teeth_upper", "teeth_lower", "tongue",
        "mouth_smile", "mouth_open", "mouth_grin", "mouth_chew", "mouth_eat", "mouth_o", "mouth_frown", "mouth_angry", "mouth_wavy",
    };

    private static readonly string[] ThemeCells = { "cap", "sleeve", "trouser_hips", "trouser_thigh", "trouser_shin", "shoe" };

    private List<PartAtlas.Cell> SkinCellsFor(int gender, int tone)
    {
        var colours = SkinTonePalette.Replacements(tone);
        var cells = new List<PartAtlas.Cell>();
        // The head is drawn per gender but packed under the common name "head", so users of the
        // atlas need not know the gender.
        string headId = gender == 0 ? "head_m" : "head_f";
        cells.Add(new("head", skinSheet.PartSvg(headId, colours), skinSheet.Box(headId)));
        foreach (var id in SkinCells) cells.Add(new(id, skinSheet.PartSvg(id, colours), skinSheet.Box(id)));
        return cells;
    }

    private PartAtlas Mannequin(int gender)
    {
        int g = gender != 0 ? 1 : 0;
        // The lock keeps two callers from building the same atlas at once; the second waits and
        // gets the first one's result.
        lock (mannequin)
            return mannequin[g] ??= PartAtlas.Build("skin-" + g + "-mannequin", SkinCellsFor(g, SkinTonePalette.Mannequin), Scale, cache, skinSheet.IsStandIn);
    }

    private void BuildAtlases()
    {
        // Each job paints one atlas into a slot of its own, so the array writes need no lock. The
        // inner arrays are created here, before a job can run.
        var jobs = new List<Action>();
        for (int g = 0; g < 2; g++)
        {
            int gender = g;
            skin[g] = new PartAtlas[3];
            themes[g] = new PartAtlas[ThemePalette.CommonThemeTextureCount];
            for (int t = 0; t < 3; t++)
            {
                int tone = t;
                jobs.Add(() => skin[gender][tone] = PartAtlas.Build($"skin-{gender}-{tone}", SkinCellsFor(gender, tone), Scale, cache, skinSheet.IsStandIn));
            }
            for (int c = 0; c < ThemePalette.CommonThemeTextureCount; c++)
            {
                int theme = c;
                jobs.Add(() =>
                {
                    // The cast relies on the common themes being numbered from 0 without gaps at
                    // the start of the Costumes enum.
                    var palette = ThemePalette.For((Costumes)theme);
                    var colours = palette.ColourReplacements();
                    var patterns = palette.PatternReplacements();
                    var cells = new List<PartAtlas.Cell>();
                    string shirt = gender == 0 ? "shirt_m" : "shirt_f";
                    cells.Add(new("shirt", defaultSheet.PartSvg(shirt, colours, patterns), defaultSheet.Box(shirt)));
                    foreach (var id in ThemeCells) cells.Add(new(id, defaultSheet.PartSvg(id, colours, patterns), defaultSheet.Box(id)));
                    themes[gender][theme] = PartAtlas.Build($"theme-{gender}-{(Costumes)theme}", cells, Scale, cache, defaultSheet.IsStandIn);
                });
            }
            jobs.Add(() =>
            {
                var cells = new List<PartAtlas.Cell>();
                foreach (var id in faceSheet.PartIds)
                {
                    // A cell ending in "_f" is the gender 1 drawing of the cell without that
                    // ending. It is never packed under its own name: gender 1 gets its picture and
                    // box under the plain name, and gender 0 keeps the plain drawing. Clips can
                    // thus use one name for both.
                    if (id.EndsWith("_f", StringComparison.Ordinal)) continue;
                    string source = gender == 1 && faceSheet.Has(id + "_f") ? id + "_f" : id;
                    cells.Add(new(id, faceSheet.PartSvg(source), faceSheet.Box(source)));
                }
                faces[gender] = PartAtlas.Build("face-" + gender, cells, Scale, cache, faceSheet.IsStandIn);
            });
            jobs.Add(() => hair[gender] = PartAtlas.Build("hair-" + gender, AllCells(hairSheets[gender]), Scale, cache, hairSheets[gender].IsStandIn));
        }
        jobs.Add(() => masks = PartAtlas.Build("masks", AllCells(maskSheet), Scale, cache, maskSheet.IsStandIn));
        foreach (var (theme, sheet) in modelSheets)
        {
            var t = theme;
            var s = sheet;
            // The atlas is built outside the lock so the painting stays parallel. Only the
            // insertion is locked, because a Dictionary does not allow concurrent writes.
            jobs.Add(() => { var a = PartAtlas.Build("model-" + t, AllCells(s), Scale, cache, s.IsStandIn); lock (models) models[t] = a; });
        }
        // Returns only when every job has ended, so later reads of the atlases need no lock. A job
        // that throws surfaces here as an AggregateException.
        Parallel.ForEach(jobs, job => job());
    }

    /// <summary>
    /// For sheets that are packed as drawn, without colour replacement.
    /// </summary>
    private static List<PartAtlas.Cell> AllCells(SvgPartSheet sheet)
    {
        var cells = new List<PartAtlas.Cell>();
        foreach (var id in sheet.PartIds) cells.Add(new(id, sheet.PartSvg(id), sheet.Box(id)));
        return cells;
    }
}
