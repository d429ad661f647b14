namespace TavroParty.Framework;

/// <summary>The continue offer of <see cref="MinigameUIController"/> (Food or Not Food); its events always carry FoodOrNotFood.</summary>
public sealed class BonusTimeScreen : BonusOffer
{
    public MinigameUIController? minigameUIController;

    protected override IRoundScreenFlow? Flow => minigameUIController;

    protected override MiniGame AnalyticsMiniGame => MiniGame.FoodOrNotFood;
}
