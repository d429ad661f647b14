/*
 * Builds the home screen from code, with a logo above a scrolling one-column grid that holds a
 * tile for each minigame. Build creates the MainMenuScreen first, since the tiles take its
 * callbacks as tap handlers, then the grid, then calls Tile once per game. Tile makes the parts
 * for both the playable and the locked look and hands them to a MinigameMenuItem. Sizes set here
 * for cells and name labels are starting values, which the two adjuster components recompute on
 * each update from the screen's shape. The grey star is made once and shared by the tiles through
 * a static field.
 */
using System.Numerics;
using TavroParty.Engine;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Rendering;
using TavroParty.Engine.UI;
using TavroParty.Framework;

namespace TavroParty.Menus;

/// <summary>
/// Builds the main menu screen: the logo and a scrolling column of minigame tiles. Each tile is a card
/// with the minigame's illustration and name, a "Play!" bubble and star count when playable, and a dark
/// lock cover with the rank it needs when not.
/// </summary>
public static class MainMenuLayout
{
    /// <summary>Canvas units per design unit of the tile grid and label adjusters.</summary>
    public const float TileUnitScale = 3.2f;
    /// <summary>
    /// Labels have their own factor: the adjuster's design widths of 160 to 230 become 352 to 506
    /// canvas units.
    /// </summary>
    public const float LabelUnitScale = 2.2f;

    public static MainMenuScreen Build(Transform canvas)
    {
        var root = MenuLayout.ScreenRegion(canvas, "MainMenuScreen");
        var screen = root.gameObject.AddComponent<MainMenuScreen>();
        screen.openSound = MenuSounds.UISlide;

        var logo = MenuWidgets.Icon(root, "Logo", MenuArt.Logo, new Vector2(760f, 304f));
        logo.rectTransform.Place(Anchors.Top, new Vector2(0f, -180f), new Vector2(760f, 304f));
        Services.HostBubbleKeepOut.On(logo);

        var list = UIBuilder.ScrollView(root, "GameList", vertical: true);
        // The logo's centre is 180 below the top and its half height is 152, so it ends at 332;
        // the list starts at 340, just clear of it.
        list.rectTransform.Stretch(0f, 10f, 0f, 340f);
        list.movementType = ScrollMovement.Elastic;
        var content = list.content!;
        var grid = content.gameObject.AddComponent<GridLayoutGroup>();
        grid.spacing = new Vector2(0f, 40f);
        grid.padding = new Insets(0f, 20f, 0f, 40f);
        // The content grows with its rows, which gives the scroll view its scrolling range when
        // tiles are added.
        grid.fitContentHeight = true;
        var adjuster = content.gameObject.AddComponent<GameButtonAdjuster>();
        adjuster.unitScale = TileUnitScale;
        adjuster.grid = grid;
        // Gives the cells a size before the first update. The unit scale must be set by then, or
        // the cells come out 3.2 times too small. The ratio of about 1.78 falls in the band where
        // Apply takes 50 design units, here 160 canvas units, off the width.
        adjuster.Apply(16f / 9f);

        // The call order is the order in the column. The callback numbers don't follow it: Game2
        // is Food or Not Food and Game1 is Floor Is Lava. Game and callback must match, because
        // MainMenuScreen finds the tile that answers a locked tap by its game type.
        Tile(content, "FoodOrNotFoodTile", MiniGame.FoodOrNotFood, "Food or Not Food", MenuArt.TileFoodOrNotFood, screen.Game2BtnCallback);
        Tile(content, "FloorIsLavaTile", MiniGame.FloorIsLava, "Floor Is Lava", MenuArt.TileFloorIsLava, screen.Game1BtnCallback);
        Tile(content, "RiskyRiverTile", MiniGame.RiskyRiver, "Risky River", MenuArt.TileRiskyRiver, screen.Game3BtnCallback);

        screen.scrollViewContent = content;
        screen.animatedElements = new[] { logo.gameObject, list.gameObject };
        return screen;
    }

