using TavroParty.Engine.Diagnostics;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Rendering;

namespace TavroParty.Costumes;

/// <summary>
/// Rasterises the character art on a worker thread while the splash plays, then hands it to the costume
/// catalogue on the main thread, so the first frame is not held up by half a second of drawing.
/// </summary>
public sealed class CostumeArtLoader : Component
{
    private static Task<CharacterArt>? pending;

    public CostumeItemsLibrary library = null!;

    /// <summary>True once the catalogue has its textures; the menu scene waits for it.</summary>
    public static bool Ready { get; private set; }

    /// <summary>Starts the work (once per process: the art does not change between soft restarts).</summary>
    public static Task<CharacterArt> Begin() => pending ??= Task.Run(() =>
    {
        try
        {
            return Draw(standInsOnly: false);
        }
        catch (Exception e) when (e is AssetException or IOException or ArgumentException or InvalidOperationException or KeyNotFoundException)
        {
            // Art that reads but will not draw: the characters become stand-ins rather than the round failing.
            Log.Error($"The character art could not be drawn ({e.Message}); characters are drawn as stand-ins.");
            return Draw(standInsOnly: true);
        }
    });

    private static CharacterArt Draw(bool standInsOnly)
    {
        var art = new CharacterArt(TextureLibrary.Assets, standInsOnly: standInsOnly);
        // The menus' thumbnails and portraits are painted here too: painted when the menu scene is built,
        // they held up the splash by half a second.
        CostumeItemsLibrary.PaintAhead(art);
        return art;
    }

    /// <summary>
    /// The costume catalogue with its textures for a scene that dresses a character: the root's, or a catalogue
    /// of its own when the scene runs alone, drawn now if the splash has not finished drawing it.
    /// </summary>
    public static CostumeItemsLibrary LibraryWithArt()
    {
        var library = Core.GameManager.instance?.costumeItemsLibrary;
        if (library == null)
        {
            library = new GameObject("CostumeItemsLibrary").AddComponent<CostumeItemsLibrary>();
            library.Initialize();
        }
        if (library.art == null) LoadNow(library);
        return library;
    }

    /// <summary>For tests of a launch: the next <see cref="Begin"/> draws the art again, as a new process would.</summary>
    internal static void Forget()
    {
        try { pending?.Wait(); }
        catch (AggregateException) { }
        pending = null;
        Ready = false;
    }

    protected override void Awake()
    {
        Ready = false;
        Begin();
    }

    protected override void Update()
    {
        if (Ready || pending == null || !pending.IsCompleted) return;
        if (pending.IsFaulted)
        {
            Log.Error($"The character art could not be drawn: {pending.Exception?.GetBaseException().Message}");
            enabled = false;
            return;
        }
        library.LoadArt(pending.Result);
        Ready = true;
        enabled = false;
    }

    /// <summary>Waits for the art on the calling thread (tests and tools that have no splash).</summary>
    public static void LoadNow(CostumeItemsLibrary library)
    {
        library.LoadArt(Begin().GetAwaiter().GetResult());
        Ready = true;
    }
}
