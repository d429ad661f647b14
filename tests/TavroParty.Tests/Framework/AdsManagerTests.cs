/*
 * Drives the rewarded-video code through a whole round fixture, with simulated time moved on by
 * the host's Step and Run. A request goes in through ShowAd, the network object puts a
 * SponsorBreak view on screen, and the result comes back through the static AdCompleted event as
 * true or false. Settings passed as JSON decide whether a video is available, and a preference
 * store can be filled beforehand to test consent. The last test needs no round and checks only how
 * those settings are parsed.
 */
using TavroParty.Core;
using TavroParty.Engine.Storage;
using TavroParty.Services;
using TavroParty.Tests.Support;

namespace TavroParty.Tests.Framework;

/// <summary>The rewarded-video facade over our own sponsor breaks.</summary>
public class AdsManagerTests
{
    /// <summary>
    /// Subscribes a fresh list to the static completion event and returns it. Call it before
    /// ShowAd, since a completion raised earlier is not recorded; calling it twice gives two
    /// independent listeners.
    /// </summary>
    private static List<bool> Completions()
    {
        var list = new List<bool>();
        AdsManager.AdCompleted += list.Add;
        return list;
    }

    [Theory]
    [InlineData(AdKind.Interstitial)]
    [InlineData(AdKind.Banner)]
    public void Other_ad_kinds_show_nothing_and_raise_nothing(string kind)
    {
        using var f = new RoundFixture();
        var completions = Completions();
        Assert.False(f.Ads.IsAdLoaded(kind));
        f.Ads.ShowAd(kind, AdPlacement.DefaultInterstitial);
        f.Host.Step();
        Assert.False(f.Ads.isVideoShowing);
        Assert.Empty(completions);
        Assert.Empty(Engine.Objects.GameObject.FindObjectsOfType<SponsorBreak>());
    }

    /// <summary>
    /// No Step or Run comes between the request and the check, so the completion has to be raised
    /// synchronously inside ShowAd.
    /// </summary>
    [Fact]
    public void With_the_test_switch_a_request_succeeds_within_the_call()
    {
        using var f = new RoundFixture();
        var completions = Completions();
        f.Ads.debugNoAds = true;
        f.Ads.ShowAd(AdKind.RewardedVideo, AdPlacement.Continue);
        Assert.Equal(new[] { true }, completions);
    }

    /// <summary>
    /// The two waits bracket the default break: nothing is reported after 4.9 seconds, and by 5.9
    /// seconds both lists hold exactly one true. No further video counts as loaded while one is on
    /// screen.
    /// </summary>
    [Fact]
    public void Every_listener_hears_every_completion_and_a_break_watched_to_the_end_reports_true()
    {
        using var f = new RoundFixture();
        var first = Completions();
        var second = Completions();
        f.Ads.ShowAd(AdKind.RewardedVideo, AdPlacement.CashCustom);
        Assert.True(f.Ads.isVideoShowing);
        Assert.False(f.Ads.IsAdLoaded(AdKind.RewardedVideo));
        Assert.Contains("RewardedAd_CustomizationScreen", f.EventNames);
        f.Host.Run(4.9f);
        Assert.Empty(first);
        f.Host.Run(1f);
        Assert.Equal(new[] { true }, first);
        Assert.Equal(new[] { true }, second);
        Assert.True(f.Ads.rewardedVideoSuccess);
        Assert.True(f.Ads.IsAdLoaded(AdKind.RewardedVideo));
    }

    /// <summary>
    /// The figures fit a five-second break: after 1.5 seconds 3.5 remain, which the label rounds up
    /// to 4 and the ring shows as 3.5 / 5 = 0.7. Closing raises a false completion rather than
    /// staying silent.
    /// </summary>
    [Fact]
    public void A_break_closed_early_reports_false_and_shows_its_countdown_until_then()
    {
        using var f = new RoundFixture();
        var completions = Completions();
        f.Ads.ShowAd(AdKind.RewardedVideo, AdPlacement.Continue);
        var view = ((SponsorBreakNetwork)f.Ads.network!).currentBreak!;
        f.Host.Run(1.5f);
        Assert.Equal("4", view.countdownText!.text);
        Assert.InRange(view.countdownRing!.fillAmount, 0.65f, 0.75f);
        f.Host.Tap(view.closeButton!.gameObject);
        Assert.Equal(new[] { false }, completions);
        Assert.False(f.Ads.rewardedVideoSuccess);
    }

