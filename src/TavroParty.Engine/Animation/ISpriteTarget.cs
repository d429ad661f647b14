namespace TavroParty.Engine.Animation;

/// <summary>
/// A renderer whose picture a clip can swap. The key carries the picture as an object so the animation
/// layer needs no renderer types; the renderer takes it as its own sprite type (null clears it).
/// </summary>
public interface ISpriteTarget
{
    void ApplySprite(object? sprite);
}
