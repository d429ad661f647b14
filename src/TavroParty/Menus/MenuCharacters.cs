using System.Numerics;
using TavroParty.Costumes;
using TavroParty.Engine;
using TavroParty.Engine.Animation;
using TavroParty.Engine.Diagnostics;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Rendering;
using TavroParty.Engine.UI;

namespace TavroParty.Menus;

/// <summary>
/// The characters of the menus: the character art (made once per run and shared, since it never changes),
/// the catalogue's textures filled from it, and live rigs shown through a <see cref="RigView"/>.
/// </summary>
public static class MenuCharacters
{
    private static readonly object gate = new();
    private static CharacterArt? art;
    private static AssetLibrary? artAssets;

    /// <summary>
    /// The character art from the shared texture library's assets; null (logged) when it cannot be made.
    /// Set it to share art made elsewhere (tests use a lighter density).
    /// </summary>
    public static CharacterArt? Art
    {
        get
        {
            lock (gate)
            {
                var assets = TextureLibrary.Assets;
                if (art != null && (artAssets == null || ReferenceEquals(artAssets, assets))) return art;
                try
                {
                    art = new CharacterArt(assets);
                    artAssets = assets;
                }
                catch (Exception e) when (e is AssetException or IOException or ArgumentException or InvalidOperationException)
                {
                    Log.Once(LogLevel.Error, "menu-character-art", $"The character art could not be made ({e.Message}); the menus show no characters.");
                    art = null;
                }
                return art;
            }
        }
        set
        {
            lock (gate)
            {
                art = value;
                artAssets = null;
            }
        }
    }

    /// <summary>Makes sure the catalogue's thumbnails and portraits exist (the root object's catalogue has none until then).</summary>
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
        var a = Art;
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
