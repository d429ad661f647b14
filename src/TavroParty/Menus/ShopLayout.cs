using System.Globalization;
using System.Numerics;
using TavroParty.Core;
using TavroParty.Engine;
using TavroParty.Engine.Objects;
using TavroParty.Engine.UI;

namespace TavroParty.Menus;

/// <summary>
/// Builds the shop: a banner with the host and a scrolling list of the three bucks bundles, each bought with
/// diamonds, over a footer strip with a hint. The list fills the screen from edge to edge, so Tavro's words go
/// in the footer (covering only the hint) and never over a bundle.
/// </summary>
public static class ShopLayout
{
    /// <summary>The footer strip's height above the screen's lower edge; the list ends above it.</summary>
    public const float FooterHeight = 150f;

    public static ShopScreen Build(Transform canvas)
    {
        var (root, screen, title, back) = MenuLayout.Screen<ShopScreen>(canvas, "ShopScreen", "Shop", static s => s.BackButtonCallback);

        var list = UIBuilder.ScrollList(root, "BundleList", spacing: 36f, vertical: true, padding: new Insets(40f, 20f, 40f, 60f));
        list.rectTransform.Stretch(20f, 24f + FooterHeight, 20f, 190f);
        var content = list.content!;

        var banner = Services.HostBubbleKeepOut.On(MenuWidgets.Card(content, "Banner", new Vector2(960f, 420f)).Preferred(height: 420f));
        var host = UIBuilder.Image(banner.transform, "Tavro", new UISprite(MenuArt.Texture(MenuArt.HostHappyDiamond)), new Vector2(400f, 400f));
        host.preserveAspect = true;
        host.raycastTarget = false;
        host.rectTransform.Place(Anchors.BottomLeft, new Vector2(20f, 10f), new Vector2(400f, 400f), Anchors.BottomLeft);
        var pitch = MenuWidgets.Text(banner.transform, "Pitch", "Swap your diamonds for a pile of bucks!", 58f);
        pitch.rectTransform.Place(Anchors.Right, new Vector2(-40f, 10f), new Vector2(480f, 300f), new Vector2(1f, 0.5f));

        int index = 0;
        foreach (var bundle in ShopBundle.All)
        {
            var item = Bundle(content, bundle, index++);
            screen.softItems.Add(item);
        }

        var footer = UIBuilder.Element(root, "Footer");
        footer.Place(Anchors.Bottom, new Vector2(0f, 16f + FooterHeight / 2f), new Vector2(1040f, FooterHeight));
        Services.HostBubblePlace.On(footer);
        // Small enough that Tavro's words may cover it while he speaks.
        var note = MenuWidgets.Caption(footer, "Note", "Diamonds come with every new rank.", 40f, MenuWidgets.Cream);
        note.wrap = false;
        note.rectTransform.Stretch(20f, 10f, 20f, 10f);

        screen.scrollView = list;
        screen.scrollViewContent = content;
        screen.animatedElements = new[] { title.gameObject, back.gameObject, list.gameObject, footer.gameObject };
        return screen;
    }

    private static ShopSoftItem Bundle(Transform content, ShopBundle bundle, int index)
    {
        var card = Services.HostBubbleKeepOut.On(MenuWidgets.Card(content, "Bundle_" + bundle.key, new Vector2(960f, 330f)).Preferred(height: 330f));
        // One, two or three stacks of bucks: the bigger the bundle, the bigger the pile.
        for (int i = 0; i <= index; i++)
        {
            var stack = MenuWidgets.Icon(card.transform, "Bucks" + i.ToString(CultureInfo.InvariantCulture), MenuArt.IconBucks, new Vector2(190f, 190f));
            stack.rectTransform.Place(Anchors.Left, new Vector2(140f + i * 46f, 30f - i * 26f), new Vector2(190f, 190f));
            stack.transform.localRotation = -8f + i * 9f;
        }
        var amount = MenuWidgets.Caption(card.transform, "Amount", CurrencyFormat.Format(bundle.bucks, CultureInfo.InvariantCulture), 92f, MenuWidgets.Gold);
        amount.wrap = false;
        amount.rectTransform.Place(Anchors.Center, new Vector2(-10f, 50f), new Vector2(420f, 120f));
        var word = MenuWidgets.Text(card.transform, "Word", "Bucks", 50f);
        word.wrap = false;
        word.rectTransform.Place(Anchors.Center, new Vector2(-10f, -50f), new Vector2(300f, 70f));

        var buy = MenuWidgets.Button(card.transform, "BuyButton", CurrencyFormat.Format(bundle.diamonds), MenuArt.ButtonGreen, null, new Vector2(280f, 150f), 72f, MenuArt.IconDiamond);
        buy.rectTransform.Place(Anchors.Right, new Vector2(-175f, 0f), new Vector2(280f, 150f));
        var item = buy.gameObject.AddComponent<ShopSoftItem>();
        item.softProductID = bundle.key;
        item.button = buy;
        return item;
    }
}
