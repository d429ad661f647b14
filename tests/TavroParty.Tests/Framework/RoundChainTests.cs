using TavroParty.Core;
using TavroParty.Framework;
using TavroParty.Tests.Support;

namespace TavroParty.Tests.Framework;

/// <summary>Whole rounds through the real screens, driven by taps on the real buttons.</summary>
public class RoundChainTests
{
    [Fact]
    public void A_first_round_from_instructions_to_end_screen_books_everything_once()
    {
        using var f = new RoundFixture();
        Assert.Equal(GameUIState.pregame, f.UI.currentUIState);
        Assert.True(f.Screens.preGameScreen.gameObject.activeInHierarchy);

        f.StartPlay();
        f.PlayUntilTimeIsUp(points: 20000);
        Assert.Equal(GameUIState.showBonusScreen, f.UI.currentUIState);
        Assert.True(f.Screens.watchVideoButton.gameObject.activeInHierarchy);
        Assert.False(f.Screens.useDiamondButton.gameObject.activeInHierarchy);

        f.Tap(f.Screens.noThanksButton);
        Assert.Equal(GameUIState.showScoreReveal, f.UI.currentUIState);
        Assert.True(f.Host.RunUntil(() => f.Screens.scoreReveal.verdict != ScoreVerdict.None, 10f));
        Assert.Equal(ScoreVerdict.Average, f.Screens.scoreReveal.verdict);
        Assert.Equal(350, f.Profile.GetPlayerXP());

        f.Tap(f.Screens.scoreRevealNextButton);
        Assert.True(f.Screens.levelUpPopup.gameObject.activeInHierarchy);
        f.Tap(f.Screens.levelUpAwesomeButton);
        f.Tap(f.Screens.levelUpCollectCashButton);
        Assert.True(f.Host.RunUntil(() => f.Screens.levelUpCollectDiamondsButton.gameObject.activeInHierarchy, 15f));
        f.Tap(f.Screens.levelUpCollectDiamondsButton);
        Assert.True(f.Host.RunUntil(() => f.Screens.earnResourcesScreen.gameObject.activeInHierarchy, 15f));
        f.Tap(f.Screens.collectButton);
        Assert.True(f.Host.RunUntil(() => f.Screens.endScreen.activeInHierarchy, 15f));

        Assert.Equal(20000, f.Profile.GetMinigameScore(MiniGame.RiskyRiver));
        Assert.Equal(0, f.Profile.GetMinigameStars(MiniGame.RiskyRiver));
        Assert.Equal(1, f.Profile.GetMinigameSessionsCount(MiniGame.RiskyRiver));
        Assert.Equal(100 + 100 + 34, f.Wallet.GetStandardCurrency());
        Assert.Equal(1, f.Wallet.GetPremiumCurrency());
    }
}
