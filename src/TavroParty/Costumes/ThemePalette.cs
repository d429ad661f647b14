/*
 * Turns a costume theme into two lookup maps, in the form SvgPartSheet.PartSvg takes for its
 * colours and patterns. For picks a palette from a fixed table by the theme's number;
 * ColourReplacements then pairs the template colours with that palette's own, and
 * PatternReplacements supplies its tiles under the pattern ids to replace. PartSvg swaps colours
 * before patterns, so the colours inside a tile reach the picture exactly as written here. The
 * palettes are shared and built once, while both maps are built anew on each call.
 */
namespace TavroParty.Costumes;

/// <summary>
/// How a common theme re-colours the default cap, shirt, trousers and trainers: a replacement for each
/// template colour of default.svg and the tiles of its two patterns (shirt and cap, trousers).
/// </summary>
public sealed record ThemePalette(
    string main, string mainShade, string trim, string trimShade, string accent,
    string trousers, string trousersShade, string shoes, string shoesShade,
    string shirtPattern, string legPattern)
{
    // Template colours of default.svg, in the order of the record's colour fields.
    private static readonly string[] Template =
        { "#3A7BD5", "#2C5FA8", "#F4F1EA", "#D9D3C7", "#FFC83D", "#35507A", "#27395A", "#E8453C", "#B8322B" };

    private const string None = "";

    /// <summary>
    /// Builds one square tile that repeats every size units of the drawing, since userSpaceOnUse
    /// measures width and height in drawing units and not as a share of the filled shape. The
    /// namespace is declared here because PartSvg parses the tile as a document of its own, and
    /// without it the elements would not be SVG elements. The id is a placeholder that
    /// PatternReplacements finds by exact text, so its spelling and double quotes must match there.
    /// </summary>
    private static string Tile(int size, string body) =>
        $"<pattern xmlns=\"http://www.w3.org/2000/svg\" id=\"ID\" width=\"{size}\" height=\"{size}\" patternUnits=\"userSpaceOnUse\">{body}</pattern>";

    /// <summary>
    /// The position in this array is the numeric value of the Costumes member, so inserting or
    /// reordering entries gives themes the wrong palette. Entry 0 is also the fallback in For. Each
    /// entry lists nine colours in Template's order, then the shirt tile and the leg tile. Shapes
    /// that cross a tile's edge must meet again on the opposite side: the CandyCane stripes lie 16
    /// units apart in a tile of 32, and run past its edges so that no gap shows at the seam.
    /// </summary>
    private static readonly ThemePalette[] Themes =
    {
        // Default: the template itself, no pattern.
        new("#3A7BD5", "#2C5FA8", "#F4F1EA", "#D9D3C7", "#FFC83D", "#35507A", "#27395A", "#E8453C", "#B8322B", None, None),
        // Lime: polka dots.
        new("#8BD346", "#5FA32A", "#FFFFFF", "#DDE8CF", "#2F7D32", "#3F6B2A", "#2C4E1D", "#2F7D32", "#1F5A22",
            Tile(34, "<circle cx=\"8\" cy=\"8\" r=\"6\" fill=\"#FFFFFF\" opacity=\"0.85\"/><circle cx=\"25\" cy=\"25\" r=\"6\" fill=\"#FFFFFF\" opacity=\"0.85\"/>"), None),
        // Pop: comic zigzags.
        new("#FF4FA3", "#D12F80", "#35D0F0", "#1FA6C4", "#FFE45C", "#2B2E83", "#1E2062", "#35D0F0", "#1FA6C4",
            Tile(32, "<path d=\"M0,10 L8,4 L16,10 L24,4 L32,10\" fill=\"none\" stroke=\"#FFE45C\" stroke-width=\"4\"/><path d=\"M0,26 L8,20 L16,26 L24,20 L32,26\" fill=\"none\" stroke=\"#35D0F0\" stroke-width=\"4\"/>"),
            Tile(24, "<circle cx=\"6\" cy=\"6\" r=\"3\" fill=\"#FF4FA3\"/><circle cx=\"18\" cy=\"18\" r=\"3\" fill=\"#FF4FA3\"/>")),
        // BlackWhite: checks.
        new("#F6F6F6", "#CFCFCF", "#222222", "#111111", "#222222", "#2A2A2A", "#151515", "#FAFAFA", "#BDBDBD",
            Tile(40, "<rect width=\"20\" height=\"20\" fill=\"#222222\"/><rect x=\"20\" y=\"20\" width=\"20\" height=\"20\" fill=\"#222222\"/>"),
            Tile(28, "<rect width=\"14\" height=\"14\" fill=\"#F6F6F6\" opacity=\"0.9\"/><rect x=\"14\" y=\"14\" width=\"14\" height=\"14\" fill=\"#F6F6F6\" opacity=\"0.9\"/>")),
        // Citrus: lemon slices.
        new("#FF9F1C", "#E07A00", "#FFF3B0", "#F2DC7A", "#7BC043", "#7BC043", "#5A9A2E", "#FFD23F", "#E0AE10",
            Tile(44, "<circle cx=\"14\" cy=\"14\" r=\"10\" fill=\"#FFE45C\" stroke=\"#FFF3B0\" stroke-width=\"3\"/><path d=\"M14,5 L14,23 M5,14 L23,14 M8,8 L20,20 M20,8 L8,20\" stroke=\"#FFF3B0\" stroke-width=\"2\"/><circle cx=\"36\" cy=\"36\" r=\"5\" fill=\"#FFF3B0\" opacity=\"0.8\"/>"), None),
        // Sky: clouds.
        new("#7EC8F5", "#4FA6DC", "#FFFFFF", "#D6ECFA", "#FFE45C", "#3C6FB0", "#2B5289", "#FFFFFF", "#D6ECFA",
            Tile(56, "<path d=\"M8,24 a8,8 0 0 1 10,-10 a10,10 0 0 1 18,2 a7,7 0 0 1 4,12 Z\" fill=\"#FFFFFF\" opacity=\"0.9\"/><circle cx=\"44\" cy=\"46\" r=\"4\" fill=\"#FFFFFF\" opacity=\"0.7\"/>"), None),
        // CandyCane: diagonal stripes.
        new("#FFFFFF", "#E6DADA", "#E8253C", "#B81B2E", "#3DBB5E", "#E8253C", "#B81B2E", "#FFFFFF", "#E6DADA",
            Tile(32, "<path d=\"M-8,8 L8,-8 M-8,24 L24,-8 M-8,40 L40,-8 M8,40 L40,8 M24,40 L40,24\" stroke=\"#E8253C\" stroke-width=\"8\"/>"),
            Tile(32, "<path d=\"M-8,8 L8,-8 M-8,24 L24,-8 M-8,40 L40,-8 M8,40 L40,8 M24,40 L40,24\" stroke=\"#FFFFFF\" stroke-width=\"6\"/>")),
        // Spring: little flowers.
        new("#A8E6A1", "#7CC97A", "#FFB7D5", "#F08CB6", "#FFE45C", "#FFB7D5", "#F08CB6", "#FFFFFF", "#F0DDE6",
            Tile(46, "<g fill=\"#FFFFFF\"><circle cx=\"12\" cy=\"7\" r=\"5\"/><circle cx=\"17\" cy=\"12\" r=\"5\"/><circle cx=\"12\" cy=\"17\" r=\"5\"/><circle cx=\"7\" cy=\"12\" r=\"5\"/></g><circle cx=\"12\" cy=\"12\" r=\"4\" fill=\"#FFE45C\"/><g fill=\"#FFB7D5\"><circle cx=\"35\" cy=\"31\" r=\"4\"/><circle cx=\"39\" cy=\"35\" r=\"4\"/><circle cx=\"35\" cy=\"39\" r=\"4\"/><circle cx=\"31\" cy=\"35\" r=\"4\"/></g>"), None),
        // DeepBlue: waves.
        new("#1F3B8C", "#152A66", "#3DD6C6", "#23AFA1", "#FFFFFF", "#101E4A", "#0A1433", "#3DD6C6", "#23AFA1",
            Tile(40, "<path d=\"M0,12 Q10,4 20,12 T40,12\" fill=\"none\" stroke=\"#3DD6C6\" stroke-width=\"4\"/><path d=\"M0,32 Q10,24 20,32 T40,32\" fill=\"none\" stroke=\"#6FA8FF\" stroke-width=\"3\"/>"), None),
        // Summer: suns.
        new("#FFD23F", "#F2B500", "#FF6F61", "#E0483A", "#FFFFFF", "#FF6F61", "#E0483A", "#FFFFFF", "#F0E2D0",
            Tile(48, "<circle cx=\"14\" cy=\"14\" r=\"7\" fill=\"#FF8A3D\"/><path d=\"M14,2 L14,6 M14,22 L14,26 M2,14 L6,14 M22,14 L26,14 M6,6 L9,9 M19,19 L22,22 M22,6 L19,9 M6,22 L9,19\" stroke=\"#FF8A3D\" stroke-width=\"3\" stroke-linecap=\"round\"/><circle cx=\"38\" cy=\"38\" r=\"4\" fill=\"#FF6F61\"/>"), None),
        // Fresh: pinstripes.
        new("#DFF7EE", "#B5E6D3", "#2EC4B6", "#1F9A8F", "#2EC4B6", "#2EC4B6", "#1F9A8F", "#FFFFFF", "#DDEEEA",
            Tile(18, "<rect x=\"6\" width=\"5\" height=\"18\" fill=\"#2EC4B6\" opacity=\"0.75\"/>"), None),
        // Grape: argyle diamonds.
        new("#8E44AD", "#6C3483", "#D7BDE2", "#B89AC8", "#7DCE82", "#4A235A", "#341840", "#D7BDE2", "#B89AC8",
            Tile(40, "<path d=\"M20,2 L34,20 L20,38 L6,20 Z\" fill=\"#A569BD\"/><path d=\"M0,0 L40,40 M40,0 L0,40\" stroke=\"#D7BDE2\" stroke-width=\"2\" opacity=\"0.8\"/>"), None),
    };

    /// <summary>The palette of a common theme (0..11); other themes have models of their own and get the default.</summary>
    public static ThemePalette For(Costumes theme)
    {
        // The range check covers negative values as well as values past the table, so no theme
        // number throws: 1 gives Lime, 11 gives Grape, and 12 or -1 gives the default palette.
        int c = (int)theme;
        return c >= 0 && c < Themes.Length ? Themes[c] : Themes[0];
    }

    /// <summary>
    /// Equals the number of entries in Themes, but is not derived from it. For checks against the
    /// array's own length, so a new palette needs this number raised by hand.
    /// </summary>
    public const int CommonThemeTextureCount = 12;

    /// <summary>
    /// Maps each template colour to this palette's colour for the same role; for Lime, "#3A7BD5"
    /// leads to "#8BD346". The default palette maps every colour to itself.
    /// </summary>
    public Dictionary<string, string> ColourReplacements()
    {
        // The order must stay the same as in Template, because the two arrays are paired by index
        // alone; swapping two names here would swap their colours in the picture without any
        // error.
        var target = new[] { main, mainShade, trim, trimShade, accent, trousers, trousersShade, shoes, shoesShade };
        // Keys ignore case because the lookup uses the text found in the SVG, where "#3a7bd5" and
        // "#3A7BD5" are the same colour.
        var map = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        for (int i = 0; i < Template.Length; i++) map[Template[i]] = target[i];
        return map;
    }

    /// <summary>Replacement elements for the template's patterns, keyed by pattern id.</summary>
    public Dictionary<string, string> PatternReplacements()
    {
        // A palette field of length zero adds no key, and PartSvg leaves a pattern whose id is not
        // in the map as the sheet defines it. Lime therefore yields one entry and Pop yields two.
        var map = new Dictionary<string, string>();
        // The tile takes the id of the definition it replaces, so fills that refer to the pattern
        // by that id still resolve after the swap.
        if (shirtPattern.Length > 0) map["themePattern"] = shirtPattern.Replace("id=\"ID\"", "id=\"themePattern\"");
        if (legPattern.Length > 0) map["legPattern"] = legPattern.Replace("id=\"ID\"", "id=\"legPattern\"");
        return map;
    }
}
