/*
 * Has a line spoken on crowded screens and compares the speech bubble's rectangle with those of
 * the elements around it. The fixture's start scene creates the bubble, Open taps through to the
 * wanted screen, and playing a menu sound makes the bubble show that line. CanvasRect turns
 * elements into canvas rectangles, the same space the bubble reports itself in, so the comparisons
 * hold at any window size. The game must be started before HostSpeechBubble.instance is read.
 */
using System.Numerics;
using TavroParty.Engine;
using TavroParty.Engine.Objects;
using TavroParty.Menus;
using TavroParty.Services;

namespace TavroParty.Tests.Menus;

/// <summary>
/// The character creation steps and the shop are filled from edge to edge; each keeps a strip for Tavro's
/// words, so a line said there is read at once and covers nothing the player must see, at any window size.
/// </summary>
public sealed class BubbleOnPackedScreensTests : IDisposable
{
    private readonly MenuFixture game = new(startScene: _ => HostSpeechBubble.Create());

    public void Dispose() => game.Dispose();

    private const string Creation = "Canvas/CharacterSelectScreen/";
    private const string Shop = "Canvas/ShopScreen/";

    /// <summary>What each screen shows that the bubble must leave uncovered (those hidden on a step are skipped).</summary>
    private static readonly string[] CreationParts =
    {
        Creation + "Title", Creation + "Steps/BodyTypeTab", Creation + "Steps/SkinToneTab", Creation + "Steps/HairStyleTab",
        Creation + "Stage/MaleAvatar", Creation + "Stage/FemaleAvatar", Creation + "NameRow", Creation + "ChoicePanel",
        Creation + "PreviousButton", Creation + "NextButton", Creation + "FinishButton",
    };

    /// <summary>
    /// The shop's footer is left out of this list because it is the strip the bubble is expected to
    /// sit in.
    /// </summary>
    private static readonly string[] ShopParts =
    {
        "Canvas/HUD", "Canvas/BottomBar", Shop + "Title", Shop + "BackButton", Shop + "BundleList",
    };

