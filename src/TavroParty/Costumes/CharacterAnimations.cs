/*
 * Builds the animation clips of one character rig and hands them to an Animator, which starts on
 * "Idle". AddTo wraps the atlases that hold the face cells in a Kit, then calls a builder for each
 * clip. The builders give poses as offsets from the rest pose, which Rot and Move turn into
 * absolute keys; Squash takes plain scale factors, and the face tracks look up a sprite per cell
 * name. Tracks find their target by a path from the rig's root, so bone, path and cell names here
 * must agree with RigSkeleton, RigBlueprint and the art sheets.
 */
using TavroParty.Engine.Animation;

namespace TavroParty.Costumes;

/// <summary>
/// The rig's clips, built in code on its bones and face: a breathing, blinking idle and the reactions the
/// minigames and menus trigger. Each reaction returns to "Idle"; triggers carry the clip names, plus the
/// leading-leg variants of the jumps.
/// </summary>
public static class CharacterAnimations
{
    /// <summary>
    /// Kept in step with AddTo by hand: these seventeen names stand in the order in which the clips
    /// are added there. A clip that is added, renamed or removed has to change in both places.
    /// </summary>
    public static readonly string[] ClipNames =
    {
        "Idle", "EatingRight", "EatingLeft", "Angry", "Happy", "JumpShort", "JumpLong", "JumpShortLeft", "JumpShortRight",
        "JumpLongLeft", "JumpLongRight", "Land", "Drowning", "SwipeLeft", "SwipeRight", "Hit", "Wave",
    };

    private const string Rig = RigBlueprint.RootName;
    /// <summary>
    /// Divides design units into world units. Only Move needs it, since rotations and scales have
    /// no length in them.
    /// </summary>
    private const float U = RigSkeleton.DesignUnitsPerWorldUnit;

    public static void AddTo(Animator animator, CharacterArt art, int gender)
    {
        // The face differs by gender, but the mouth shapes come from the skin atlas of gender 0,
        // tone 0, whatever the character looks like. The mouth cells are packed with the skin
        // cells, not with the face sheet.
        var face = art.FaceAtlas(gender);
        var mouth = art.SkinAtlas(0, 0);
        var k = new Kit(face, mouth, art.PixelsPerUnit);

        animator.AddClip(Idle(k));
        animator.AddClip(Eating(k, "EatingRight", -1));
        animator.AddClip(Eating(k, "EatingLeft", 1));
        animator.AddClip(Angry(k));
        animator.AddClip(Happy(k));
        // The plain jumps lead with the right leg, so "JumpShort" moves exactly like
        // "JumpShortRight" and "JumpLong" like "JumpLongRight".
        animator.AddClip(Jump(k, "JumpShort", false, 1));
        animator.AddClip(Jump(k, "JumpLong", true, 1));
        animator.AddClip(Jump(k, "JumpShortLeft", false, -1));
        animator.AddClip(Jump(k, "JumpShortRight", false, 1));
        animator.AddClip(Jump(k, "JumpLongLeft", true, -1));
        animator.AddClip(Jump(k, "JumpLongRight", true, 1));
        animator.AddClip(Land(k));
        animator.AddClip(Drowning(k));
        animator.AddClip(Swipe(k, "SwipeLeft", 1));
        animator.AddClip(Swipe(k, "SwipeRight", -1));
        animator.AddClip(Hit(k));
        animator.AddClip(Wave(k));
        // Set after the clips are in, so that the name stands for a clip the animator already has.
        animator.defaultClip = "Idle";
        animator.Play("Idle");
    }

    /// <summary>
    /// Carries the two atlases and the sprite density through the builders, which then need only a
    /// cell name. The lookups return object because sprite tracks hold their keys as object.
    /// </summary>
    private sealed class Kit
    {
        private readonly float ppu;
        public Kit(PartAtlas face, PartAtlas mouth, float pixelsPerUnit) { Face = face; Mouth = mouth; ppu = pixelsPerUnit; }
        public PartAtlas Face { get; }
        public PartAtlas Mouth { get; }
        public object Eyes(string cell) => Face.Sprite(cell, ppu);
        public object MouthShape(string cell) => Mouth.Sprite(cell, ppu);
    }

