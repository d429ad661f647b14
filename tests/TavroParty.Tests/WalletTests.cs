/*
 * Checks how CurrencyManager changes, stores and announces two balances, and how CurrencyFormat
 * prints an amount. xUnit builds a new instance for each test case, so the constructor launches a
 * game each time and every case starts from 100 of the standard currency and none of the premium
 * one. The handlers count notices from the manager's static events, and Dispose takes them off
 * again.
 */
using System.Globalization;
using TavroParty.Core;
using TavroParty.Tests.Support;

namespace TavroParty.Tests;

public class WalletTests : IDisposable
{
    private readonly GameFixture game = new();
    private readonly CurrencyManager wallet;
    private int bucksNotices, diamondNotices;

    public WalletTests()
    {
        wallet = game.Launch().currencyManager;
        // Subscribing only after the launch keeps start-up notices out of the counts, so both
        // begin at zero.
        CurrencyManager.standardCurrencyPotentiallyUpdatedEvent += OnBucks;
        CurrencyManager.premiumCurrencyPotentiallyUpdatedEvent += OnDiamonds;
    }

    public void Dispose()
    {
        // The events are static and outlive this instance; a handler left on would keep it alive
        // and go on counting during later tests.
        CurrencyManager.standardCurrencyPotentiallyUpdatedEvent -= OnBucks;
        CurrencyManager.premiumCurrencyPotentiallyUpdatedEvent -= OnDiamonds;
    }

    private void OnBucks() => bucksNotices++;
    private void OnDiamonds() => diamondNotices++;

    [Fact]
    public void Every_change_writes_the_profile_and_the_store_and_notifies_even_for_zero()
    {
        // Adding zero still raises a notice, so the add of 250 below brings the count to 2.
        wallet.AddStandardCurrency(0);
        Assert.Equal((1, 0), (bucksNotices, diamondNotices));

        wallet.AddStandardCurrency(250);
        wallet.AddPremiumCurrency(3);
        Assert.Equal(350, wallet.GetStandardCurrency());
        Assert.Equal(350, game.Profile.GetStandardCurrency());
        Assert.Equal(350, game.Store.GetInt(Constants.Prefs.standardCurrency));
        Assert.Equal(3, game.Store.GetInt(Constants.Prefs.premiumCurrency));
        Assert.Equal((2, 1), (bucksNotices, diamondNotices));

        wallet.SetPremiumCurrency(10);
        Assert.Equal(10, wallet.GetPremiumCurrency());
        Assert.Equal(2, diamondNotices);
    }

    [Fact]
    public void A_spend_within_the_balance_is_taken()
    {
        Assert.True(wallet.DeductStandardCurrency(100));
        Assert.Equal(0, wallet.GetStandardCurrency());
        Assert.Equal(1, bucksNotices);

        wallet.AddPremiumCurrency(1);
        Assert.True(wallet.DeductPremiumCurrency(1));
        Assert.Equal(0, game.Store.GetInt(Constants.Prefs.premiumCurrency));
    }

    [Theory]
    [InlineData(101)]
    [InlineData(-5)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void A_negative_spend_or_one_above_the_balance_is_refused_and_changes_nothing(int amount)
    {
        Assert.False(wallet.DeductStandardCurrency(amount));
        // The premium balance is 0, so 1 is already too much; the -5 row tries a negative spend on
        // this currency too.
        Assert.False(wallet.DeductPremiumCurrency(amount == -5 ? -5 : 1));

        Assert.Equal(100, wallet.GetStandardCurrency());
        // The opening 100 has no key in the store, so a missing key shows that the refusal wrote
        // nothing.
        Assert.False(game.Store.HasKey(Constants.Prefs.standardCurrency));
        Assert.False(game.Store.HasKey(Constants.Prefs.premiumCurrency));
        Assert.Equal(0, wallet.GetPremiumCurrency());
        Assert.Equal((0, 0), (bucksNotices, diamondNotices));
    }

    [Fact]
    public void Adding_is_a_plain_sum_and_may_go_negative()
    {
        wallet.AddStandardCurrency(-150);
        Assert.Equal(-50, wallet.GetStandardCurrency());
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(7, "7")]
    [InlineData(999, "999")]
    [InlineData(1000, "1,000")]
    [InlineData(1234567, "1,234,567")]
    [InlineData(-1500, "-1,500")]
    [InlineData(int.MinValue, "-2,147,483,648")]
    public void Amounts_show_with_group_separators(int amount, string text) =>
        Assert.Equal(text, CurrencyFormat.Format(amount, CultureInfo.GetCultureInfo("en-US")));

    [Fact]
    public void The_format_follows_the_locales_separator()
    {
        Assert.Equal("1.234.567", CurrencyFormat.Format(1234567, CultureInfo.GetCultureInfo("de-DE")));
        var before = CultureInfo.CurrentCulture;
        try
        {
            // The overload without a culture reads the current one, so it is set here and put back
            // even if the assertion fails.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
            Assert.Equal("12,345", CurrencyFormat.Format(12345));
        }
        finally { CultureInfo.CurrentCulture = before; }
    }
}
