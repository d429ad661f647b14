namespace TavroParty.Engine.Animation;

/// <summary>How a key moves to the next one: straight, holding its value until the next key, or along an <see cref="Ease"/> curve.</summary>
public enum KeyInterpolation { Linear, Step, Eased }