    /// <summary>
    /// Path from the animated object down to a bone, beginning with the rig's root name.
    /// </summary>
    private static string Bone(string name) => Rig + "/" + RigSkeleton.PathOf(name);

    /// <summary>Rotation keys as degrees added to the bone's rest rotation.</summary>
    private static void Rot(AnimationClip c, string bone, params (float t, float deg)[] keys)
    {
        // The track stores absolute angles, so the rest rotation is added to each key. A key of 0
        // degrees therefore means "at rest", not "angle 0", and a clip that ends on 0 leaves the
        // bone as the skeleton defines it.
        float rest = RigSkeleton.Bone(bone).restRotation;
        var k = new Keyframe[keys.Length];
        for (int i = 0; i < keys.Length; i++) k[i] = Keyframe.Eased(keys[i].t, rest + keys[i].deg, Ease.InOutSine);
        c.AddFloat(Bone(bone), AnimatedProperty.LocalRotation, k);
    }

    /// <summary>Position keys as design units added to the bone's rest position.</summary>
    private static void Move(AnimationClip c, string bone, AnimatedProperty axis, params (float t, float d)[] keys)
    {
        // Only the chosen axis is keyed. Rest position and offset are both in design units and are
        // summed before the division by U: Idle's (1.5, -4) on Y becomes (rest Y - 4) / U.
        var restP = RigSkeleton.Bone(bone).restPosition;
        float rest = axis == AnimatedProperty.LocalPositionX ? restP.X : restP.Y;
        var k = new Keyframe[keys.Length];
        for (int i = 0; i < keys.Length; i++) k[i] = Keyframe.Eased(keys[i].t, (rest + keys[i].d) / U, Ease.InOutSine);
        c.AddFloat(Bone(bone), axis, k);
    }

    /// <summary>Squash and stretch of the whole rig about the feet.</summary>
    private static void Squash(AnimationClip c, params (float t, float sx, float sy)[] keys)
    {
        // Unlike the keys of Rot and Move these are not offsets: 1 is the natural size, and a 0
        // would flatten the rig. The builders mostly let one axis shrink about as much as the
        // other grows, such as 1.15 by 0.85, so the body seems to keep its volume.
        var kx = new Keyframe[keys.Length];
        var ky = new Keyframe[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            kx[i] = Keyframe.Eased(keys[i].t, keys[i].sx, Ease.OutQuad);
            ky[i] = Keyframe.Eased(keys[i].t, keys[i].sy, Ease.OutQuad);
        }
        c.AddFloat(Rig, AnimatedProperty.LocalScaleX, kx);
        c.AddFloat(Rig, AnimatedProperty.LocalScaleY, ky);
    }

    private static void EyesTrack(AnimationClip c, Kit k, params (float t, string cell)[] keys) =>
        c.AddSprite(Rig + "/" + RigBlueprint.EyesPath, Discrete(k.Eyes, keys));

    /// <summary>
    /// Brow cells come from the face atlas just as the eyes do, hence the Eyes lookup here.
    /// </summary>
    private static void BrowsTrack(AnimationClip c, Kit k, params (float t, string cell)[] keys) =>
        c.AddSprite(Rig + "/" + RigBlueprint.BrowsPath, Discrete(k.Eyes, keys));

    /// <summary>
    /// Mouth cells are looked up in the skin atlas; a mouth cell name passed to EyesTrack or
    /// BrowsTrack would be sought in the wrong atlas.
    /// </summary>
    private static void MouthTrack(AnimationClip c, Kit k, params (float t, string cell)[] keys) =>
        c.AddSprite(Rig + "/" + RigBlueprint.MouthPath, Discrete(k.MouthShape, keys));

    /// <summary>
    /// Alpha is stepped, so a part switches on or off at its key instead of fading.
    /// </summary>
    private static void Show(AnimationClip c, string path, params (float t, float alpha)[] keys)
    {
        var k = new Keyframe[keys.Length];
        for (int i = 0; i < keys.Length; i++) k[i] = Keyframe.Stepped(keys[i].t, keys[i].alpha);
        c.AddFloat(Rig + "/" + path, AnimatedProperty.Alpha, k);
    }

