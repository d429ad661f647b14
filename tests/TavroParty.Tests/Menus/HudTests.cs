/*
 * Reads the HUD's labels and rank bar after starting the game with a prepared profile, and taps
 * its shop buttons. The bucks count-up is followed by stepping the host's simulated frames, so the
 * value at a given moment can be stated exactly.
 */
using TavroParty.Core;
using TavroParty.Menus;

namespace TavroParty.Tests.Menus;

/// <summary>The HUD's counters: the bucks count-up, the rank and its bar, and the shop buttons.</summary>
public sealed class HudTests : IDisposable
{
    private readonly MenuFixture game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Searched for on each use, so the game has to be started first.
    /// </summary>
    private HUDManager Hud => Engine.Objects.GameObject.FindObjectOfType<HUDManager>()!;

    [Fact]
    public void Counts_bucks_up_over_three_seconds_and_holds_the_end()
    {
        game.Start(p => p.SetStandardCurrency(1234567));
        // The expected text is formatted with the current culture, so the test does not depend on
        // the machine's separators.
        Assert.Equal(1234567.ToString("#,###0", System.Globalization.CultureInfo.CurrentCulture), Hud.cashText!.text);

        Hud.UpdateCash(100, 600);
        game.Host.Step();
        // One frame adds 500 / 180, about 2.8 bucks, and the whole number shown may still be the
        // start.
        Assert.InRange(Hud.shownCash, 100, 102);
        // The frame already stepped is taken off, so 1.5 of 3 seconds have passed: 100 + 500 / 2 =
        // 350.
        game.Host.Run(1.5f - 1f / 60f);
        Assert.Equal(350, Hud.shownCash);
        game.Host.Run(1.5f);
        Assert.Equal(600, Hud.shownCash);
        game.Host.Run(1f);
        Assert.Equal(600, Hud.shownCash);

        // A second count restarts from its own start.
        Hud.UpdateCash(1000, 2000);
        game.Host.Step();
        Assert.InRange(Hud.shownCash, 1000, 1010);
    }

    /// <summary>
    /// The first rank takes 250 points: 249 nearly fill the bar, and 250 give rank 2 with an empty
    /// one. The largest int checks that the rank stops at 100, also with an empty bar.
    /// </summary>
    [Theory]
    [InlineData(0, "1", 0f)]
    [InlineData(249, "1", 249f / 250f)]
    [InlineData(250, "2", 0f)]
    [InlineData(int.MaxValue, "100", 0f)]
    public void Rank_label_and_bar(int xp, string rank, float fill)
    {
        game.Start(p => p.SetPlayerXP(xp));
        Assert.Equal(rank, Hud.rankText!.text);
        Assert.Equal(fill, Hud.xpProgressBar!.fillAmount, 4);
    }

    [Fact]
    public void Labels_fit_themselves_on_the_main_menu_and_show_diamonds()
    {
        game.Start(p => p.SetPremiumCurrency(1500));
        Assert.True(Hud.cashText!.autoSize);
        Assert.Equal(30f, Hud.cashText.minSize);
        Assert.Equal(55f, Hud.cashText.maxSize);
        Assert.Equal(1500.ToString("#,###0", System.Globalization.CultureInfo.CurrentCulture), Hud.diamondsText!.text);
    }

    [Fact]
    public void More_currency_buttons_open_the_shop_at_its_end_and_scroll_an_open_shop_there()
    {
        game.Start();
        game.TapAndSettle("Canvas/HUD/Diamonds/MoreDiamonds");
        Assert.Equal(MenuType.ShopScreen, game.Menus.GetMenuType());
        var shop = game.Screen<ShopScreen>();
        Assert.Equal(0f, shop.scrollView!.verticalNormalizedPosition, 2);

        // Position 1 is the start of the list and 0 its end, so the list is moved away first to
        // give the button something to scroll.
        shop.scrollView.verticalNormalizedPosition = 1f;
        game.Tap("Canvas/HUD/Bucks/MoreBucks");
        game.Host.Run(0.4f);
        Assert.Equal(0f, shop.scrollView.verticalNormalizedPosition, 2);
        // A single shop entry shows that the second button scrolled the open shop and did not push
        // another.
        Assert.Equal(new[] { MenuType.MainMenuScreen, MenuType.ShopScreen }, game.Stack);

        // From the Shop tab the list opens at its start.
        game.PressBack();
        game.TapAndSettle("Canvas/BottomBar/ShopTab");
        Assert.Equal(1f, shop.scrollView.verticalNormalizedPosition, 2);
    }
}