    [Fact]
    public void A_break_stands_still_while_the_game_is_in_the_background()
    {
        using var f = new RoundFixture();
        f.Ads.ShowAd(AdKind.RewardedVideo, AdPlacement.Continue);
        var view = ((SponsorBreakNetwork)f.Ads.network!).currentBreak!;
        f.Host.Run(1f);
        f.Host.World.SetFocus(false);
        // Read after focus is lost, so the exact comparison below shows that not even one frame of
        // the three seconds was counted.
        float left = view.remaining;
        f.Host.Run(3f);
        Assert.Equal(left, view.remaining);
        f.Host.World.SetFocus(true);
        f.Host.Run(1f);
        Assert.True(view.remaining < left);
    }

    /// <summary>
    /// An unavailable video raises no completion at all, not even false, so a caller waiting on the
    /// event would hear nothing.
    /// </summary>
    [Fact]
    public void With_videos_never_available_nothing_is_loaded_or_shown()
    {
        using var f = new RoundFixture("{\"ads.availability\": \"never\"}");
        var completions = Completions();
        Assert.False(f.Ads.IsAdLoaded(AdKind.RewardedVideo));
        f.Ads.ShowAd(AdKind.RewardedVideo, AdPlacement.Continue);
        f.Host.Step();
        Assert.False(f.Ads.isVideoShowing);
        Assert.Empty(completions);
    }

    [Fact]
    public void By_chance_a_failed_load_is_tried_again_after_a_while_and_a_success_stays_until_shown()
    {
        using var f = new RoundFixture("{\"ads.availability\": \"chance\", \"ads.chance\": 0.5}", seed: 3);
        var outcomes = new List<bool>();
        for (int i = 0; i < 40; i++)
        {
            bool loaded = f.Ads.IsAdLoaded(AdKind.RewardedVideo);
            outcomes.Add(loaded);
            // Asking again at once must give the same answer: a query may not roll the chance a
            // second time.
            Assert.Equal(loaded, f.Ads.IsAdLoaded(AdKind.RewardedVideo));
            if (loaded)
            {
                f.Ads.ShowAd(AdKind.RewardedVideo, AdPlacement.Continue);
                // Six seconds outlast the break, so the next turn starts with nothing showing; the
                // other branch waits just past the retry delay so that a new load can be tried.
                f.Host.Run(6f);
            }
            else f.Host.Run(SponsorBreakNetwork.RetrySeconds + 0.1f);
        }
        Assert.Contains(true, outcomes);
        Assert.Contains(false, outcomes);
    }

    [Fact]
    public void Consent_is_read_from_the_profile_forwarded_and_kept()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(Constants.Prefs.adsPrivacyConsent, 1);
        using var f = new RoundFixture(store: store);
        var network = (SponsorBreakNetwork)f.Ads.network!;
        Assert.True(f.Ads.adsConsent);
        Assert.True(network.hasConsent);
        f.Ads.SetConsent(false);
        Assert.False(network.hasConsent);
        Assert.False(f.Profile.GetAdsPrivacyConsent());
        // The fallback passed here is true, so a missing key would fail the check; only a stored
        // false passes.
        Assert.False(f.Profile.userController.GetBool(Constants.Prefs.adsPrivacyConsent, true));
    }

    /// <summary>
    /// Availability is matched without regard to case, and an unknown word such as "sometimes"
    /// falls back to Always. The chance defaults to 0.5 and is capped, so 1.7 becomes 1.0.
    /// </summary>
    [Theory]
    [InlineData("{}", AdsAvailability.Always, 0.5, "")]
    [InlineData("{\"ads.availability\": \"NEVER\", \"ads.appKey\": \"0a1b2c3d\"}", AdsAvailability.Never, 0.5, "0a1b2c3d")]
    [InlineData("{\"ads.availability\": \"chance\", \"ads.chance\": 1.7}", AdsAvailability.Chance, 1.0, "")]
    [InlineData("{\"ads.availability\": \"sometimes\", \"ads.appKey\": \"0A1B2C3D\"}", AdsAvailability.Always, 0.5, "")]
    [InlineData("{\"ads.appKey\": \"0a1b2c3d9\"}", AdsAvailability.Always, 0.5, "")]
    public void The_ad_settings_are_read_from_the_settings_file_and_a_malformed_key_is_refused(string json, AdsAvailability availability, double chance, string key)
    {
        using var log = new LogCapture();
        var settings = AdsSettings.From(GameSettings.Parse(json, "test"));
        Assert.Equal(availability, settings.availability);
        Assert.Equal(chance, settings.chance, 6);
        Assert.Equal(key, settings.appKey);
    }
}
