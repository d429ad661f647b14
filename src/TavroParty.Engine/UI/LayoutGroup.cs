using System.Numerics;
using TavroParty.Engine.Objects;

namespace TavroParty.Engine.UI;

/// <summary>
/// Places the active children of its element (rows, columns, a grid) inside its rectangle less
/// <see cref="padding"/>, aligned by <see cref="childAlignment"/>. With <see cref="fitContentWidth"/> or
/// <see cref="fitContentHeight"/> the element grows or shrinks to hold its children, which is what a scroll
/// list's content needs. Layout runs every frame just before drawing; <see cref="Layout"/> runs it at once.
/// Children are anchored at the group's top-left corner while it manages them.
/// </summary>
public abstract class LayoutGroup : Component
{
    public Insets padding;
    public Alignment childAlignment = Alignment.TopLeft;
    public bool fitContentWidth;
    public bool fitContentHeight;

    [NonCopied] internal int depth;
    [ThreadStatic] private static List<RectTransform>? childScratch;
    [ThreadStatic] private static List<Vector2>? sizeScratch;

    /// <summary>Lays the children out now (for code that reads their positions in the frame it built them).</summary>
    public void Layout()
    {
        if (transform is not RectTransform rt) return;
        var children = childScratch ??= new List<RectTransform>();
        var sizes = sizeScratch ??= new List<Vector2>();
        children.Clear();
        sizes.Clear();
        for (int i = 0; i < rt.childCount; i++)
        {
            if (rt.GetChild(i) is not RectTransform c || !c.gameObject.activeSelf) continue;
            var le = c.gameObject.GetComponent<LayoutElement>();
            if (le != null && le.enabled && le.ignoreLayout) continue;
            children.Add(c);
        }
        // Measured before the group resizes itself: a child still stretched over the group would change with it.
        for (int i = 0; i < children.Count; i++) sizes.Add(PreferredSize(children[i]));
        try { Arrange(rt, children, sizes); }
        finally { children.Clear(); sizes.Clear(); }
    }

    /// <summary>Places <paramref name="children"/>, whose sizes before this layout are <paramref name="sizes"/>.</summary>
    protected abstract void Arrange(RectTransform self, List<RectTransform> children, List<Vector2> sizes);

    protected override void OnEnable()
    {
        UIRuntime.Ensure();
        World.Current.GetSystem<UILayoutSystem>().Register(this);
    }

    protected override void OnDisable() => World.CurrentOrNull?.FindSystem<UILayoutSystem>()?.Unregister(this);

    /// <summary>The size the group gives a child: its layout element's preference, else its current size.</summary>
    protected static Vector2 PreferredSize(RectTransform child)
    {
        var size = child.size;
        var le = child.gameObject.GetComponent<LayoutElement>();
        if (le != null && le.enabled)
        {
            if (le.preferredWidth >= 0) size.X = le.preferredWidth;
            if (le.preferredHeight >= 0) size.Y = le.preferredHeight;
        }
        return size;
    }

    /// <summary>Puts a child with its top-left corner <paramref name="x"/> right of and <paramref name="y"/> below the group's top-left corner.</summary>
    protected static void Place(RectTransform child, float x, float y, float width, float height)
    {
        var corner = new Vector2(0f, 1f);
        child.anchorMin = corner;
        child.anchorMax = corner;
        child.sizeDelta = new Vector2(width, height);
        var p = child.pivot;
        child.anchoredPosition = new Vector2(x + p.X * width, -(y + (1f - p.Y) * height));
    }

    /// <summary>Resizes the group to hold its content on the axes it fits, keeping its anchors.</summary>
    protected void FitTo(RectTransform self, float contentWidth, float contentHeight)
    {
        if (!fitContentWidth && !fitContentHeight) return;
        var size = self.size;
        if (fitContentWidth) size.X = contentWidth + padding.Horizontal;
        if (fitContentHeight) size.Y = contentHeight + padding.Vertical;
        if (size != self.size) self.size = size;
    }
}
