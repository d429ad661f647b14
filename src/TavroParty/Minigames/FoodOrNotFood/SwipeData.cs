using System.Numerics;

namespace TavroParty.Minigames.FoodOrNotFood;

/// <summary>
/// One swipe, in screen pixels: <see cref="StartPosition"/> is where the finger is now and
/// <see cref="EndPosition"/> where this stretch of the gesture began, so the aim runs from End towards Start.
/// </summary>
public readonly record struct SwipeData(Vector2 StartPosition, Vector2 EndPosition, SwipeDirection Direction);
