namespace TavroParty.Engine.Animation;

/// <summary>Something with an opacity 0..1 that fades can drive, such as a group fading a whole panel.</summary>
public interface IAlphaTarget
{
    float alpha { get; set; }
}
