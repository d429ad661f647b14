using TavroParty.Engine.Diagnostics;
using TavroParty.Engine.Rendering;
using TavroParty.Engine.UI;

namespace TavroParty.Menus;

/// <summary>
/// The game's face with every letter a player name may hold: besides the interface's own characters, the
/// Latin letters with all their extensions, Greek and Cyrillic. Labels that show a player's name draw with
/// it, and the name rules check against it. It is made on first use, at two sizes only, since the
/// interface's own atlases stay small.
/// </summary>
public static class PlayerNameFont
{
    private static readonly int[] Sizes = { 32, 64 };
    private static readonly object gate = new();
    private static Task<FontSet?>? building;

    /// <summary>The ranges of letters names may use: Latin Extended-A and -B, IPA extensions, Greek, Cyrillic and its supplement, Latin Extended Additional (Latin-1 is in every atlas).</summary>
    public static readonly (int first, int last)[] Ranges =
    {
        (0x0100, 0x024F), (0x0250, 0x02AF), (0x0370, 0x03FF), (0x0400, 0x052F), (0x1E00, 0x1EFF),
    };

    /// <summary>Starts drawing the font on a worker thread (it takes a good part of a second), so it is ready when a name is shown.</summary>
    public static void Prepare()
    {
        lock (gate) building ??= Task.Run(Build);
    }

    /// <summary>The font (waiting for it if it is still being drawn), or null when the font file cannot be read (names then use the interface font).</summary>
    public static FontSet? Set
    {
        get
        {
            Prepare();
            return building!.GetAwaiter().GetResult();
        }
    }

    private static FontSet? Build()
    {
        var codepoints = new List<int>(FontAtlas.DefaultCodepoints);
        foreach (var (first, last) in Ranges)
            for (int c = first; c <= last; c++) codepoints.Add(c);
        try
        {
            return FontSet.Build(UIFonts.DefaultFontPath, Sizes, codepoints, UIFonts.Cache);
        }
        catch (Exception e) when (e is AssetException or IOException)
        {
            // A bundled font the interface could not load either has already been reported in one line.
            if (UIFonts.UsesBundledFont)
                Log.Warning($"The name font could not be built from '{UIFonts.DefaultFontPath}': {e.Message}. Names use the interface font.");
            return null;
        }
    }

    /// <summary>Draws a label with the name font when it exists.</summary>
    public static Label Use(Label label)
    {
        var font = Set;
        if (font != null) label.font = font;
        return label;
    }
}
