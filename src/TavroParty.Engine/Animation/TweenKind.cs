/*
 * Selects what TweenSystem.Begin captures and what Apply writes for a tween.
 */
namespace TavroParty.Engine.Animation;

internal enum TweenKind { Move, MoveLocal, MoveBy, Scale, Rotate, FadeColor, FadeAlpha, Tint, Value, Anchored }
