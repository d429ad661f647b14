/*
 * Holds one node's local placement and its links in the object tree. World position, rotation,
 * scale and depth are not stored: each read walks the parentTransform chain to the root, and the
 * setters work back from a world value to a local one. SetParent keeps the parent link, the child
 * lists and the scene's root list in step, then reports any change in activity to the GameObject.
 * Calculations read localPosition rather than its backing field, because RectTransform overrides
 * it with a value derived from anchors.
 */
using System.Numerics;

namespace TavroParty.Engine.Objects;

/// <summary>
/// Position, rotation (degrees about the view axis) and scale of an object relative to its parent,
/// and the ordered list of its children. x, y are world units with y up; z orders depth (smaller is nearer).
/// </summary>
public class Transform
{
    /// <summary>
    /// List order is sibling order. A child in this list has its parentTransform pointing back
    /// here, and SetParent changes both sides together.
    /// </summary>
    private readonly List<Transform> children = new();
    private Vector3 localPos;
    internal Transform? parentTransform;

    public GameObject gameObject { get; internal set; } = null!;
    public Transform? parent => parentTransform;
    public int childCount => children.Count;
    public string name { get => gameObject.name; set => gameObject.name = value; }

    public virtual Vector3 localPosition { get => localPos; set => localPos = value; }
    /// <summary>Rotation about the view axis in degrees, counter-clockwise.</summary>
    public float localRotation;
    public Vector3 localScale = Vector3.One;

    public Transform GetChild(int index) => children[index];

    public IReadOnlyList<Transform> Children => children;

    /// <summary>
    /// A root takes its index from the scene's root list, or 0 when it has no scene.
    /// </summary>
    public int GetSiblingIndex() => parentTransform?.children.IndexOf(this) ?? (gameObject.scene?.IndexOfRoot(gameObject) ?? 0);