    /// <summary>
    /// Resolves each cell name to its sprite once, while the clip is being built, so playback does
    /// no lookups by name.
    /// </summary>
    private static DiscreteKey<object?>[] Discrete(Func<string, object> region, (float t, string cell)[] keys)
    {
        var d = new DiscreteKey<object?>[keys.Length];
        for (int i = 0; i < keys.Length; i++) d[i] = new DiscreteKey<object?>(keys[i].t, region(keys[i].cell));
        return d;
    }

    // Every clip puts the face back at its end so the next clip starts from a known face.
    private static void NeutralFaceAt(AnimationClip c, Kit k, float t)
    {
        EyesTrack(c, k, (t, "eyes_open"));
        BrowsTrack(c, k, (t, "brows_normal"));
        MouthTrack(c, k, (t, "mouth_smile"));
    }

    private static AnimationClip Idle(Kit k)
    {
        // The loop shows no seam because each bone and scale track has the same value at 0 and at
        // 3 seconds. The eyes blink once for 0.12 s at 1.30, then twice quickly, 0.09 s each, from
        // 2.55, and are open again at 2.83, before the loop restarts.
        var c = new AnimationClip("Idle", 3f, loop: true);
        Move(c, "Root_M", AnimatedProperty.LocalPositionY, (0, 0), (1.5f, -4), (3, 0));
        Rot(c, "Chest_M", (0, 0), (1.5f, 1.5f), (3, 0));
        Rot(c, "Head_M", (0, 0), (0.8f, 2.5f), (2.2f, -2.5f), (3, 0));
        Rot(c, "Shoulder_L", (0, 0), (1.5f, -3), (3, 0));
        Rot(c, "Shoulder_R", (0, 0), (1.5f, 3), (3, 0));
        EyesTrack(c, k, (0, "eyes_open"), (1.30f, "eyes_closed"), (1.42f, "eyes_open"), (2.55f, "eyes_closed"), (2.64f, "eyes_open"), (2.74f, "eyes_closed"), (2.83f, "eyes_open"));
        BrowsTrack(c, k, (0, "brows_normal"));
        MouthTrack(c, k, (0, "mouth_smile"));
        Squash(c, (0, 1, 1), (1.5f, 1.01f, 0.99f), (3, 1, 1));
        return c;
    }

    private static AnimationClip Eating(Kit k, string name, int side)
    {
        // side: +1 leans toward the left of the screen, -1 toward the right.
        var c = new AnimationClip(name, 0.9f).Then("Idle", 0.1f);
        Rot(c, "Head_M", (0, 0), (0.12f, 10 * side), (0.7f, 6 * side), (0.9f, 0));
        Rot(c, "Chest_M", (0, 0), (0.12f, 4 * side), (0.9f, 0));
        // Only the arm on the side of the food reaches out. The sign flips with the side because
        // the arms mirror each other: -120 degrees on the left shoulder is the same gesture as
        // +120 on the right.
        string shoulder = side > 0 ? "Shoulder_L" : "Shoulder_R";
        Rot(c, shoulder, (0, 0), (0.15f, -side * 120), (0.45f, -side * 110), (0.9f, 0));
        Rot(c, side > 0 ? "Elbow_L" : "Elbow_R", (0, 0), (0.15f, -side * 50), (0.6f, -side * 40), (0.9f, 0));
        // One wide bite of 8 units, then two chews of 5. The jaw is lowest at 0.4 and 0.6 s,
        // inside the spans where the mouth track shows "mouth_o" (0.35 to 0.45 and 0.55 to 0.65),
        // so the two tracks must be retimed together.
        Move(c, "Jaw_M", AnimatedProperty.LocalPositionY, (0, 0), (0.1f, -8), (0.3f, 0), (0.4f, -5), (0.5f, 0), (0.6f, -5), (0.7f, 0));
        MouthTrack(c, k, (0, "mouth_eat"), (0.25f, "mouth_chew"), (0.35f, "mouth_o"), (0.45f, "mouth_chew"), (0.55f, "mouth_o"), (0.65f, "mouth_chew"), (0.85f, "mouth_smile"));
        EyesTrack(c, k, (0, "eyes_wide"), (0.25f, "eyes_happy"), (0.85f, "eyes_open"));
        BrowsTrack(c, k, (0, "brows_raised"), (0.85f, "brows_normal"));
        Show(c, RigBlueprint.TonguePath, (0, 1), (0.25f, 0));
        Squash(c, (0, 1, 1), (0.12f, 1.04f, 0.96f), (0.3f, 1, 1));
        return c;
    }

