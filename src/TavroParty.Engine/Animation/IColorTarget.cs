namespace TavroParty.Engine.Animation;

/// <summary>Something with a tint that clips and fades can drive, such as a sprite or an image.</summary>
public interface IColorTarget
{
    Color color { get; set; }
}
