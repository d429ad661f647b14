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