    private static AnimationClip Angry(Kit k)
    {
        var c = new AnimationClip("Angry", 1.3f).Then("Idle", 0.15f);
        // A sideways shake that changes direction every 0.1 s and weakens from 6 units to 4 before
        // it rests at 0.7 s. The arms hold their pose until 1.1 s and are back at rest when the
        // clip ends.
        Move(c, "Root_M", AnimatedProperty.LocalPositionX, (0, 0), (0.1f, -6), (0.2f, 6), (0.3f, -6), (0.4f, 6), (0.5f, -4), (0.6f, 4), (0.7f, 0));
        Rot(c, "Shoulder_L", (0, 0), (0.15f, -35), (1.1f, -35), (1.3f, 0));
        Rot(c, "Shoulder_R", (0, 0), (0.15f, 35), (1.1f, 35), (1.3f, 0));
        Rot(c, "Elbow_L", (0, 0), (0.15f, 110), (1.1f, 110), (1.3f, 0));
        Rot(c, "Elbow_R", (0, 0), (0.15f, -110), (1.1f, -110), (1.3f, 0));
        Rot(c, "Head_M", (0, 0), (0.2f, -4), (0.4f, 4), (0.6f, -4), (0.8f, 0));
        EyesTrack(c, k, (0, "eyes_angry"), (1.25f, "eyes_open"));
        BrowsTrack(c, k, (0, "brows_angry"), (1.25f, "brows_normal"));
        MouthTrack(c, k, (0, "mouth_angry"), (1.25f, "mouth_smile"));
        Show(c, RigBlueprint.UpperTeethPath, (0, 0));
        Squash(c, (0, 1, 1), (0.1f, 1.06f, 0.94f), (0.3f, 1, 1));
        return c;
    }

    private static AnimationClip Happy(Kit k)
    {
        var c = new AnimationClip("Happy", 1.2f).Then("Idle", 0.15f);
        // Timed against the hop in the next track: squashed at 0.12 s while the body dips,
        // stretched at 0.3 s shortly before the top at 0.35 s, and squashed again at 0.55 s as it
        // comes down.
        Squash(c, (0, 1, 1), (0.12f, 1.12f, 0.88f), (0.3f, 0.94f, 1.08f), (0.55f, 1.08f, 0.92f), (0.75f, 1, 1));
        Move(c, "Root_M", AnimatedProperty.LocalPositionY, (0, 0), (0.12f, -6), (0.35f, 40), (0.55f, 0));
        Rot(c, "Shoulder_L", (0, 0), (0.2f, -150), (0.5f, -160), (0.8f, -150), (1.2f, 0));
        Rot(c, "Shoulder_R", (0, 0), (0.2f, 150), (0.5f, 160), (0.8f, 150), (1.2f, 0));
        Rot(c, "Head_M", (0, 0), (0.3f, 6), (0.6f, -6), (0.9f, 0));
        EyesTrack(c, k, (0, "eyes_happy"), (1.15f, "eyes_open"));
        BrowsTrack(c, k, (0, "brows_raised"), (1.15f, "brows_normal"));
        MouthTrack(c, k, (0, "mouth_open"), (1.15f, "mouth_smile"));
        return c;
    }