    /// <summary>
    /// Children are drawn in the order they are added, so the lock cover comes after the picture,
    /// label, bubble and star, and the locked text after the cover.
    /// </summary>
    private static void Tile(Transform content, string name, MiniGame game, string title, string art, Action onTap)
    {
        var card = MenuWidgets.Card(content, name, new Vector2(888f, 289f));
        var button = card.gameObject.AddComponent<Button>();
        button.targetGraphic = card;
        button.pressedScale = 0.96f;
        button.onClick += onTap;
        var item = card.gameObject.AddComponent<MinigameMenuItem>();
        item.gameType = game;

        var picture = MenuWidgets.Icon(card.transform, "Illustration", art, new Vector2(270f, 270f));
        // The centre is a margin of 20 plus half the picture's width, 155 in all; the padlock uses
        // the same 155 to sit over the picture's middle.
        picture.rectTransform.Place(Anchors.Left, new Vector2(20f + 135f, 0f), new Vector2(270f, 270f));

        var label = MenuWidgets.Caption(card.transform, "GameLabel", title, 70f, Color.White);
        label.wrap = false;
        // The adjuster replaces this size and offset on each update but leaves the anchor alone,
        // and its negative x offset counts from the right edge.
        label.rectTransform.Place(Anchors.BottomRight, new Vector2(-323f, 57f), new Vector2(447f, 66f));
        var labelAdjuster = label.gameObject.AddComponent<MainMenuGameLabelAdjuster>();
        labelAdjuster.unitScale = LabelUnitScale;

        var bubble = UIBuilder.Image(card.transform, "SpeechBubble", MenuArt.Sprite(MenuArt.SpeechBubble, MenuArt.SpeechBubbleBorder), new Vector2(330f, 150f));
        bubble.type = ImageType.Sliced;
        bubble.raycastTarget = false;
        bubble.rectTransform.Place(Anchors.TopRight, new Vector2(-330f, -90f), new Vector2(330f, 150f));
        var pulse = bubble.gameObject.AddComponent<PulsateElement>();
        pulse.scaleChange = 0.04f;
        pulse.speed = 3f;
        MenuWidgets.Icon(bubble.transform, "PlayIcon", MenuArt.IconPlay, new Vector2(70f, 70f), MenuWidgets.Purple)
            .rectTransform.Place(Anchors.Left, new Vector2(92f, 14f), new Vector2(70f, 70f));
        var play = MenuWidgets.Text(bubble.transform, "PlayText", "Play!", 62f, MenuWidgets.Purple, Alignment.Left);
        play.wrap = false;
        play.rectTransform.Stretch(132f, 30f, 20f, 6f);

        var status = MenuWidgets.Icon(card.transform, "StatusIcon", MenuArt.IconStar, new Vector2(100f, 100f));
        status.rectTransform.Place(Anchors.TopRight, new Vector2(-80f, -84f), new Vector2(110f, 110f));
        // The shadow is added before the count and sits 2 right and 4 down from it, so it shows as
        // a dark edge behind the digits.
        var starShadow = MenuWidgets.Text(status.transform, "StarCountShadow", "", 46f, MenuWidgets.Ink);
        starShadow.wrap = false;
        starShadow.rectTransform.Place(Anchors.Center, new Vector2(2f, -10f), new Vector2(90f, 60f));
        var stars = MenuWidgets.Text(status.transform, "StarCount", "", 46f, Color.White);
        stars.wrap = false;
        stars.rectTransform.Place(Anchors.Center, new Vector2(0f, -6f), new Vector2(90f, 60f));

        var locked = MenuWidgets.Card(card.transform, MinigameMenuItem.LockedTileChildName, Vector2.Zero, dark: true);
        locked.rectTransform.Stretch();
        locked.color = new Color(1f, 1f, 1f, 0.82f);
        // Taps pass through the cover to the card's button, which lets a locked tile still answer
        // with its shaking padlock.
        locked.raycastTarget = false;
        var lockIcon = MenuWidgets.Icon(locked.transform, "Lock", MenuArt.IconLock, new Vector2(150f, 150f));
        lockIcon.rectTransform.Place(Anchors.Left, new Vector2(155f, 0f), new Vector2(150f, 150f));
        item.lockIcon = lockIcon.rectTransform;
        // A child of the card, not of the cover, so the cover's transparency doesn't come with it.
        var reason = MenuWidgets.Caption(card.transform, "LockedText", "Reach Level 3", 64f, MenuWidgets.Gold);
        reason.wrap = false;
        reason.rectTransform.Place(Anchors.Center, new Vector2(120f, 30f), new Vector2(560f, 100f));

        item.lockedTileImage = locked.gameObject;
        item.speechBubble = bubble.gameObject;
        item.lockedText = reason;
        item.statusIcon = status;
        item.starCountLabel = stars;
        item.starCountLabelShadow = starShadow;
        item.lockTexture = MenuArt.Texture(MenuArt.IconLock);
        item.brightStarTexture = MenuArt.Texture(MenuArt.IconStar);
        item.dullStarTexture = DullStar();
    }

    /// <summary>
    /// Filled by the first tile built and reused by later ones.
    /// </summary>
    private static Texture? dullStar;

    /// <summary>The star in greys, for a tile without stars yet.</summary>
    public static Texture DullStar()
    {
        var star = MenuArt.Texture(MenuArt.IconStar);
        // The cached star is reused while its size equals the bright star's; a different size
        // leads to a new one.
        if (dullStar != null && dullStar.Width == star.Width && dullStar.Height == star.Height) return dullStar;
        var src = star.Pixels;
        // The greys go into an array of their own, so the bright star keeps its colours.
        var grey = new byte[src.Length];
        for (int i = 0; i < src.Length; i += 4)
        {
            // Weighs the channels into one brightness, keeps three quarters and adds 40, so black
            // becomes 40 and nothing passes 231. For 250, 200, 50 the brightness is 198, which
            // gives 148 + 40 = 188.
            byte l = (byte)Math.Min(255, (int)(src[i] * 0.3f + src[i + 1] * 0.59f + src[i + 2] * 0.11f) * 3 / 4 + 40);
            grey[i] = l;
            grey[i + 1] = l;
            // Blue gets 12 more than red and green, 200 in that example, for a slightly cool grey.
            grey[i + 2] = (byte)Math.Min(255, l + 12);
            // Alpha is copied unchanged, so the star keeps its outline and soft edges.
            grey[i + 3] = src[i + 3];
        }
        dullStar = new Texture("star-dull", star.Width, star.Height, grey);
        return dullStar;
    }
}
