using System.Numerics;
using TavroParty.Engine.Objects;

namespace TavroParty.Minigames.FoodOrNotFood;

/// <summary>
/// The copies of one template: a hidden copy is taken, put back to the template's place, size, turn and
/// settings, and shown; a new copy is made only when none waits. Copies that have done their turn wait hidden.
/// </summary>
public sealed class FONPool<T> where T : Component, IFONPooled
{
    private readonly List<T> idle = new();
    // Copies made ahead, before play, and never shown yet: taken as a new copy would be made.
    private readonly List<T> fresh = new();
    private GameObject? holder;

    public FONPool(GameObject template) => Template = template;

    public GameObject Template { get; }

    /// <summary>Copies waiting to be shown again.</summary>
    public int idleCount => idle.Count;

    /// <summary>Copies made ahead and not shown yet.</summary>
    public int freshCount => fresh.Count;

    /// <summary>
    /// Makes copies ahead until <paramref name="count"/> wait, so the round's first outcomes copy no
    /// templates during play. They sleep under a hidden holder and wake when first taken, as a new copy would.
    /// </summary>
    public void Prewarm(int count)
    {
        if (idle.Capacity < count * 2) idle.Capacity = count * 2;
        while (fresh.Count + idle.Count < count)
        {
            if (holder == null || holder.IsDestroyed)
            {
                holder = new GameObject("Kept " + Template.name);
                holder.SetActive(false);
            }
            var copy = GameObject.Instantiate(Template, holder.transform);
            var made = copy.GetComponent<T>();
            if (made == null) { GameObject.Destroy(copy); return; }
            Adopt(made);
            fresh.Add(made);
        }
    }

    /// <summary>A copy placed at <paramref name="position"/> (world) with no parent.</summary>
    public T? Take(Vector3 position) => Take(null, position, true);

    /// <summary>A copy under <paramref name="parent"/> at the template's own place.</summary>
    public T? Take(Transform parent) => Take(parent, default, false);

    private T? Take(Transform? parent, Vector3 position, bool placed)
    {
        T? part = null;
        while (idle.Count > 0 && part == null)
        {
            var c = idle[idle.Count - 1];
            idle.RemoveAt(idle.Count - 1);
            if (!c.IsDestroyed && !c.gameObject.IsDestroyed) part = c;
        }
        while (part == null && fresh.Count > 0)
        {
            var c = fresh[fresh.Count - 1];
            fresh.RemoveAt(fresh.Count - 1);
            if (c.IsDestroyed || c.gameObject.IsDestroyed) continue;
            // Placed before it wakes, as a new copy is.
            var t = c.gameObject.transform;
            if (placed)
            {
                t.position = position;
                t.SetParent(parent, true);
            }
            else t.SetParent(parent, false);
            if (t.parent != null) t.SetAsLastSibling();
            c.gameObject.SetActive(true);
            return c;
        }
        if (part == null)
        {
            var copy = placed ? GameObject.Instantiate(Template, position, parent) : GameObject.Instantiate(Template, parent);
            var made = copy.GetComponent<T>();
            if (made == null) return null;
            Adopt(made);
            copy.SetActive(true);
            return made;
        }
        var go = part.gameObject;
        if (parent != null && go.transform.parent != parent) go.transform.SetParent(parent, false);
        CopyPlacement(Template.transform, go.transform);
        if (placed) go.transform.position = position;
        // A fresh copy is the last child of its parent, so it draws over what came before it.
        if (go.transform.parent != null) go.transform.SetAsLastSibling();
        part.ResetForUse();
        go.SetActive(true);
        return part;
    }

    private void Adopt(T part)
    {
        if (part is FONSmokeController s) s.pool = this as FONPool<FONSmokeController>;
        else if (part is OnScreenPoints p) p.pool = this as FONPool<OnScreenPoints>;
        else if (part is FONFoodItem f) f.pool = this as FONPool<FONFoodItem>;
    }

    private static void CopyPlacement(Transform from, Transform to)
    {
        if (from is RectTransform f && to is RectTransform t)
        {
            t.anchorMin = f.anchorMin;
            t.anchorMax = f.anchorMax;
            t.pivot = f.pivot;
            t.anchoredPosition = f.anchoredPosition;
            t.sizeDelta = f.sizeDelta;
            t.anchoredZ = f.anchoredZ;
        }
        else to.localPosition = from.localPosition;
        to.localRotation = from.localRotation;
        to.localScale = from.localScale;
    }

    /// <summary>Hides a copy whose turn is over and keeps it for the next take.</summary>
    internal void Keep(T part)
    {
        if (part.IsDestroyed || part.gameObject.IsDestroyed) return;
        part.gameObject.SetActive(false);
        idle.Add(part);
    }
}