    private static AnimationClip Jump(Kit k, string name, bool isLong, int lead)
    {
        // Early keys have fixed times, later ones scale with the air time. For a short jump air *
        // 0.6 is 0.48 s, still after the fixed key at 0.25 s; an air time below about 0.42 s would
        // put the arm keys out of order.
        float air = isLong ? 1.0f : 0.8f;
        var c = new AnimationClip(name, air).Then("Land");
        // Crouch, stretch on take-off, tuck in the air, open up for the landing.
        Squash(c, (0, 1, 1), (0.08f, 1.15f, 0.85f), (0.2f, 0.88f, 1.14f), (air * 0.6f, 1, 1), (air, 0.96f, 1.04f));
        Rot(c, "Shoulder_L", (0, 0), (0.08f, 20), (0.25f, -150), (air * 0.6f, -120), (air, -40));
        Rot(c, "Shoulder_R", (0, 0), (0.08f, -20), (0.25f, 150), (air * 0.6f, 120), (air, 40));
        // The lead is -1 for the left leg and 1 for the right. It picks the bones and also the
        // sign of their angles, so the two variants are mirror images: the front hip turns +25 on
        // the right or -25 on the left.
        string front = lead < 0 ? "_L" : "_R", back = lead < 0 ? "_R" : "_L";
        Rot(c, "Hip" + front, (0, 0), (0.25f, 25 * lead), (air * 0.7f, 15 * lead), (air, 0));
        Rot(c, "Knee" + front, (0, 0), (0.25f, -40 * lead), (air * 0.7f, -20 * lead), (air, 0));
        Rot(c, "Hip" + back, (0, 0), (0.25f, -10 * lead), (air, 0));
        Rot(c, "Knee" + back, (0, 0), (0.25f, 35 * lead), (air, 0));
        // A long jump adds a full turn, from take-off at 0.2 s to 0.8 s, in the direction set by
        // the leading leg. It stays at 360 degrees to the end, which looks the same as rest.
        if (isLong) Rot(c, "Root_M", (0, 0), (0.2f, 0), (air * 0.8f, -360 * lead), (air, -360 * lead));
        EyesTrack(c, k, (0, "eyes_closed"), (0.1f, "eyes_wide"), (air * 0.8f, "eyes_open"));
        BrowsTrack(c, k, (0, "brows_raised"), (air * 0.8f, "brows_normal"));
        MouthTrack(c, k, (0, "mouth_o"), (0.2f, "mouth_open"), (air * 0.8f, "mouth_smile"));
        return c;
    }

    private static AnimationClip Land(Kit k)
    {
        var c = new AnimationClip("Land", 0.35f).Then("Idle", 0.05f);
        // Starts already squashed, with no key at natural size first, so the impact shows on the
        // first frame after the jump.
        Squash(c, (0, 1.16f, 0.84f), (0.12f, 0.95f, 1.05f), (0.35f, 1, 1));
        Rot(c, "Shoulder_L", (0, -30), (0.35f, 0));
        Rot(c, "Shoulder_R", (0, 30), (0.35f, 0));
        // Puts the body bone back to 0, the same pose as the full turn on which a long jump ends.
        Rot(c, "Root_M", (0, 0));
        EyesTrack(c, k, (0, "eyes_closed"), (0.1f, "eyes_open"));
        MouthTrack(c, k, (0, "mouth_grin"), (0.3f, "mouth_smile"));
        BrowsTrack(c, k, (0, "brows_normal"));
        return c;
    }

    private static AnimationClip Drowning(Kit k)
    {
        var c = new AnimationClip("Drowning", 1.5f).Then("Idle", 0.2f);
        // The arms flail in turn: at 0.15 s the left is at 160 degrees and the right at 120, and
        // at 0.35 s they have swapped. Equal timing with equal angles would make them move as a
        // pair.
        Rot(c, "Shoulder_L", (0, 0), (0.15f, -160), (0.35f, -120), (0.55f, -165), (0.75f, -120), (0.95f, -165), (1.2f, -130), (1.5f, 0));
        Rot(c, "Shoulder_R", (0, 0), (0.15f, 120), (0.35f, 165), (0.55f, 120), (0.75f, 165), (0.95f, 120), (1.2f, 160), (1.5f, 0));
        Rot(c, "Elbow_L", (0, 0), (0.35f, 30), (0.75f, -20), (1.2f, 20), (1.5f, 0));
        Rot(c, "Elbow_R", (0, 0), (0.35f, -30), (0.75f, 20), (1.2f, -20), (1.5f, 0));
        Rot(c, "Head_M", (0, 0), (0.25f, 8), (0.5f, -8), (0.75f, 8), (1f, -8), (1.5f, 0));
        Move(c, "Root_M", AnimatedProperty.LocalPositionY, (0, 0), (0.3f, 12), (0.6f, -6), (0.9f, 10), (1.2f, -4), (1.5f, 0));
        EyesTrack(c, k, (0, "eyes_wide"), (0.6f, "eyes_hurt"), (1.45f, "eyes_open"));
        BrowsTrack(c, k, (0, "brows_worried"), (1.45f, "brows_normal"));
        MouthTrack(c, k, (0, "mouth_o"), (0.3f, "mouth_open"), (0.6f, "mouth_o"), (0.9f, "mouth_open"), (1.45f, "mouth_smile"));
        return c;
    }

