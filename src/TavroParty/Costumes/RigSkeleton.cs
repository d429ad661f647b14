using System.Numerics;

namespace TavroParty.Costumes;

/// <summary>
/// The joints of both rigs, shared by the live rig (objects under "Group/Main/DeformationSystem") and the
/// pictures painted from the rest pose (thumbnails, portraits). Lengths are design units, the units the
/// SVG parts are drawn in; 300 of them make one world unit, so a character stands about two units tall.
/// </summary>
public static class RigSkeleton
{
    public const float DesignUnitsPerWorldUnit = 300f;
    public const string DeformationRoot = "Group/Main/DeformationSystem";

    public static readonly RigBone[] Bones =
    {
        new("Root_M", null, new Vector2(0, 195)),
        new("RootPart1_M", "Root_M", Vector2.Zero),
        new("RootPart2_M", "RootPart1_M", Vector2.Zero),
        new("Spine1_M", "RootPart2_M", new Vector2(0, 25)),
        new("Spine1Part1_M", "Spine1_M", new Vector2(0, 25)),
        new("Spine1Part2_M", "Spine1Part1_M", new Vector2(0, 25)),
        new("Chest_M", "Spine1Part2_M", new Vector2(0, 30)),
        new("Neck_M", "Chest_M", new Vector2(0, 40)),
        new("NeckPart1_M", "Neck_M", Vector2.Zero),
        new("NeckPart2_M", "NeckPart1_M", Vector2.Zero),
        new("Head_M", "NeckPart2_M", new Vector2(0, 18)),
        new("Jaw_M", "Head_M", new Vector2(0, 58)),
        new("Shoulder_L", "Chest_M", new Vector2(-76, 22), -8f),
        new("Elbow_L", "Shoulder_L", new Vector2(0, -78)),
        new("Wrist_L", "Elbow_L", new Vector2(0, -70)),
        new("Shoulder_R", "Chest_M", new Vector2(76, 22), 8f),
        new("Elbow_R", "Shoulder_R", new Vector2(0, -78)),
        new("Wrist_R", "Elbow_R", new Vector2(0, -70)),
        new("Hip_L", "RootPart2_M", new Vector2(-38, -8)),
        new("Knee_L", "Hip_L", new Vector2(0, -88)),
        new("Ankle_L", "Knee_L", new Vector2(0, -74)),
        new("Hip_R", "RootPart2_M", new Vector2(38, -8)),
        new("Knee_R", "Hip_R", new Vector2(0, -88)),
        new("Ankle_R", "Knee_R", new Vector2(0, -74)),
    };

    private static readonly Dictionary<string, RigBone> byName = BuildIndex();
    private static readonly Dictionary<string, string> paths = new(StringComparer.Ordinal);

    private static Dictionary<string, RigBone> BuildIndex()
    {
        var d = new Dictionary<string, RigBone>(StringComparer.Ordinal);
        foreach (var b in Bones) d[b.name] = b;
        return d;
    }

    public static RigBone Bone(string name) => byName[name];

    /// <summary>The bone's path below the rig's "female_01" object.</summary>
    public static string PathOf(string boneName)
    {
        lock (paths)
        {
            if (paths.TryGetValue(boneName, out var p)) return p;
            var b = byName[boneName];
            p = b.parent == null ? DeformationRoot + "/" + b.name : PathOf(b.parent) + "/" + b.name;
            paths[boneName] = p;
            return p;
        }
    }

    /// <summary>The bone's rest matrix relative to the rig (world units, y up).</summary>
    public static Matrix3x2 RestMatrix(string boneName)
    {
        var b = byName[boneName];
        var local = Matrix3x2.CreateRotation(b.restRotation * (MathF.PI / 180f)) *
                    Matrix3x2.CreateTranslation(b.restPosition / DesignUnitsPerWorldUnit);
        return b.parent == null ? local : local * RestMatrix(b.parent);
    }
}
