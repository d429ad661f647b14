/*
 * Copies a tree in two passes. CopyTree first builds objects, transforms and components under a
 * dormant root, recording each source with its copy in one shared map. CollectPairs then matches
 * the components, so that CopyFrom can fill in settings once the map is complete. Only after that
 * does Clone wake the root.
 */
namespace TavroParty.Engine.Objects;

/// <summary>Deep copies of object trees: every object, its transform values and its components' settings.</summary>
internal static class Cloner
{
    public static GameObject Clone(GameObject template, Transform? parent)
    {
        // Keyed by identity, so a component type that overrides Equals cannot merge two sources.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var world = World.Current;
        // Build the copy dormant, then wake it as a whole, so components see a complete tree in Awake.
        var root = CopyTree(template, parent, map, world);
        var pairs = new List<(Component src, Component dst)>();
        CollectPairs(template, map, pairs);
        // A reference into the template becomes its copy, and any other is kept: a template's
        // child maps to the copied child, an outside object stays shared.
        object? Remap(object? o) => o != null && map.TryGetValue(o, out var c) ? c : o;
        foreach (var (src, dst) in pairs) dst.CopyFrom(src, Remap);
        root.Dormant = false;
        if (root.IsLive && root.activeInHierarchy) root.PropagateActiveChange(true);
        return root;
    }

    private static GameObject CopyTree(GameObject src, Transform? parent, Dictionary<object, object> map, World world)
    {
        var t = src.transform is RectTransform srt
            ? new RectTransform { anchorMin = srt.anchorMin, anchorMax = srt.anchorMax, pivot = srt.pivot, anchoredPosition = srt.anchoredPosition, sizeDelta = srt.sizeDelta, anchoredZ = srt.anchoredZ }
            : new Transform { localPosition = src.transform.localPosition };
        t.localRotation = src.transform.localRotation;
        t.localScale = src.transform.localScale;
        var copy = new GameObject(src.name, t, null) { tag = src.tag, layer = src.layer };
        // Set before the SetActive, SetParent and AddComponent calls below, so they act on a
        // dormant object.
        copy.Dormant = true;
        if (!src.activeSelf) copy.SetActive(false);
        map[src] = copy;
        map[src.transform] = copy.transform;
        if (parent != null) copy.transform.SetParent(parent, false);
        foreach (var c in src.Components)
        {
            // Stays out of the map too, so CollectPairs finds no pair for it.
            if (c.IsDestroyed) continue;
            // Needs a public parameterless constructor on the component type, or this throws.
            var dc = (Component)Activator.CreateInstance(c.GetType())!;
            copy.AddComponent(dc);
            dc.enabledRaw = c.enabled;
            map[c] = dc;
        }
        for (int i = 0; i < src.transform.childCount; i++)
        {
            var child = CopyTree(src.transform.GetChild(i).gameObject, copy.transform, map, world);
            // Clears only the child's own flag; the root stays dormant until Clone has copied the
            // settings.
            child.Dormant = false;
        }
        return copy;
    }

    private static void CollectPairs(GameObject src, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        foreach (var c in src.Components)
            if (map.TryGetValue(c, out var d)) pairs.Add((c, (Component)d));
        for (int i = 0; i < src.transform.childCount; i++) CollectPairs(src.transform.GetChild(i).gameObject, map, pairs);
    }
}
