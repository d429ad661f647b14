using TavroParty.Core;
using TavroParty.Engine.Device;
using TavroParty.Engine.Diagnostics;
using TavroParty.Engine.Storage;

namespace TavroParty.Menus;

/// <summary>
/// The web pages the menus open: privacy policy, terms of service, the game's store page and the ad
/// network's privacy page. They are settings of the build (the settings file beside the store); each must
/// be an absolute http or https address, and one that is not is refused with a log line naming its key,
/// leaving the built-in one in use. The privacy policy and the terms are built in as pages of the game
/// (empty address): a configured address opens in the browser instead.
/// </summary>
public sealed class MenuLinks
{
    public const string PrivacyPolicyKey = "privacyPolicyUrl";
    public const string TermsOfServiceKey = "termsOfServiceUrl";
    public const string StorePageKey = "storePageUrl";
    public const string AdNetworkPrivacyKey = "adNetworkPrivacyUrl";

    /// <summary>Empty: the game's own page (<see cref="PolicyTexts"/>).</summary>
    public const string DefaultPrivacyPolicy = "";
    public const string DefaultTermsOfService = "";
    public const string CannotOpenText = "Your browser could not be opened. The page is at ";
    public const string DefaultStorePage = "https://tavroparty.example/store";
    public const string DefaultAdNetworkPrivacy = "https://tavroparty.example/ads-privacy";

    private static MenuLinks? loaded;

    public string privacyPolicyUrl { get; private init; } = DefaultPrivacyPolicy;
    public string termsOfServiceUrl { get; private init; } = DefaultTermsOfService;
    public string storePageUrl { get; private init; } = DefaultStorePage;
    public string adNetworkPrivacyUrl { get; private init; } = DefaultAdNetworkPrivacy;

    /// <summary>The links of this run, read from the settings file on first use.</summary>
    public static MenuLinks current
    {
        get => loaded ??= FromSettings(GameStartup.Prepared ? GameStartup.Settings : GameSettings.Load(DataFolder.SettingsPath));
        set => loaded = value;
    }

    public static MenuLinks FromSettings(GameSettings settings) => new()
    {
        privacyPolicyUrl = Checked(settings, PrivacyPolicyKey, DefaultPrivacyPolicy),
        termsOfServiceUrl = Checked(settings, TermsOfServiceKey, DefaultTermsOfService),
        storePageUrl = Checked(settings, StorePageKey, DefaultStorePage),
        adNetworkPrivacyUrl = Checked(settings, AdNetworkPrivacyKey, DefaultAdNetworkPrivacy),
    };

    private static string Checked(GameSettings settings, string key, string fallback)
    {
        if (!settings.Contains(key)) return fallback;
        var value = settings.GetString(key, fallback);
        if (DeviceServices.TryParseWebUrl(value, out var uri)) return uri.AbsoluteUri;
        Log.Error($"settings: '{key}' in {settings.Source} is not an http or https address; the built-in page is used instead");
        return fallback;
    }

    /// <summary>Opens a page in the browser through the device; false when it could not be opened.</summary>
    public static bool Open(string url) => GameManager.device.OpenUrl(url);

    /// <summary>
    /// A policy page: the game's own text when no address is configured; otherwise the address in the
    /// browser, and when that fails a pop-up saying so, with the address to type in by hand.
    /// </summary>
    public static void ShowPage(string url, string title, string text)
    {
        var popups = UIHelper.instance;
        if (url.Length == 0)
        {
            popups?.ShowDocument(title, text);
            return;
        }
        if (!Open(url)) popups?.CreateSingleButtonPopup(CannotOpenText + url, "Ok", TavroImages.Worried, null);
    }
}