    /// <summary>
    /// Four screens by three windows make twelve cases: a tall window, a wide one and a very tall
    /// one.
    /// </summary>
    public static TheoryData<string, int, int> ScreensAndWindows()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var screen in new[] { "body", "skin", "hair", "shop" })
            foreach (var (w, h) in new[] { (540, 960), (1280, 720), (900, 2000) })
                data.Add(screen, w, h);
        return data;
    }

    /// <summary>
    /// Starts the game, walks to the named screen and returns the paths to check there. The shop
    /// needs a finished character, as the wizard opens otherwise. "body" taps Next zero times,
    /// "skin" once, and "hair" passes both conditions and taps it twice.
    /// </summary>
    private string[] Open(string screen)
    {
        game.Start(characterDone: screen == "shop");
        if (screen == "shop")
        {
            game.TapAndSettle("Canvas/BottomBar/ShopTab");
            return ShopParts;
        }
        game.Tap(Creation + "ChoicePanel/ContainerBodyType/FemaleButton");
        if (screen != "body") game.TapAndSettle(Creation + "NextButton");
        if (screen == "hair") game.TapAndSettle(Creation + "NextButton");
        return CreationParts;
    }

    [Theory]
    [MemberData(nameof(ScreensAndWindows))]
    public void A_line_said_on_the_screen_shows_at_once_and_covers_none_of_its_parts(string screen, int width, int height)
    {
        // The window gets its size before the game starts, so the screen is opened at that size
        // and not resized while shown.
        game.Host.Resize(width, height);
        var parts = Open(screen);
        game.Settle();
        var bubble = HostSpeechBubble.instance!;
        game.Audio.PlaySoundEffect(MenuSounds.CanYouBeatTavro);
        // A single frame is all the bubble gets to appear and find its place, which is what "at
        // once" means here.
        game.Host.Step();

        Assert.Equal(MenuSounds.CanYouBeatTavro, bubble.currentLine);
        Assert.True(bubble.placed && bubble.panel.gameObject.activeInHierarchy, $"the words wait unseen on the {screen} screen");
        var area = bubble.CanvasRect();
        var place = CanvasRect(game.Find(screen == "shop" ? Shop + "Footer" : Creation + "CaptionStrip"));
        // The bubble must lie inside the reserved strip on all four sides, with half a unit of
        // slack for rounding.
        Assert.True(area.X >= place.X - 0.5f && area.Y >= place.Y - 0.5f && area.xMax <= place.xMax + 0.5f && area.yMax <= place.yMax + 0.5f,
            $"the bubble {area} is not in the place {place} the {screen} screen keeps for it");
        // Hidden parts are skipped, so without a count the loop could pass having compared
        // nothing. The shop lists exactly five parts, so there each one has to be active.
        int checkedParts = 0;
        foreach (var path in parts)
        {
            var part = game.Find(path);
            if (!part.activeInHierarchy) continue;
            checkedParts++;
            var rect = CanvasRect(part);
            Assert.False(rect.Overlaps(area), $"on the {screen} screen the bubble {area} covers {path} {rect}");
        }
        Assert.True(checkedParts >= 5, $"only {checkedParts} parts of the {screen} screen are shown");

        // It stays put for as long as it is shown: the screen gives it its place, nothing pushes it about.
        game.Host.Run(1f);
        Assert.Equal(area, bubble.CanvasRect());
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void Rows_the_shop_list_scrolls_out_of_view_leave_its_footer_free(float scroll)
    {
        Open("shop");
        game.Settle();
        game.Screen<ShopScreen>().SetScrollPosition(scroll);
        game.Settle(0.5f);
        var list = CanvasRect(game.Find(Shop + "BundleList"));
        // At the start the last bundle reaches past the list's lower edge, at the end the banner past its upper one.
        var row = game.Find(Shop + (scroll > 0.5f ? "BundleList/Content/Bundle_largeCashBundle" : "BundleList/Content/Banner"));
        var rowRect = CanvasRect(row);
        // Guards the setup: if the row did not stick out of the list, the checks below would prove
        // nothing about rows scrolled out of view.
        Assert.True(rowRect.Y < list.Y || rowRect.yMax > list.yMax, $"the row {rowRect} lies wholly in view of {list}");

        var bubble = HostSpeechBubble.instance!;
        game.Audio.PlaySoundEffect(MenuSounds.CanYouBeatTavro);
        game.Host.Step();
        // The free strip runs from the top of the bottom bar to the lower edge of the list, over
        // the full canvas width of 1080. Y grows upwards, so list.Y is the lower edge.
        var footer = RectF.MinMax(0f, MenuLayout.BarHeight, 1080f, list.Y);
        foreach (var kept in bubble.KeepOutAreas())
            Assert.False(kept.Overlaps(footer), $"{kept} keeps the bubble from the footer {footer}");
        Assert.True(bubble.placed, "the words wait unseen");
        // Only the bubble's centre has to be in the footer here, a looser test than the full
        // containment checked above.
        Assert.True(footer.Contains(bubble.CanvasRect().center), $"the bubble {bubble.CanvasRect()} is not in the footer {footer}");
    }

    /// <summary>
    /// The same purchase is tried with no diamonds and with five. The spoken line differs, but both
    /// outcomes open the single-button pop-up, so one card check serves both.
    /// </summary>
    [Theory]
    [InlineData(0, MenuSounds.GenericCalloutsBad)]
    [InlineData(5, MenuSounds.CurrencyPurchase)]
    public void The_line_of_a_shop_pop_up_keeps_off_the_pop_ups_card(int diamonds, string line)
    {
        game.Start(p => p.SetPremiumCurrency(diamonds));
        game.TapAndSettle("Canvas/BottomBar/ShopTab");
        var bubble = HostSpeechBubble.instance!;
        game.Tap(Shop + "BundleList/Content/Bundle_smallCashBundle/BuyButton");
        game.Settle(0.5f);

        Assert.Equal(line, bubble.currentLine);
        Assert.True(bubble.placed, "the words wait unseen beside the pop-up");
        var card = CanvasRect(game.Popups.singleButtonPopup!.transform.Find("CardHolder")!.gameObject);
        Assert.False(card.Overlaps(bubble.CanvasRect()), $"the bubble {bubble.CanvasRect()} covers the pop-up {card}");
    }

    private static RectF CanvasRect(GameObject element)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        ((RectTransform)element.transform).GetCanvasCorners(c);
        // Corners 0 and 2 are diagonal, so they are enough to span the rectangle, and taking the
        // minimum and maximum keeps it valid whichever of the two is the lower or left one.
        float minX = MathF.Min(c[0].X, c[2].X), maxX = MathF.Max(c[0].X, c[2].X);
        float minY = MathF.Min(c[0].Y, c[2].Y), maxY = MathF.Max(c[0].Y, c[2].Y);
        return RectF.MinMax(minX, minY, maxX, maxY);
    }
}
