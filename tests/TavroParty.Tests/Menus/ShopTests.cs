/*
 * Buys bundles through the shop's own buttons and checks the wallet, the stored balance, the
 * pop-up, the sounds and the analytics events. OpenShop seeds both currencies and opens the tab,
 * and Buy brings a bundle's button into reach and taps it. The prices are tested at their edges,
 * and the remaining tests cover repeated taps, an unknown key and the animated counter.
 */
using TavroParty.Core;
using TavroParty.Menus;

namespace TavroParty.Tests.Menus;

/// <summary>The shop exchanges diamonds for bucks through its real buttons, and refuses what the player cannot pay.</summary>
public sealed class ShopTests : IDisposable
{
    private readonly MenuFixture game = new();

    public void Dispose() => game.Dispose();

    private const string Bundles = "Canvas/ShopScreen/BundleList/Content/";

    /// <summary>
    /// Bucks start at 100 unless told otherwise, so the expected balances are that plus the bundle:
    /// 100 + 1200 = 1300 for the small one.
    /// </summary>
    private void OpenShop(int diamonds, int bucks = 100)
    {
        game.Start(p => { p.SetPremiumCurrency(diamonds); p.SetStandardCurrency(bucks); });
        game.TapAndSettle("Canvas/BottomBar/ShopTab");
    }

    private void Buy(string bundle)
    {
        var shop = game.Screen<ShopScreen>();
        // Bring the bundle into view as a player would scroll to it.
        var item = game.Find(Bundles + "Bundle_" + bundle + "/BuyButton");
        // Position 0 is the end of the list. The frame stepped afterwards lets the scroll take
        // effect before the tap.
        if (bundle == "largeCashBundle") { shop.scrollView!.verticalNormalizedPosition = 0f; game.Host.Step(); }
        game.Tap(item);
    }

    /// <summary>
    /// Each bundle is tried with enough diamonds and with one too few. The large one costs 120, so
    /// 130 leaves 10 and 119 is refused with both balances untouched.
    /// </summary>
    [Theory]
    [InlineData("smallCashBundle", 5, 0, 1300, true)]
    [InlineData("smallCashBundle", 4, 4, 100, false)]
    [InlineData("mediumCashBundle", 28, 0, 7900, true)]
    [InlineData("mediumCashBundle", 27, 27, 100, false)]
    [InlineData("largeCashBundle", 130, 10, 36100, true)]
    [InlineData("largeCashBundle", 119, 119, 100, false)]
    public void Bundles_exchange_diamonds_for_bucks(string bundle, int diamonds, int diamondsAfter, int bucksAfter, bool bought)
    {
        OpenShop(diamonds);
        Buy(bundle);

        Assert.Equal(diamondsAfter, game.Wallet.GetPremiumCurrency());
        Assert.Equal(bucksAfter, game.Wallet.GetStandardCurrency());
        Assert.Equal(diamondsAfter, game.Game.Store.GetInt(Constants.Prefs.premiumCurrency));
        Assert.True(game.Popups.singleButtonPopup!.activeSelf);
        var expected = ShopBundle.Find(bundle)!;
        if (bought)
        {
            // Amounts show with thousands separators: "1,200 Bucks Added!".
            Assert.Equal(CurrencyFormat.Format(expected.bucks) + ShopScreen.BucksAddedText, game.Popups.singleButtonTitle!.text);
            if (expected.bucks >= 1000) Assert.Contains(",", game.Popups.singleButtonTitle.text);
            Assert.Contains(expected.analyticsEvent, game.Events);
            Assert.Contains(MenuSounds.IAPBought, game.Sounds);
        }
        else
        {
            Assert.Equal(ShopScreen.NotEnoughDiamondsText, game.Popups.singleButtonTitle!.text);
            Assert.DoesNotContain(expected.analyticsEvent, game.Events);
            Assert.Contains(MenuSounds.GenericCalloutsBad, game.Sounds);
        }
        Assert.Contains(Constants.AnalyticEvents.ShopVisited, game.Events);
    }

    [Fact]
    public void A_double_tap_on_a_bundle_buys_it_once()
    {
        OpenShop(50);
        var button = game.Find(Bundles + "Bundle_smallCashBundle/BuyButton");
        game.Tap(button);
        // The second tap comes while the first purchase's message is open and must not pay again:
        // 50 becomes 45, not 40.
        game.Tap(button);
        Assert.Equal(45, game.Wallet.GetPremiumCurrency());
        Assert.Equal(1300, game.Wallet.GetStandardCurrency());

        // Closing the message and tapping again is a second purchase.
        game.Tap("PopupCanvas/SingleButtonPopup/CardHolder/Button");
        game.Host.Run(0.2f);
        game.Tap(button);
        Assert.Equal(40, game.Wallet.GetPremiumCurrency());
    }

    [Fact]
    public void An_unknown_bundle_key_changes_nothing()
    {
        OpenShop(200);
        // The handler is called directly because no button carries this key. With 200 diamonds
        // every bundle tested above is affordable, so a lack of money cannot be what stops it.
        game.Screen<ShopScreen>().Item_OnSoftItemPressed("hugeCashBundle");
        Assert.Equal(200, game.Wallet.GetPremiumCurrency());
        Assert.False(game.Popups.isAnyPopupShown);
    }

    [Fact]
    public void The_bucks_counter_counts_up_to_the_new_balance()
    {
        OpenShop(5);
        Buy("smallCashBundle");
        var hud = Engine.Objects.GameObject.FindObjectOfType<HUDManager>()!;
        // The wallet has already changed; only the number shown is animated, from 100 to 1300.
        // Running 3.1 seconds is enough for it to arrive.
        Assert.True(hud.canLerpCash);
        Assert.Equal((100, 1300), (hud.cashLerpFrom, hud.cashLerpTo));
        game.Host.Run(3.1f);
        Assert.Equal(1300, hud.shownCash);
        Assert.Equal("0", hud.diamondsText!.text);
    }
}
