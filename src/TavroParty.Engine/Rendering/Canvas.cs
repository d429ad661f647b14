using TavroParty.Engine.Objects;

namespace TavroParty.Engine.Rendering;

/// <summary>
/// The root of a user-interface tree, laid out in the 1080 × 1920 reference space and drawn over the world
/// in tree order (a later sibling draws on top). Canvases draw by <see cref="sortingOrder"/>.
/// </summary>
public sealed class Canvas : Component
{
    public int sortingOrder;

    protected override void Awake()
    {
        if (gameObject.transform is RectTransform rt && rt.parent == null) rt.Stretch();
    }

    protected override void OnEnable() => World.Current.Rendering.RegisterCanvas(this);
    protected override void OnDisable() => World.Current.Rendering.UnregisterCanvas(this);
}

/// <summary>A component that wraps the drawing of its object's children, such as a clipping mask.</summary>
public interface ICanvasChildrenScope
{
    void BeginChildren(DrawContext ctx);
    void EndChildren(DrawContext ctx);
}

/// <summary>A component that fades or hides its subtree while drawing.</summary>
public interface ICanvasAlpha
{
    float alpha { get; }
}