    private static AnimationClip Swipe(Kit k, string name, int side)
    {
        var c = new AnimationClip(name, 0.45f).Then("Idle", 0.1f);
        // Body and head turn in opposite directions, 14 against 8 degrees, and both follow the
        // side. The arms spread alike for either side.
        Rot(c, "Root_M", (0, 0), (0.12f, 14 * side), (0.45f, 0));
        Rot(c, "Head_M", (0, 0), (0.15f, -8 * side), (0.45f, 0));
        Rot(c, "Shoulder_L", (0, 0), (0.12f, -40), (0.45f, 0));
        Rot(c, "Shoulder_R", (0, 0), (0.12f, 40), (0.45f, 0));
        EyesTrack(c, k, (0, "eyes_wide"), (0.4f, "eyes_open"));
        MouthTrack(c, k, (0, "mouth_o"), (0.4f, "mouth_smile"));
        BrowsTrack(c, k, (0, "brows_raised"), (0.4f, "brows_normal"));
        return c;
    }

    private static AnimationClip Hit(Kit k)
    {
        var c = new AnimationClip("Hit", 0.75f).Then("Idle", 0.1f);
        Squash(c, (0, 1, 1), (0.06f, 1.2f, 0.8f), (0.2f, 0.92f, 1.08f), (0.4f, 1, 1));
        Rot(c, "Shoulder_L", (0, 0), (0.1f, -70), (0.6f, -50), (0.75f, 0));
        Rot(c, "Shoulder_R", (0, 0), (0.1f, 70), (0.6f, 50), (0.75f, 0));
        // The head shake dies away: 10, -10, 5, then rest at the clip's end.
        Rot(c, "Head_M", (0, 0), (0.1f, 10), (0.3f, -10), (0.5f, 5), (0.75f, 0));
        EyesTrack(c, k, (0, "eyes_hurt"), (0.7f, "eyes_open"));
        BrowsTrack(c, k, (0, "brows_worried"), (0.7f, "brows_normal"));
        MouthTrack(c, k, (0, "mouth_wavy"), (0.7f, "mouth_smile"));
        return c;
    }

    private static AnimationClip Wave(Kit k)
    {
        var c = new AnimationClip("Wave", 1.6f).Then("Idle", 0.15f);
        Rot(c, "Shoulder_R", (0, 0), (0.25f, 140), (1.35f, 140), (1.6f, 0));
        // The shoulder holds the arm at 140 degrees from 0.25 to 1.35 s while the elbow swings
        // between 20 and -25 every 0.2 s, which gives three strokes.
        Rot(c, "Elbow_R", (0, 0), (0.25f, 20), (0.45f, -25), (0.65f, 20), (0.85f, -25), (1.05f, 20), (1.25f, -25), (1.6f, 0));
        Rot(c, "Head_M", (0, 0), (0.3f, 5), (1.3f, 5), (1.6f, 0));
        Rot(c, "Chest_M", (0, 0), (0.3f, 3), (1.3f, 3), (1.6f, 0));
        EyesTrack(c, k, (0, "eyes_happy"), (1.5f, "eyes_open"));
        BrowsTrack(c, k, (0, "brows_raised"), (1.5f, "brows_normal"));
        MouthTrack(c, k, (0, "mouth_open"), (1.5f, "mouth_smile"));
        return c;
    }
}
