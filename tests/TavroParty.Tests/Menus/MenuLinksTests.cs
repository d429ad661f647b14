/*
 * Feeds small JSON texts through GameSettings.Parse and MenuLinks.FromSettings and compares the
 * resulting addresses, without starting the game or touching the shared MenuLinks.current.
 */
using TavroParty.Engine.Storage;
using TavroParty.Menus;

namespace TavroParty.Tests.Menus;

/// <summary>Only absolute http and https addresses from the settings file are opened; anything else keeps the built-in page.</summary>
public sealed class MenuLinksTests
{
    [Theory]
    [InlineData("https://example.org/privacy", "https://example.org/privacy")]
    [InlineData("http://example.org/p?x=1", "http://example.org/p?x=1")]
    [InlineData("  https://example.org/padded  ", "https://example.org/padded")]
    [InlineData("javascript:alert(1)", MenuLinks.DefaultPrivacyPolicy)]
    [InlineData("file:///etc/passwd", MenuLinks.DefaultPrivacyPolicy)]
    [InlineData("ftp://example.org/x", MenuLinks.DefaultPrivacyPolicy)]
    [InlineData("/relative/page", MenuLinks.DefaultPrivacyPolicy)]
    [InlineData("", MenuLinks.DefaultPrivacyPolicy)]
    [InlineData("https://", MenuLinks.DefaultPrivacyPolicy)]
    public void Privacy_policy_setting(string value, string used)
    {
        // The serializer adds the quotes and escapes the value, so an address with special
        // characters still gives valid JSON.
        var json = "{ \"" + MenuLinks.PrivacyPolicyKey + "\": " + System.Text.Json.JsonSerializer.Serialize(value) + " }";
        var links = MenuLinks.FromSettings(GameSettings.Parse(json, "test settings"));
        Assert.Equal(used, links.privacyPolicyUrl);
        // The terms key is absent from this JSON, so its default must hold whatever happens to the
        // privacy address.
        Assert.Equal(MenuLinks.DefaultTermsOfService, links.termsOfServiceUrl);
    }

    [Fact]
    public void Every_link_has_its_own_key()
    {
        // Four different addresses are used so that two swapped keys would show up as a mismatch.
        var json = """
            { "privacyPolicyUrl": "https://a.example/p", "termsOfServiceUrl": "https://a.example/t",
              "storePageUrl": "https://a.example/s", "adNetworkPrivacyUrl": "https://a.example/a" }
            """;
        var links = MenuLinks.FromSettings(GameSettings.Parse(json, "test settings"));
        Assert.Equal(("https://a.example/p", "https://a.example/t", "https://a.example/s", "https://a.example/a"),
            (links.privacyPolicyUrl, links.termsOfServiceUrl, links.storePageUrl, links.adNetworkPrivacyUrl));
    }
}
