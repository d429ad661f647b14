/*
 * Maps a minigame to its instruction sentence with one switch; a value without its own arm falls
 * through to the food-swiping text, so a new minigame needs an arm here.
 */
namespace TavroParty.Framework;

/// <summary>How to play each minigame, as the instructions screen tells it.</summary>
public static class RoundInstructions
{
    public static string For(MiniGame game) => game switch
    {
        MiniGame.FloorIsLava => "Tap to hop one or two pieces of furniture. Don't touch the lava! Gold watches give you more time.",
        MiniGame.RiskyRiver => "Swipe to switch lanes and dodge the animals. Grab the power ring to zap them! Gold watches give you more time.",
        _ => "Swipe food into your mouth and everything else away! Gold watches give you more time.",
    };
}
