/*
 * Builds the font on the first Load call and hands every later caller the same result, which is
 * null after a failed build.
 */
using TavroParty.Engine.Diagnostics;
using TavroParty.Engine.Rendering;

namespace TavroParty.Showcase;

/// <summary>The bundled rounded font for the showcase's text, built once per run.</summary>
internal static class ShowcaseFonts
{
    private static FontSet? loaded;
    private static bool tried;

    public static FontSet? Load()
    {
        if (tried) return loaded;
        // Set before building, so a failure is logged once and not retried.
        tried = true;
        var path = Path.Combine(AssetLibrary.DefaultRoot, "fonts", "Comfortaa-Bold.ttf");
        try
        {
            loaded = FontSet.Build(path);
        }
        catch (AssetException e)
        {
            Log.Error($"Showcase text is hidden: {e.Message}");
        }
        return loaded;
    }
}
