/*
 * Assembles the customize screen's object tree in code and hands the finished parts to
 * CustomizeScreen through its fields. Build makes the root and screen component first, because the
 * helpers bind taps to that screen's callbacks. It then adds the avatars, side buttons, tabs,
 * heading and dots, and calls Strip once per slot; Strip makes three pages and calls ItemButton
 * for each costume ID. The arrays of animated elements come last, since they read objects made
 * earlier. No state is kept here between calls: what the screen needs later must be stored in its
 * fields.
 */
using System.Globalization;
using System.Numerics;
using TavroParty.Costumes;
using TavroParty.Engine;
using TavroParty.Engine.Objects;
using TavroParty.Engine.UI;

namespace TavroParty.Menus;

/// <summary>
/// Builds the customize screen: the avatar between the Unlock button and the free-bucks video, the Head,
/// Body and Legs tabs, the rarity heading with page arrows and dots, and per tab a snapping strip of three
/// pages (common, rare, legendary) of item buttons with their thumbnails.
/// </summary>
public static class CustomizeLayout
{
    /// <summary>
    /// Equals the page width of 976 plus the strip's 12 units of padding on either side, so one
    /// page fills the view. Change the three numbers together.
    /// </summary>
    public const float StripWidth = 1000f;
    /// <summary>
    /// Turns the adjuster's design units into canvas units: its cell height of 40 to 50 becomes 116
    /// to 145.
    /// </summary>
    public const float GridUnitScale = 2.9f;

    private static readonly Color[] ConfettiTints =
    {
        Color.FromHex("#FF5C8A"), Color.FromHex("#FFD23F"), Color.FromHex("#3A9BFF"), Color.FromHex("#2FC25A"), Color.FromHex("#B06BFF"),
    };

    public static CustomizeScreen Build(Transform canvas, CostumeItemsLibrary? library)
    {
        // The back handler is given as a function of the screen because the screen object is only
        // made inside this call.
        var (root, screen, title, back) = MenuLayout.Screen<CustomizeScreen>(canvas, "CustomizationScreen", "Customize", static s => s.BackButtonCallback);

        var stage = UIBuilder.Element(root, "Stage");
        stage.Place(Anchors.Top, new Vector2(0f, -380f), new Vector2(520f, 560f));
        // Both avatars stand in the same place and at the same size, so the screen is expected to
        // show one of them at a time. An avatar can come back null, and its field is then null
        // too.
        var male = MenuCharacters.Avatar(stage, "MaleAvatar", 0, library, new Vector2(520f, 560f), out screen.maleCostume);
        var female = MenuCharacters.Avatar(stage, "FemaleAvatar", 1, library, new Vector2(520f, 560f), out screen.femaleCostume);
        screen.maleAvatar = male?.gameObject;
        screen.femaleAvatar = female?.gameObject;

        screen.unlockButton = UnlockButton(root, screen);
        screen.watchAdGroup = AdGroup(root, screen);

        // Tabs.
        var tabs = UIBuilder.Element(root, "Tabs");
        tabs.Place(Anchors.Top, new Vector2(0f, -730f), new Vector2(1000f, 120f));
        // The tabs are 300 wide and their centres 330 apart, which leaves 30 units between
        // neighbours. Tab fills the screen's two look fields directly through its out parameters.
        Tab(tabs, "HeadTab", "Head", -330f, screen.HeadButtonCallback, out screen.headActiveState, out screen.headInActiveState);
        Tab(tabs, "BodyTab", "Body", 0f, screen.bodyButtonCallback, out screen.bodyActiveState, out screen.bodyInActiveState);
        Tab(tabs, "LegsTab", "Legs", 330f, screen.legsButtonCallback, out screen.legsActiveState, out screen.legsInActiveState);

        // Rarity heading, arrows and page dots.
        var heading = UIBuilder.Element(root, "Heading");
        heading.Place(Anchors.Top, new Vector2(0f, -850f), new Vector2(1000f, 100f));
        // The three headings share one rectangle and are made visible, so the screen has to leave
        // only the current page's heading active.
        screen.commonText = Heading(heading, "CommonText", "Common", Color.FromHex("#7FE08A"));
        screen.rareText = Heading(heading, "RareText", "Rare", Color.FromHex("#7CC4FF"));
        screen.legendaryText = Heading(heading, "LegendaryText", "Legendary", MenuWidgets.Gold);
        var prev = MenuWidgets.IconButton(heading, "PrevButton", MenuArt.IconBack, screen.PreviousButtonCallback, new Vector2(120f, 100f), MenuArt.ButtonBlue, 0.6f);
        prev.rectTransform.Place(Anchors.Left, new Vector2(90f, 0f), new Vector2(120f, 100f));
        var next = MenuWidgets.IconButton(heading, "NextButton", MenuArt.IconArrow, screen.NextButtonCallback, new Vector2(120f, 100f), MenuArt.ButtonBlue, 0.6f);
        next.rectTransform.Place(Anchors.Right, new Vector2(-90f, 0f), new Vector2(120f, 100f));
        screen.prevButton = prev.gameObject;
        screen.nextButon = next.gameObject;
        var dots = UIBuilder.Element(root, "PageDots");
        dots.Place(Anchors.Top, new Vector2(0f, -918f), new Vector2(200f, 30f));
        var indicators = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            // Places the dots at -50, 0 and 50 around the middle, in page order.
            var dot = UIBuilder.Box(dots, "Dot" + Digit(i), Color.FromHex("#8C7BA8"), new Vector2(24f, 24f));
            dot.raycastTarget = false;
            dot.rectTransform.Place(Anchors.Center, new Vector2((i - 1) * 50f, 0f), new Vector2(22f, 22f));
            var on = UIBuilder.Box(dot.transform, "On", MenuWidgets.Gold, new Vector2(30f, 30f));
            on.raycastTarget = false;
            // Only the gold overlay is handed to the screen. Switching it off leaves the plain dot
            // beneath, so the number of pages stays visible.
            indicators[i] = on.gameObject;
        }
        screen.pipIndicatorsArray = indicators;

