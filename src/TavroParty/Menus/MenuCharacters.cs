using System.Numerics;
using TavroParty.Costumes;
using TavroParty.Engine;
using TavroParty.Engine.Animation;
using TavroParty.Engine.Diagnostics;
using TavroParty.Engine.Objects;
using TavroParty.Engine.UI;

namespace TavroParty.Menus;

/// <summary>
/// The characters of the menus: the character art (drawn once per run by the costume art loader, while the
/// splash plays), the catalogue's textures filled from it, and live rigs shown through a <see cref="RigView"/>.
/// </summary>
public static class MenuCharacters
{
    private static CharacterArt? chosen;

    /// <summary>
    /// The character art; the loader's unless one was set (tests share a lighter one). Waits for the loader
    /// when it has not finished; null (logged) when the art cannot be drawn.
    /// </summary>
    /// <summary>Whether a test or tool set its own art (then nothing is drawn on a worker).</summary>
    public static bool HasChosenArt => chosen != null;

    public static CharacterArt? Art
    {
        get
        {
            if (chosen != null) return chosen;
            try
            {
                return CostumeArtLoader.Begin().GetAwaiter().GetResult();
            }
            catch (Exception e) when (e is IOException or ArgumentException or InvalidOperationException or Engine.Rendering.AssetException)
            {
                Log.Once(LogLevel.Error, "menu-character-art", $"The character art could not be drawn ({e.Message}); the menus show no characters.");
                return null;
            }
        }
        set => chosen = value;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<CostumeItemsLibrary, PortraitRenderer> portraits = new();

    /// <summary>One portrait maker per catalogue, so a portrait composed once (even on a worker) is found again.</summary>
    public static PortraitRenderer PortraitsOf(CostumeItemsLibrary library) => portraits.GetValue(library, static l => new PortraitRenderer(l));

    /// <summary>
    /// Composes the portraits the character creation screen opens with (every skin tone with the first hair, every
    /// hair with the first tone, both body types), on the calling thread: the menu scene does it on a worker.
    /// </summary>
    public static void ComposeCreationPortraits(CostumeItemsLibrary library)
    {
        var maker = PortraitsOf(library);
        for (int gender = 0; gender < 2; gender++)
        {
            for (int tone = 0; tone < CostumeItemsLibrary.SkinToneCount; tone++) maker.Portrait(CreationCostume(gender, tone, 0));
            for (int hair = 1; hair < CostumeItemsLibrary.HairCount; hair++) maker.Portrait(CreationCostume(gender, 0, hair));
        }
    }

    /// <summary>The costume of a creation-screen portrait: body type, tone and hair over the default body and head.</summary>
    public static int[] CreationCostume(int gender, int tone, int hair) =>
        new[] { gender, tone, CostumeItemsLibrary.FirstBodyID, hair, CostumeItemsLibrary.FirstHeadID };

    /// <summary>Makes sure the catalogue's thumbnails and portraits exist (the loader may still be drawing them).</summary>
    public static bool EnsureLibraryArt(CostumeItemsLibrary? library)
    {
        if (library == null) return false;
        if (library.art != null) return true;
        var a = Art;
        if (a == null) return false;
        library.LoadArt(a);
        return true;
    }

    /// <summary>A rig of the gender drawn by a new view of the given size, the view returned; the rig's controller through <paramref name="rig"/>.</summary>
    public static RigView? Avatar(Transform parent, string name, int gender, CostumeItemsLibrary? library, Vector2 size, out CostumeController? rig)
    {
        rig = null;
        var go = new GameObject(name, parent, isUI: true);
        ((RectTransform)go.transform).Place(Anchors.Center, Vector2.Zero, size);
        var view = go.AddComponent<RigView>();
        Services.HostBubbleKeepOut.On(view);
        var a = library?.art ?? Art;
        if (a == null || library == null) return view;
        var holder = new GameObject("Rig", go.transform);
        rig = CharacterRigBuilder.Build(a, library, gender, holder.transform);
        view.Show(rig);
        return view;
    }

    /// <summary>Plays a reaction on a rig (it returns to its idle by itself).</summary>
    public static void React(CostumeController? rig, string clip)
    {
        var animator = rig?.gameObject.GetComponent<Animator>();
        if (animator != null && animator.HasTrigger(clip)) animator.SetTrigger(clip);
    }
}
