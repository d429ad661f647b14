namespace TavroParty.Framework;

/// <summary>The continue offer of <see cref="MiniGameUI"/>; its events carry the round screen's minigame.</summary>
public sealed class BonusTime : BonusOffer
{
    public MiniGameUI? gameplayUIController;

    protected override IRoundScreenFlow? Flow => gameplayUIController;

    protected override MiniGame AnalyticsMiniGame => gameplayUIController?.GetMiniGame() ?? MiniGame.RiskyRiver;
}
