using System.Numerics;
using TavroParty.Engine.Objects;

namespace TavroParty.Costumes;

/// <summary>
/// Keeps a rig piece on its bone. Pieces are grouped by costume in the tree (so a costume shows and hides as
/// one object) while bones form the skeleton the clips move; each frame, after the clips, every follower
/// takes its bone's pose relative to the rig plus its own fixed offset.
/// </summary>
public sealed class BoneFollower : Component
{
    public Transform? bone;
    /// <summary>The rig's "female_01" object: both the bones and the pieces hang below it.</summary>
    public Transform? rigRoot;
    /// <summary>Mirror and offset relative to the bone.</summary>
    public Matrix3x2 offset = Matrix3x2.Identity;
    public float depth;
    [NonCopied] internal bool registered;

    protected override void OnEnable()
    {
        RigPoseSystem.Register(this);
        Follow();
    }

    protected override void OnDisable() => RigPoseSystem.Unregister(this);

    /// <summary>Moves the piece onto its bone now.</summary>
    public void Follow()
    {
        if (bone == null || rigRoot == null) return;
        var m = offset * RelativeTo(bone, rigRoot);
        // The piece's own parents up to the rig are unmoved containers, so the rig-relative matrix is its local one.
        var parent = transform.parent;
        if (parent != null && parent != rigRoot)
        {
            var pm = RelativeTo(parent, rigRoot);
            if (Matrix3x2.Invert(pm, out var inv)) m *= inv;
        }
        float det = m.M11 * m.M22 - m.M12 * m.M21;
        float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        float sy = det / (sx > 1e-6f ? sx : 1e-6f);
        float angle = MathF.Atan2(m.M12, m.M11);
        transform.localRotation = angle * (180f / MathF.PI);
        transform.localScale = new Vector3(sx, sy, 1f);
        transform.localPosition = new Vector3(m.M31, m.M32, depth);
    }

    private static Matrix3x2 RelativeTo(Transform t, Transform root)
    {
        var m = Matrix3x2.Identity;
        for (var p = t; p != null && p != root; p = p.parent) m *= p.LocalMatrix();
        return m;
    }
}
