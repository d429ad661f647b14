namespace TavroParty.Engine.Animation;

/// <summary>The number a float track drives on its target object.</summary>
public enum AnimatedProperty
{
    LocalPositionX,
    LocalPositionY,
    LocalPositionZ,
    /// <summary>Degrees, counter-clockwise.</summary>
    LocalRotation,
    LocalScaleX,
    LocalScaleY,
    /// <summary>A user-interface element's anchored position.</summary>
    AnchoredPositionX,
    AnchoredPositionY,
    /// <summary>The opacity of the object's <see cref="IAlphaTarget"/>, else the alpha of its <see cref="IColorTarget"/>.</summary>
    Alpha,
}
