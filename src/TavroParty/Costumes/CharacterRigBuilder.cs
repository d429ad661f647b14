/*
 * Turns the skeleton and blueprint tables into a live object tree and returns its controller,
 * already dressed. Build makes the bones first and the pieces second, because a piece looks up its
 * bone or parent among what exists by then. Only when the tree is complete can CharacterSetup tag
 * the pieces by path, and only after that can CostumeController.Initialize collect the tags. Later
 * calls to Pose move the bone-driven pieces, while the other pieces move with their parent
 * transform.
 */
using System.Numerics;
using TavroParty.Engine;
using TavroParty.Engine.Animation;
using TavroParty.Engine.Objects;

namespace TavroParty.Costumes;

/// <summary>
/// Builds a character rig of one gender: a root with the <see cref="CostumeController"/>, its animator and the
/// preparation tool; below it "female_01" holding the skeleton ("Group/Main/DeformationSystem/...") and every
/// piece, grouped by costume as the path table names them, each piece following its bone. The new rig is
/// tagged, wired and dressed in the default outfit.
/// </summary>
public static class CharacterRigBuilder
{
    /// <summary>Depth between neighbouring layers of pieces (world z; smaller is nearer).</summary>
    public const float LayerDepth = 0.001f;

    public static CostumeController Build(CharacterArt art, CostumeItemsLibrary library, int gender, Transform? parent = null, int sortingOrder = 0)
    {
        ArgumentNullException.ThrowIfNull(art);
        ArgumentNullException.ThrowIfNull(library);
        // A non-zero gender counts as 1, so 5 and -1 both build the female rig and the lookups
        // below see only 0 or 1.
        gender = gender != 0 ? 1 : 0;
        var root = new GameObject(gender == 0 ? "CharacterRig_Male" : "CharacterRig_Female", parent);
        var rig = new GameObject(RigBlueprint.RootName, root.transform);

        var bones = new Dictionary<string, Transform>(StringComparer.Ordinal);
        foreach (var b in RigSkeleton.Bones)
        {
            // A parent has to come before its children in the bone table, as the dictionary lookup
            // throws for a bone not made yet. A bone without a parent goes under the deformation
            // root.
            var parentT = b.parent == null ? Ensure(rig.transform, RigSkeleton.DeformationRoot) : bones[b.parent];
            var go = new GameObject(b.name, parentT);
            go.transform.localPosition = new Vector3(b.restPosition / RigSkeleton.DesignUnitsPerWorldUnit, 0);
            go.transform.localRotation = b.restRotation;
            bones[b.name] = go.transform;
        }

        // One material object is given to all pieces with the same skin use, so that a tone can be
        // set through a single texture assignment. The secondary one starts from gender 0's skin
        // on both rigs, which matches what SetSkinTone gives it later.
        var primary = new RigMaterial(art.SkinAtlas(gender, 0).Texture);
        var secondary = new RigMaterial(art.SkinAtlas(0, 0).Texture);
        var blueprint = art.Blueprint(gender);
        var depthOf = new Dictionary<string, int>(StringComparer.Ordinal);
        var renderers = new Dictionary<string, CostumeSpriteRenderer>(StringComparer.Ordinal);
        foreach (var part in blueprint)
        {
            var t = Ensure(rig.transform, part.path);
            depthOf[part.path] = part.depth;
            var atlas = art.AtlasOf(part, gender);
            var r = t.gameObject.AddComponent<CostumeSpriteRenderer>();
            r.SetSprite(atlas.Sprite(part.cell, art.PixelsPerUnit));
            r.sortingOrder = sortingOrder;
            r.material = part.skin switch
            {
                SkinMaterialUse.Primary => primary,
                SkinMaterialUse.Secondary => secondary,
                _ => new RigMaterial(atlas.Texture),
            };
            // Hidden by zero alpha rather than by deactivation, so the object stays active and is
            // still posed.
            if (part.hiddenAtRest) r.color = Color.White.WithAlpha(0f);
            renderers[part.path] = r;

            if (part.bone != null)
            {
                var f = t.gameObject.AddComponent<BoneFollower>();
                f.bone = bones[part.bone];
                f.rigRoot = rig.transform;
                f.offset = PartPainter.Local(part);
                // A higher layer gets a smaller z: depth 5 gives -0.005, which is nearer than
                // depth 4 at -0.004.
                f.depth = -part.depth * LayerDepth;
                f.Follow();
            }
            else
            {
                // A child of another piece or of a bone: placed once, moved by its parent.
                int slash = part.path.LastIndexOf('/');
                string parentPath = part.path.Substring(0, slash);
                // The parent's z is inherited, so only the difference is applied: depth 7 under a
                // piece of depth 5 gives -0.002. A parent that is a bone, or a piece listed later
                // in the blueprint, is not in the table and counts as 0.
                int parentDepth = depthOf.TryGetValue(parentPath, out var d) ? d : 0;
                t.localPosition = new Vector3(part.offset / RigSkeleton.DesignUnitsPerWorldUnit, -(part.depth - parentDepth) * LayerDepth);
                if (part.flipX) t.localScale = new Vector3(-1, 1, 1);
            }
        }

        var setup = root.AddComponent<CharacterSetup>();
        setup.characterGender = gender;
        setup.characterRoot = root.transform;
        setup.library = library;
        // Runs once the last piece exists, since it searches by path. On a new rig one missing
        // path leaves the lists empty, and the next call then tags nothing.
        setup.FindCostumeItemTransforms();
        setup.AttachAllCostumeItemScripts();

        var controller = root.AddComponent<CostumeController>();
        controller.gender = gender;
        controller.library = library;
        controller.defaultHead = rig.transform.Find(RigBlueprint.HeadPath)!.gameObject;
        controller.faceSkinRenderer = renderers[RigBlueprint.HeadPath];
        controller.primarySkinRenderer = rig.transform.Find(RigBlueprint.NeckPath)!.gameObject;
        controller.secondarySkinRenderer = rig.transform.Find(RigBlueprint.MouthPath)!.gameObject;
        controller.mouthTransforms = new[]
        {
            rig.transform.Find(RigBlueprint.MouthPath)!.gameObject,
            rig.transform.Find(RigBlueprint.UpperTeethPath)!.gameObject,
            rig.transform.Find(RigBlueprint.TonguePath)!.gameObject,
            rig.transform.Find(RigBlueprint.LowerTeethPath)!.gameObject,
        };
        // Only rig 0 is given the two masks; on the other the fields stay null and the controller
        // skips them.
        if (gender == 0)
        {
            controller.defaultHeadMask = rig.transform.Find(RigBlueprint.DefaultMaskPath)!.gameObject;
            controller.funkHeadMask = rig.transform.Find(RigBlueprint.FunkMaskPath)!.gameObject;
        }
        // Has to follow the tagging and the assignments above: it gathers the tagged parts and
        // takes the two skin materials from the objects just assigned.
        controller.Initialize();

        var animator = root.AddComponent<Animator>();
        CharacterAnimations.AddTo(animator, art, gender);

        controller.SetSkinTone(0);
        controller.SetHairStyle(0);
        controller.SetHeadCostume(CostumeItemsLibrary.FirstHeadID);
        controller.SetBodyCostume(CostumeItemsLibrary.FirstBodyID);
        controller.SetLegsCostume(CostumeItemsLibrary.FirstLegsID);
        return controller;
    }

    /// <summary>Puts every shown piece on its bone now (the pose system does this each frame before drawing).</summary>
    public static void Pose(GameObject rigRoot)
    {
        foreach (var f in rigRoot.GetComponentsInChildren<BoneFollower>()) f.Follow();
    }

    /// <summary>
    /// Walks down the path, reusing a child that exists and creating one that does not. With
    /// c0_default/c0_1head in place, c0_default/c0_2torso adds only its last node, and a path
    /// through the skeleton ends under the existing bone.
    /// </summary>
    private static Transform Ensure(Transform under, string path)
    {
        var t = under;
        foreach (var name in path.Split('/'))
        {
            var next = t.Find(name);
            if (next == null) next = new GameObject(name, t).transform;
            t = next;
        }
        return t;
    }
}
