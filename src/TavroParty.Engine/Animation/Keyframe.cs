namespace TavroParty.Engine.Animation;

/// <summary>A number at a time in a clip, and how it moves on to the next key.</summary>
public readonly record struct Keyframe(float time, float value, KeyInterpolation interpolation = KeyInterpolation.Linear, Ease ease = Ease.Linear)
{
    public static Keyframe Linear(float time, float value) => new(time, value);
    public static Keyframe Stepped(float time, float value) => new(time, value, KeyInterpolation.Step);
    public static Keyframe Eased(float time, float value, Ease ease) => new(time, value, KeyInterpolation.Eased, ease);
}
