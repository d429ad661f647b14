using TavroParty.Engine.Objects;

namespace TavroParty.Engine.Rendering;

/// <summary>
/// Something that draws. A world renderer draws through the camera, ordered by sorting layer, sorting
/// order, then depth (far first); a canvas renderer (<see cref="drawsOnCanvas"/>) draws in tree order under its canvas.
/// </summary>
public abstract class Renderer : Component
{
    public int sortingLayer;
    public int sortingOrder;
    internal int registrationOrder;
    internal float sortDepth;
    private bool registered;

    /// <summary>True for user-interface graphics, drawn by their canvas rather than the camera.</summary>
    public virtual bool drawsOnCanvas => false;

    public abstract void Draw(DrawContext ctx);

    protected override void OnEnable()
    {
        if (!drawsOnCanvas && !registered) { World.Current.Rendering.Register(this); registered = true; }
    }

    protected override void OnDisable()
    {
        if (registered) { World.Current.Rendering.Unregister(this); registered = false; }
    }
}
