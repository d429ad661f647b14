namespace TavroParty.Minigames.FoodOrNotFood;

/// <summary>What a gesture amounts to so far: a swipe, a tap (at the release only), or nothing yet.</summary>
public enum SwipeKind
{
    None = 0,
    Swipe = 1,
    Tap = 2,
}