        // One strip of pages per tab.
        screen.headPips = Strip(root, "ContainerHead", CharacterItemType.Head, CostumeItemsLibrary.FirstHeadID, screen, out var headStrip, out screen.containerHead);
        screen.bodyPips = Strip(root, "ContainerBody", CharacterItemType.Body, CostumeItemsLibrary.FirstBodyID, screen, out var bodyStrip, out screen.containerBody);
        screen.legsPips = Strip(root, "ContainerLegs", CharacterItemType.Legs, CostumeItemsLibrary.FirstLegsID, screen, out var legsStrip, out screen.containerLegs);
        // Same order as the tabs: head, body, legs. Code that picks a strip by index depends on
        // it.
        screen.scrollSnappers = new[] { headStrip, bodyStrip, legsStrip };

        screen.unlockConfetti = Confetti(root);
        // Needs the unlock button and the ad group already assigned above; moving this line up
        // would read them while still null.
        screen.animatedElements = new[] { title.gameObject, back.gameObject, screen.unlockButton.gameObject, screen.watchAdGroup.gameObject };
        screen.animatedScaledElements = new[] { stage.gameObject };
        return screen;
    }

    /// <summary>
    /// The invariant culture keeps object names the same whatever the device's language.
    /// </summary>
    private static string Digit(int i) => i.ToString(CultureInfo.InvariantCulture);

    private static GameObject Heading(Transform row, string name, string text, Color color)
    {
        var label = MenuWidgets.Caption(row, name, text, 72f, color);
        label.wrap = false;
        // Leaves 200 units free at either end of the row for the page arrows, so a long word such
        // as "Legendary" has the middle 600.
        label.rectTransform.Stretch(200f, 0f, 200f, 0f);
        return label.gameObject;
    }

    /// <summary>
    /// Builds one tab with both looks stacked in it and returns them to be switched. The tap
    /// belongs to the tab itself, so it works whichever look is showing.
    /// </summary>
    private static void Tab(Transform row, string name, string caption, float x, Action onTap, out GameObject? active, out GameObject? inactive)
    {
        var tab = MenuWidgets.Box(row, name, Anchors.Center, new Vector2(x, 0f), new Vector2(300f, 116f));
        var hit = tab.gameObject.AddComponent<Image>();
        // The image is fully transparent and serves only as the touch area; the visible looks have
        // raycastTarget off so that they don't take the tap from it.
        hit.color = Color.Clear;
        var button = tab.gameObject.AddComponent<Button>();
        button.targetGraphic = hit;
        button.onClick += onTap;
        var on = UIBuilder.Image(tab, "ActiveState", MenuArt.Button(MenuArt.ButtonOrange), new Vector2(300f, 116f));
        on.type = ImageType.Sliced;
        on.raycastTarget = false;
        on.rectTransform.Stretch();
        MenuWidgets.Caption(on.transform, "Label", caption, 56f).rectTransform.Stretch(20f, 20f, 20f, 12f);
        var off = UIBuilder.Image(tab, "InactiveState", MenuArt.Button(MenuArt.ButtonGrey), new Vector2(300f, 116f));
        off.type = ImageType.Sliced;
        off.raycastTarget = false;
        off.rectTransform.Stretch(14f, 8f, 14f, 8f);
        MenuWidgets.Caption(off.transform, "Label", caption, 50f, Color.FromHex("#F2EEF8")).rectTransform.Stretch(20f, 20f, 20f, 12f);
        active = on.gameObject;
        inactive = off.gameObject;
    }

    /// <summary>
    /// One Button on the holder serves both looks, so UnlockButtonCallback is also reached while
    /// the grey look shows and has to deal with a tap on an item that can't be bought.
    /// </summary>
    private static CostumeItemUnlockButton UnlockButton(Transform root, CustomizeScreen screen)
    {
        var holder = MenuWidgets.Box(root, "UnlockButton", Anchors.Top, new Vector2(-350f, -470f), new Vector2(300f, 220f));
        var hit = holder.gameObject.AddComponent<Image>();
        hit.color = Color.Clear;
        var button = holder.gameObject.AddComponent<Button>();
        button.targetGraphic = hit;
        button.onClick += screen.UnlockButtonCallback;
        var unlock = holder.gameObject.AddComponent<CostumeItemUnlockButton>();
        // The out parameters write straight into the component's fields, green face to the
        // unlocked set and grey face to the locked set. Crossing any of them would change the
        // wrong face.
        Look(holder, "UnlockedButton", MenuArt.ButtonGreen, out unlock.unlockedButton, out unlock.costUnlocked, out unlock.bucksIconUnlocked, out unlock.diamondsIconUnlocked);
        Look(holder, "LockedButton", MenuArt.ButtonGrey, out unlock.lockedButton, out unlock.costLocked, out unlock.bucksIconLocked, out unlock.diamondsIconLocked);
        return unlock;
    }

    /// <summary>
    /// Builds one face of the Unlock button. The green and grey faces differ only in art, so the
    /// price and icons stay put when Unlock swaps them.
    /// </summary>
    private static void Look(Transform holder, string name, string art, out GameObject? look, out Label? cost, out GameObject? bucks, out GameObject? diamonds)
    {
        var face = UIBuilder.Image(holder, name, MenuArt.Button(art), new Vector2(300f, 220f));
        face.type = ImageType.Sliced;
        face.raycastTarget = false;
        face.rectTransform.Stretch();
        var caption = MenuWidgets.Caption(face.transform, "Label", "Unlock", 60f);
        caption.wrap = false;
        caption.rectTransform.Place(Anchors.Top, new Vector2(0f, -56f), new Vector2(260f, 76f));
        var b = MenuWidgets.Icon(face.transform, "BucksIcon", MenuArt.IconBucks, new Vector2(80f, 80f));
        b.rectTransform.Place(Anchors.Bottom, new Vector2(-84f, 70f), new Vector2(80f, 80f));
        var d = MenuWidgets.Icon(face.transform, "DiamondsIcon", MenuArt.IconDiamond, new Vector2(76f, 76f));
        // Sits on the same spot as the bucks icon, because SetCostCurrency shows one of the two
        // and hides the other.
        d.rectTransform.Place(Anchors.Bottom, new Vector2(-84f, 70f), new Vector2(76f, 76f));
        var amount = MenuWidgets.Caption(face.transform, "Cost", "0", 56f, MenuWidgets.Gold, Alignment.Left);
        amount.wrap = false;
        amount.rectTransform.Place(Anchors.Bottom, new Vector2(40f, 70f), new Vector2(180f, 70f));
        look = face.gameObject;
        cost = amount;
        bucks = b.gameObject;
        diamonds = d.gameObject;
    }

    private static CustomizeScreenAdButton AdGroup(Transform root, CustomizeScreen screen)
    {
        var holder = MenuWidgets.Box(root, "WatchAdGroup", Anchors.Top, new Vector2(350f, -470f), new Vector2(300f, 220f));
        var group = holder.gameObject.AddComponent<CustomizeScreenAdButton>();
        group.customizeScreen = screen;
        var button = MenuWidgets.Button(holder, "AdButton", "", MenuArt.ButtonBlue, screen.WatchAdButtonCallback, new Vector2(300f, 220f));
        button.rectTransform.Stretch();
        // The button is made with an empty caption and its label is hidden to make room for the
        // video icon and reward. The lookup is by name, so this line fails if the helper's child
        // is no longer called "Label".
        button.transform.Find("Label")!.gameObject.SetActive(false);
        MenuWidgets.Icon(button.transform, "VideoIcon", MenuArt.IconVideo, new Vector2(110f, 96f)).rectTransform.Place(Anchors.Top, new Vector2(0f, -64f), new Vector2(110f, 96f));
        var reward = MenuWidgets.Caption(button.transform, "RewardAmount", "+500", 56f, MenuWidgets.Gold);
        reward.wrap = false;
        reward.rectTransform.Place(Anchors.Bottom, new Vector2(-10f, 62f), new Vector2(240f, 70f));
        MenuWidgets.Icon(button.transform, "BucksIcon", MenuArt.IconBucks, new Vector2(64f, 64f)).rectTransform.Place(Anchors.Bottom, new Vector2(108f, 62f), new Vector2(64f, 64f));
        group.adButton = button.gameObject;
        group.rewardAmountLabel = reward;

        var timer = MenuWidgets.Card(holder, "TimerParent", new Vector2(300f, 220f), dark: true);
        timer.rectTransform.Stretch();
        MenuWidgets.Icon(timer.transform, "WatchIcon", MenuArt.IconWatch, new Vector2(96f, 96f)).rectTransform.Place(Anchors.Top, new Vector2(0f, -62f), new Vector2(96f, 96f));
        var time = MenuWidgets.Caption(timer.transform, "TimeLabel", "30 : 00", 54f, MenuWidgets.Cream);
        time.wrap = false;
        time.rectTransform.Place(Anchors.Bottom, new Vector2(0f, 60f), new Vector2(260f, 70f));
        // Covers the same rectangle as the ad button, so it starts hidden and the button is what
        // shows first.
        timer.gameObject.SetActive(false);
        group.timerParent = timer.gameObject;
        group.timeLabel = time;
        return group;
    }

    /// <summary>
    /// Builds one slot's horizontal strip and returns its pages in rarity order. The snapper and
    /// the container to show or hide go out separately, both on the same scroll object.
    /// </summary>
    private static CustomizeScreenPip[] Strip(Transform root, string name, CharacterItemType slot, int defaultId, CustomizeScreen screen, out ScrollSnapper snapper, out GameObject? container)
    {
        var scroll = UIBuilder.ScrollList(root, name, spacing: 0f, vertical: false, padding: new Insets(12f, 0f, 12f, 0f));
        scroll.rectTransform.Place(Anchors.Bottom, new Vector2(0f, 290f), new Vector2(StripWidth, 540f));
        scroll.decelerationRate = 0.05f;
        snapper = scroll.gameObject.AddComponent<ScrollSnapper>();
        snapper.myScrollRect = scroll;
        snapper.scrollviewContent = scroll.content;
        // Must match the number of pages made in the loop below.
        snapper.numElements = 3;
        container = scroll.gameObject;

        var pages = new CustomizeScreenPip[3];
        var rarities = new[] { Rarity.Common, Rarity.Rare, Rarity.Legendary };
        // IDs of the slot: the default item, 11 common, 4 rare, 5 legendary (the last exclusive).
        var ranges = new[] { (defaultId, 12), (defaultId + 12, 4), (defaultId + 16, 5) };
        for (int p = 0; p < 3; p++)
        {
            // The page name is the strip's name without "Container" plus the rarity, so
            // "ContainerHead" gives "HeadCommon".
            var page = MenuWidgets.Box(scroll.content!, name.Replace("Container", "", StringComparison.Ordinal) + rarities[p], Anchors.Left, Vector2.Zero, new Vector2(976f, 540f));
            page.gameObject.AddComponent<LayoutElement>();
            var pip = page.gameObject.AddComponent<CustomizeScreenPip>();
            // The page's place in the strip, 0 to 2, matching its rarity and its dot.
            pip.index_ = p;
            pip.itemType = slot;
            pip.rarity = rarities[p];
            pages[p] = pip;

            var gridRoot = UIBuilder.Element(page, "Grid");
            gridRoot.Stretch(0f, 40f, 0f, 20f);
            var grid = gridRoot.gameObject.AddComponent<GridLayoutGroup>();
            var adjuster = gridRoot.gameObject.AddComponent<CollectionGroupAlignmentAdjuster>();
            adjuster.unitScale = GridUnitScale;
            adjuster.grid = grid;
            // Gives the grid a usable size straight away, for a 16:9 screen; the adjuster's own
            // Update then applies the real ratio. With five columns, the 12 common items take rows
            // of 5, 5 and 2, and the other pages one row.
            adjuster.Apply(16f / 9f);
            var (first, count) = ranges[p];
            for (int k = 0; k < count; k++) ItemButton(gridRoot, first + k, slot, rarities[p], screen);
        }
        return pages;
    }

    /// <summary>
    /// Makes one costume button. The size given here is only a start, as the grid sets the cell
    /// size.
    /// </summary>
    private static void ItemButton(Transform grid, int id, CharacterItemType slot, Rarity rarity, CustomizeScreen screen)
    {
        var root = MenuWidgets.Box(grid, "Item" + Digit(id), Anchors.Center, Vector2.Zero, new Vector2(140f, 134f));
        var hit = root.gameObject.AddComponent<Image>();
        hit.color = Color.Clear;
        var button = root.gameObject.AddComponent<Button>();
        button.targetGraphic = hit;
        var glow = UIBuilder.Image(root, "Glow", MenuArt.Button(MenuArt.ButtonOrange), new Vector2(150f, 150f));
        glow.type = ImageType.Sliced;
        glow.raycastTarget = false;
        // Negative margins let the glow reach 8 units beyond the button on each side, so it shows
        // as a rim around the picture.
        glow.rectTransform.Stretch(-8f, -8f, -8f, -8f);
        glow.gameObject.SetActive(false);
        // Starts with no sprite. CostumeMenuItem.ItemImage finds this child by the shared name
        // constant, which is how a thumbnail can be put in later.
        var picture = UIBuilder.Image(root, CostumeMenuItem.ItemImageChildName, (UISprite?)null, new Vector2(124f, 124f));
        picture.preserveAspect = true;
        picture.raycastTarget = false;
        var item = root.gameObject.AddComponent<CostumeMenuItem>();
        item.id = id;
        // Decides where a tap goes: ItemClickCallback sends any menu type other than
        // CharacterSelect to customizationScreen, so that field has to be set as well.
        item.menuType = MenuSelection.CustomizationScreen;
        item.characterItemType = slot;
        item.itemRarity = rarity;
        item.itemGender = ItemGender.Unisex;
        item.customizationScreen = screen;
        item.ItemGlow = glow.gameObject;
        button.onClick += item.ItemClickCallback;
    }

    /// <summary>
    /// Builds one burst that is replayed by showing it again. The pieces must be added before it is
    /// shown, because ConfettiBurst counts its children when enabled.
    /// </summary>
    private static GameObject Confetti(Transform root)
    {
        var holder = MenuWidgets.Box(root, "UnlockConfetti", Anchors.Top, new Vector2(0f, -380f), new Vector2(10f, 10f));
        var burst = holder.gameObject.AddComponent<ConfettiBurst>();
        burst.seed = 7;
        for (int i = 0; i < 28; i++)
        {
            // The five tints repeat in turn, so piece 7 gets tint 2.
            var piece = MenuWidgets.Icon(holder, "Piece" + Digit(i), MenuArt.Confetti, new Vector2(110f, 110f), ConfettiTints[i % ConfettiTints.Length]);
            // Spreads the starting angles, with piece 2 at 74 degrees, so the pieces don't tumble
            // in step. The burst only adds to these angles and never resets them.
            piece.transform.localRotation = i * 37f;
        }
        // Hidden until an unlock is celebrated; showing it starts the burst, which hides itself
        // again at the end of its lifetime.
        holder.gameObject.SetActive(false);
        return holder.gameObject;
    }
}