    public void SetSiblingIndex(int index)
    {
        if (parentTransform == null) { gameObject.scene?.SetRootIndex(gameObject, index); return; }
        var list = parentTransform.children;
        list.Remove(this);
        // The count is read after the removal, so the clamp allows the end position. Moving A to 2
        // in [A, B, C] leaves [B, C], inserts at 2 and gives [B, C, A].
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentTransform) return;
        // Walks up from the new parent before anything is changed, so a rejected move leaves the
        // tree as it was. Passing the transform itself is caught on the first step.
        for (var p = newParent; p != null; p = p.parentTransform)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{name}' under its own child '{newParent!.name}'.");
        // World placement and activity depend on the parent chain, so they must be read before the
        // link changes.
        var world = worldPositionStays ? position : default;
        var worldRot = worldPositionStays ? rotation : 0f;
        bool wasActive = gameObject.activeInHierarchy;
        if (parentTransform != null) parentTransform.children.Remove(this);
        else gameObject.scene?.RemoveRoot(gameObject);
        parentTransform = newParent;
        if (newParent != null)
        {
            newParent.children.Add(this);
            // The whole subtree moves to the new parent's scene. An object detached to null stays
            // in its scene and becomes a root there.
            if (newParent.gameObject.scene != gameObject.scene) gameObject.SetSceneRecursive(newParent.gameObject.scene);
        }
        else gameObject.scene?.AddRoot(gameObject);
        if (worldPositionStays)
        {
            // These setters now solve against the new parent. Local scale is left alone, so the
            // world scale can still change.
            position = world;
            rotation = worldRot;
        }
        // Moving an active object under an inactive parent turns true into false, and its
        // components are told they were deactivated.
        bool nowActive = gameObject.activeInHierarchy;
        if (wasActive != nowActive && gameObject.IsLive) gameObject.PropagateActiveChange(nowActive);
    }

    /// <summary>Finds a descendant by a path of names separated by "/", e.g. "Panel/Title".</summary>
    public Transform? Find(string path) => Find(path.AsSpan());

    /// <summary>
    /// Takes the first sibling whose name matches each segment exactly, and does not go back to try
    /// a later one. For "Panel/Title" the slash is at 5, so the segments are 0 to 5 and 6 to 11.
    /// </summary>
    internal Transform? Find(ReadOnlySpan<char> path)
    {
        var t = this;
        int start = 0;
        // The bound includes path.Length, so a trailing slash yields an empty last segment that
        // only a child with an empty name matches.
        while (start <= path.Length)
        {
            int found = path[start..].IndexOf('/');
            int slash = found < 0 ? -1 : start + found;
            int end = slash < 0 ? path.Length : slash;
            var segment = path.Slice(start, end - start);
            Transform? next = null;
            for (int i = 0; i < t.children.Count; i++)
                if (segment.SequenceEqual(t.children[i].name)) { next = t.children[i]; break; }
            if (next == null) return null;
            t = next;
            if (slash < 0) break;
            start = slash + 1;
        }
        return t;
    }

    public string GetPath() => parentTransform == null ? name : parentTransform.GetPath() + "/" + name;

    /// <summary>The local-to-parent matrix in the plane; depth is carried separately.</summary>
    public virtual Matrix3x2 LocalMatrix()
    {
        // Scale, then turn, then move, written out: the same numbers as multiplying the three matrices, with
        // no trigonometry for the unturned objects most sprites are (drawn every frame by the thousand).
        var p = localPosition;
        float sx = localScale.X, sy = localScale.Y;
        float c = 1f, s = 0f;
        if (localRotation != 0f)
        {
            var turn = Matrix3x2.CreateRotation(localRotation * (MathF.PI / 180f));
            c = turn.M11;
            s = turn.M12;
        }
        // Rows are the images of the local axes. With scale (2, 1) and a 90 degree turn, c is
        // about 0 and s is 1, so local (1, 0) lands at about (0, 2).
        return new Matrix3x2(sx * c, sx * s, -sy * s, sy * c, p.X, p.Y);
    }

    public Matrix3x2 LocalToWorld()
    {
        var m = LocalMatrix();
        // Own matrix first, then each parent's, because Vector2.Transform treats points as row
        // vectors; the reverse order would apply the parents first.
        for (var p = parentTransform; p != null; p = p.parentTransform) m *= p.LocalMatrix();
        return m;
    }

    public Vector3 position
    {
        get
        {
            var m = LocalToWorld();
            float z = localPosition.Z;
            // Depth is a plain sum up the chain, unaffected by scale or rotation.
            for (var p = parentTransform; p != null; p = p.parentTransform) z += p.localPosition.Z;
            return new Vector3(m.M31, m.M32, z);
        }
        set
        {
            if (parentTransform == null) { localPosition = value; return; }
            Matrix3x2.Invert(parentTransform.LocalToWorld(), out var inv);
            var local = Vector2.Transform(new Vector2(value.X, value.Y), inv);
            float pz = 0;
            for (var p = parentTransform; p != null; p = p.parentTransform) pz += p.localPosition.Z;
            // The setter subtracts the parents' summed depth: with parents at 3, a world z of 5 is
            // stored as 2.
            SetLocalFromParentSpace(new Vector3(local, value.Z - pz));
        }
    }

    /// <summary>Sets the position in the parent's space (for a UI element this moves its pivot there).</summary>
    protected virtual void SetLocalFromParentSpace(Vector3 local) => localPosition = local;

    /// <summary>World depth (z) without building the plane matrix.</summary>
    internal float WorldDepth()
    {
        float z = localPosition.Z;
        for (var p = parentTransform; p != null; p = p.parentTransform) z += p.localPosition.Z;
        return z;
    }

    /// <summary>World rotation in degrees.</summary>
    public float rotation
    {
        get
        {
            // Angles are summed without wrapping, so 350 under a parent at 20 reads as 370.
            float r = localRotation;
            for (var p = parentTransform; p != null; p = p.parentTransform) r += p.localRotation;
            return r;
        }
        set
        {
            float pr = 0;
            for (var p = parentTransform; p != null; p = p.parentTransform) pr += p.localRotation;
            localRotation = value - pr;
        }
    }

    public Vector3 lossyScale
    {
        get
        {
            var s = localScale;
            // Multiplies per axis and ignores rotation, so it is only approximate below a turned,
            // unevenly scaled chain. A child turned 90 degrees under scale (2, 1) reports (2, 1),
            // though its x axis really has length 1.
            for (var p = parentTransform; p != null; p = p.parentTransform) s *= p.localScale;
            return s;
        }
    }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, LocalToWorld());

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        Matrix3x2.Invert(LocalToWorld(), out var inv);
        return Vector2.Transform(world, inv);
    }

    /// <summary>
    /// Moves along the parent's axes, not this transform's own turned ones.
    /// </summary>
    public void Translate(Vector3 delta) => localPosition += delta;

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var p = this; p != null; p = p.parentTransform) if (p == other) return true;
        return false;
    }

    /// <summary>
    /// Changes only the list; the child's parentTransform still points here afterwards.
    /// </summary>
    internal void RemoveChildInternal(Transform child) => children.Remove(child);
}
