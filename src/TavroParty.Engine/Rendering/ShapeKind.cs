namespace TavroParty.Engine.Rendering;

/// <summary>The outline a <see cref="ShapeRenderer"/> fills.</summary>
public enum ShapeKind
{
    Rectangle,
    RoundedRectangle,
    /// <summary>A circle when the size is square.</summary>
    Ellipse,
    /// <summary>An ellipse's band of <see cref="ShapeRenderer.thickness"/> from its edge inwards.</summary>
    Ring,
    /// <summary>Any simple polygon given by <see cref="ShapeRenderer.points"/> (convex or not).</summary>
    Polygon,
}
