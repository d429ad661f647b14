namespace TavroParty.Engine.Animation;

/// <summary>A colour at a time in a clip, and how it moves on to the next key.</summary>
public readonly record struct ColorKeyframe(float time, Color value, KeyInterpolation interpolation = KeyInterpolation.Linear, Ease ease = Ease.Linear);
