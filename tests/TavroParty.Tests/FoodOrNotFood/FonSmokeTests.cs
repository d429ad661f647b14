/*
 * Starts a round through the fixture, which opens paused, then feeds one food item and checks that
 * the score rises above zero.
 */
using TavroParty.Minigames.FoodOrNotFood;

namespace TavroParty.Tests.FoodOrNotFood;

public class FonSmokeTests
{
    [Fact]
    public void Scene_builds_and_a_food_can_be_fed()
    {
        using var f = new FonFixture();
        Assert.True(f.Controller.isPaused);
        f.StartPlay();
        var item = f.Place(ItemType.food, 0);
        f.Feed(item);
        f.UntilGone(item);
        Assert.True(f.Controller.score > 0);
    }
}
