/*
 * Assembles the leaderboard screen's object tree in code and stores the parts that change at run
 * time in fields of LeaderboardScreen, SubLeaderboardView and the row, podium and portrait
 * components. Build drives it: tabs and countdown first, then one View per scope, then the loading
 * overlay, the tutorial and the rewards tip. View makes a scroll list, a hidden row template and
 * the player's own row, both rows coming from Row. Row and Place share Portrait, whose layers stay
 * hidden until a costume is set. Creation order matters throughout, because later siblings draw
 * over earlier ones.
 */
using System.Numerics;
using TavroParty.Engine;
using TavroParty.Engine.Objects;
using TavroParty.Engine.UI;
using TavroParty.Menus;

namespace TavroParty.Online;

/// <summary>
/// Builds the Ranks tab's leaderboard screen: the Weekly and All Time tabs, the countdown to the new week,
/// a scrolling list per tab (the weekly one opens with the podium), the player's own row beneath each
/// list, the loading and message overlay, the first-visit tutorial and the weekly-rewards tip.
/// </summary>
public static class LeaderboardLayout
{
    /// <summary>
    /// Prefix for the podium, trophy, ribbon and portrait disc pictures. The file name is appended
    /// directly, so the trailing slash must stay.
    /// </summary>
    public const string ArtFolder = "art/leaderboard/";
    /// <summary>
    /// Height of a list row. Row also gives it to the player's own row, which View then resizes to
    /// OwnRowHeight.
    /// </summary>
    public const float RowHeight = 150f;
    /// <summary>
    /// Must hold the tallest place. For first place the step is 280 and the portrait 210, so the
    /// trophy's base sits at 280 + 74 + 0.72 × 210 = 505.2 and its top, 90 higher, at 595.2. A
    /// taller step or portrait needs a larger value here.
    /// </summary>
    public const float PodiumHeight = 600f;
    /// <summary>
    /// Also sets how far the scroll lists and the loading overlay stop above the bottom: 160 + 20 =
    /// 180, which keeps them off the player's own row.
    /// </summary>
    public const float OwnRowHeight = 160f;
    /// <summary>The tab strip's top and height below the screen's top edge.</summary>
    public const float TabsTop = 182f;
    /// <summary>
    /// The countdown and the top of the lists are placed from TabsTop + TabHeight, so changing
    /// either value moves both of them.
    /// </summary>
    public const float TabHeight = 112f;

    public static readonly Color RowLight = Color.FromHex("#FFF6E6");
    public static readonly Color RowTinted = Color.FromHex("#E9DDFF");
    /// <summary>
    /// Used for both backgrounds of the player's own row, so its colour is the same whichever
    /// background SetValues picks.
    /// </summary>
    public static readonly Color OwnRowColor = Color.FromHex("#FFE58A");

    /// <summary>
    /// Call once per canvas, since every call builds a new tree. Both looks of each tab and both
    /// lists are left active here; choosing between them is up to the screen once it has been
    /// returned.
    /// </summary>
    public static LeaderboardScreen Build(Transform canvas)
    {
        var (root, screen, title, back) = MenuLayout.Screen<LeaderboardScreen>(canvas, "LeaderboardScreen", "Ranks", static s => s.BackButtonCallback);

        // Below the title's box (its letters reach 170 down), so the tabs never cut through "Ranks".
        var tabs = UIBuilder.Element(root, "Tabs");
        // Two 450-wide tabs centred at -235 and 235 leave a gap of 20 between them and 10 at
        // either end of the 940 strip.
        tabs.Place(Anchors.Top, new Vector2(0f, -TabsTop), new Vector2(940f, TabHeight), Anchors.Top);
        // The out arguments write straight into the screen's fields, so the screen can switch
        // between the two looks without searching the tree.
        var weeklyTab = Tab(tabs, "WeeklyTab", "Weekly", new Vector2(-235f, 0f), screen.WeeklyTabButton, out screen.WeeklyLeaderboardActiveState, out screen.WeeklyLeaderboardInActiveState);
        var allTimeTab = Tab(tabs, "AllTimeTab", "All Time", new Vector2(235f, 0f), screen.AllTimeLeaderboardButtonCallback, out screen.AllTimeLeaderboardActiveState, out screen.AlltimeLeaderboardInActiveState);

        var countdownLabel = MenuWidgets.Caption(root, "Countdown", "", 44f, MenuWidgets.Cream);
        countdownLabel.wrap = false;
        // Starts 182 + 112 + 4 = 298 below the top and is 56 high, so it ends at 354, just above
        // the lists, which start at 358.
        countdownLabel.rectTransform.Place(Anchors.Top, new Vector2(0f, -TabsTop - TabHeight - 4f), new Vector2(900f, 56f), Anchors.Top);
        var countdown = countdownLabel.gameObject.AddComponent<WeeklyResetCountdown>();
        // The component needs its label handed over; the caption starts empty and has no text
        // until something writes to it.
        countdown.label = countdownLabel;
        screen.countdown = countdown;

        var lists = UIBuilder.Element(root, "Lists");
        // The top inset is 182 + 112 + 64 = 358. The 64 leaves room for the countdown line, so
        // enlarge it if that line grows.
        lists.Stretch(36f, 24f, 36f, TabsTop + TabHeight + 64f);
        screen.scrollViewContainer = lists;
        screen.weeklyLeaderboard = View(lists, "WeeklyLeaderboard", LeaderboardScope.Weekly, out screen.weeklyScroll);
        screen.allTimeLeaderboard = View(lists, "AllTimeLeaderboard", LeaderboardScope.AllTime, out screen.allTimeScroll);

        // Added after both views, so it draws over whichever list is showing. Its slight
        // transparency lets the list show through.
        var overlay = UIBuilder.Panel(lists, "LoadingScreen", MenuWidgets.Dim.WithAlpha(0.82f));
        // Same bottom inset as the scroll lists, so the player's own row stays visible during
        // loading and while a message is shown.
        overlay.rectTransform.Stretch(0f, OwnRowHeight + 20f, 0f, 0f);
        var spinner = MenuWidgets.Icon(overlay.transform, "Wheel", Menus.MenuArt.Coin, new Vector2(150f, 150f));
        spinner.rectTransform.Place(Anchors.Center, new Vector2(0f, 130f), new Vector2(150f, 150f));
        spinner.gameObject.AddComponent<Spinner>();
        var message = MenuWidgets.Caption(overlay.transform, "LoadingText", LeaderboardScreen.LoadingText, 54f);
        message.rectTransform.Place(Anchors.Center, new Vector2(0f, -90f), new Vector2(860f, 300f));
        screen.loadingScreen = overlay.gameObject;
        screen.loadingText = message;

        // The tutorial and the tip hang from the root and are built after the lists, so they cover
        // them and the overlay.
        screen.tutorial = Tutorial(root);
        screen.rewardsTipPopup = RewardsTip(root, screen);
        // The lists and the countdown are not in this set, so whatever animates these elements
        // leaves them alone.
        screen.animatedElements = new[] { title.gameObject, back.gameObject, tabs.gameObject };
        return screen;
    }

    /// <summary>
    /// Builds one tap area with two looks stacked inside it. Both looks are returned through out
    /// parameters because the caller must toggle them, while the button itself stays active in
    /// either state.
    /// </summary>
    private static Button Tab(Transform parent, string name, string caption, Vector2 at, Action onClick, out GameObject? active, out GameObject? inactive)
    {
        var go = new GameObject(name, parent, isUI: true);
        ((RectTransform)go.transform).Place(Anchors.Center, at, new Vector2(450f, TabHeight));
        var hit = go.AddComponent<Image>();
        // Invisible, but still the graphic that receives the taps, because the faces of both looks
        // have raycastTarget off. Removing it would leave the tab without its tap target.
        hit.color = Color.Clear;
        active = Look(go.transform, "Active", caption, Menus.MenuArt.ButtonOrange, new Vector2(450f, TabHeight), 58f);
        // 20 narrower and 12 lower than the active look, with a smaller caption, so the chosen tab
        // stands out by size as well as colour.
        inactive = Look(go.transform, "InActive", caption, Menus.MenuArt.ButtonGrey, new Vector2(430f, TabHeight - 12f), 52f);
        var button = go.AddComponent<Button>();
        button.targetGraphic = hit;
        button.onClick += onClick;
        return button;
    }

    /// <summary>A tab's look: the kit's button art with its caption; it takes no taps (the tab does).</summary>
    private static GameObject Look(Transform parent, string name, string caption, string art, Vector2 size, float fontSize)
    {
        var face = UIBuilder.Image(parent, name, Menus.MenuArt.Button(art), size);
        face.type = ImageType.Sliced;
        face.raycastTarget = false;
        var label = MenuWidgets.Caption(face.transform, "Label", caption, fontSize);
        label.wrap = false;
        label.rectTransform.Stretch(30f, 22f, 30f, 14f);
        return face.gameObject;
    }

    /// <summary>
    /// Builds the view for one scope. Just the weekly one gets podium places; for the all-time view
    /// player1st, player2nd and player3rd are never assigned here, so code that uses them must
    /// allow for that.
    /// </summary>
    private static SubLeaderboardView View(Transform lists, string name, LeaderboardScope scope, out ScrollRect scroll)
    {
        var holder = UIBuilder.Element(lists, name);
        holder.Stretch();
        var view = holder.gameObject.AddComponent<SubLeaderboardView>();

        scroll = UIBuilder.ScrollList(holder, "List", spacing: 10f, vertical: true, padding: new Insets(0f, 10f, 0f, 20f));
        scroll.rectTransform.Stretch(0f, OwnRowHeight + 20f, 0f, 0f);
        // The content object is both the podium's parent and the parent for rows. The podium goes
        // in before any row, so it comes first and scrolls with them; code that clears the rows
        // must leave it in place.
        var content = scroll.content!;
        if (scope == LeaderboardScope.Weekly)
        {
            var podium = UIBuilder.Element(content, "Podium");
            Preferred(podium, PodiumHeight);
            view.player2nd = Place(podium, "Player2nd", 2, new Vector2(-330f, 0f), 180f, 220f);
            view.player1st = Place(podium, "Player1st", 1, new Vector2(0f, 0f), 210f, 280f);
            view.player3rd = Place(podium, "Player3rd", 3, new Vector2(330f, 0f), 180f, 190f);
        }
        view.leaderboardItemsParent = content;

        // Sits under the holder rather than the list content, so it is not itself a list entry,
        // and is inactive so it never shows. A copy made from it has to be activated.
        var template = Row(holder, "RowTemplate", own: false);
        template.gameObject.SetActive(false);
        view.leaderboardItemTemplate = template.gameObject;

        var empty = MenuWidgets.Caption(holder, "EmptyNote", scope == LeaderboardScope.Weekly
            ? "Nobody has scored this week yet. Play a round and take the lead!"
            : "No all-time scores yet. Play a round to be the first!", 50f, MenuWidgets.Cream);
        empty.rectTransform.Place(Anchors.Center, new Vector2(0f, 80f), new Vector2(860f, 260f));
        // Hidden at first, so an unfilled list does not claim that nobody has scored.
        empty.gameObject.SetActive(false);
        view.emptyNote = empty.gameObject;

        var own = Row(holder, "PlayerScoreItem", own: true);
        var ownRect = (RectTransform)own.transform;
        // Replaces the centred position and 150 height that Row has just set. With the pivot on
        // the bottom edge, the row rests on the holder's floor and fills 160 of the 180 left free
        // below the list.
        ownRect.Place(Anchors.Bottom, new Vector2(0f, 0f), new Vector2(1000f, OwnRowHeight), new Vector2(0.5f, 0f));
        view.playerScoreItem = own;
        return view;
    }

    /// <summary>A place on the podium: portrait, name and score above a step of its height with the place number.</summary>
    private static LeaderboardTopPlayer Place(Transform podium, string name, int place, Vector2 at, float portrait, float step)
    {
        var holder = UIBuilder.Element(podium, name);
        // The column spans the whole podium height with its pivot at the bottom, so the offsets
        // below count up from the podium floor. Columns 320 wide at -330, 0 and 330 stand 10
        // apart.
        holder.Place(Anchors.Bottom, at, new Vector2(320f, PodiumHeight), new Vector2(0.5f, 0f));
        var top = holder.gameObject.AddComponent<LeaderboardTopPlayer>();

        var block = UIBuilder.Image(holder, "Step", Menus.MenuArt.Sprite(ArtFolder + "podium.svg", Insets.All(40f)), new Vector2(300f, step));
        block.type = ImageType.Sliced;
        block.raycastTarget = false;
        block.rectTransform.Place(Anchors.Bottom, new Vector2(0f, 0f), new Vector2(300f, step), new Vector2(0.5f, 0f));
        var number = MenuWidgets.Caption(block.transform, "Place", place.ToString(System.Globalization.CultureInfo.InvariantCulture), 110f, MenuWidgets.Gold);
        number.rectTransform.Place(Anchors.Top, new Vector2(0f, -12f), new Vector2(200f, 110f), Anchors.Top);
        var score = MenuWidgets.Caption(block.transform, "Score", "", 44f, Color.White);
        score.wrap = false;
        // The number takes 12 to 122 below the step's top and the score 122 to 178. The lowest
        // step, 190, therefore has 12 to spare; a step under 178 would let the score hang out
        // below.
        score.rectTransform.Place(Anchors.Top, new Vector2(0f, -122f), new Vector2(280f, 56f), Anchors.Top);

        var name_ = MenuWidgets.Caption(holder, "Name", "", 44f, MenuWidgets.Cream);
        name_.wrap = false;
        name_.rectTransform.Place(Anchors.Bottom, new Vector2(0f, step + 8f), new Vector2(320f, 60f), new Vector2(0.5f, 0f));
        var trophy = MenuWidgets.Icon(holder, "Trophy", ArtFolder + TrophyArt(place), new Vector2(90f, 90f));
        var p = Portrait(holder, "Portrait", portrait);
        ((RectTransform)p.transform).Place(Anchors.Bottom, new Vector2(0f, step + 74f), new Vector2(portrait, portrait), new Vector2(0.5f, 0f));
        // Offsets scale with the portrait, so the trophy keeps to its upper right at either size:
        // for 210 it is 88.2 right of centre and 151.2 above the portrait's base.
        trophy.rectTransform.Place(Anchors.Bottom, new Vector2(portrait * 0.42f, step + 74f + portrait * 0.72f), new Vector2(90f, 90f), new Vector2(0.5f, 0f));
        // Keeps the trophy in front of the portrait, whatever order the two were created in.
        trophy.transform.SetAsLastSibling();
        top.nameLabel = name_;
        top.scoreLabel = score;
        top.portraitIcon = p;
        // Hidden until there is a player for it. UpdateItem and SetPortrait do not activate the
        // object, so whoever fills the place must do so; ResetItem hides it again.
        holder.gameObject.SetActive(false);
        return top;
    }

    /// <summary>
    /// Any place other than 1 or 2 gets bronze; View passes 1, 2 and 3.
    /// </summary>
    private static string TrophyArt(int place) => place switch { 1 => "trophy_gold.svg", 2 => "trophy_silver.svg", _ => "trophy_bronze.svg" };

    /// <summary>A row: two backgrounds, the trophy or ribbon with the rank over it, the portrait, the name and the score.</summary>
    public static LeaderboardItem Row(Transform parent, string name, bool own)
    {
        var go = new GameObject(name, parent, isUI: true);
        ((RectTransform)go.transform).Place(Anchors.Center, Vector2.Zero, new Vector2(1000f, RowHeight));
        Preferred((RectTransform)go.transform, RowHeight);
        var item = go.AddComponent<LeaderboardItem>();

        // The zero size is a placeholder that Stretch replaces. Both backgrounds start active, and
        // SetValues hides one of them when given a bgId of 1 or 2.
        var bg1 = MenuWidgets.Card(go.transform, "ItemBG1", Vector2.Zero);
        bg1.rectTransform.Stretch();
        bg1.color = own ? OwnRowColor : RowLight;
        bg1.raycastTarget = false;
        var bg2 = MenuWidgets.Card(go.transform, "ItemBG2", Vector2.Zero);
        bg2.rectTransform.Stretch();
        bg2.color = own ? OwnRowColor : RowTinted;
        bg2.raycastTarget = false;
        item.itemBG1 = bg1.gameObject;
        item.itemBG2 = bg2.gameObject;

        // Trophies and ribbons share this one spot. SetValues keeps them from overlapping: a
        // ribbon for ranks 1 to 3 hides all three trophies.
        var badge = UIBuilder.Element(go.transform, "Badge");
        badge.Place(Anchors.Left, new Vector2(90f, 0f), new Vector2(120f, 120f));
        item.goldTrophy = MenuWidgets.Icon(badge, "GoldTrophy", ArtFolder + "trophy_gold.svg", new Vector2(116f, 116f)).gameObject;
        item.silverTrophy = MenuWidgets.Icon(badge, "SilverTrophy", ArtFolder + "trophy_silver.svg", new Vector2(116f, 116f)).gameObject;
        item.bronzeTrophy = MenuWidgets.Icon(badge, "BronzeTrophy", ArtFolder + "trophy_bronze.svg", new Vector2(116f, 116f)).gameObject;
        item.ribbonFirst = MenuWidgets.Icon(badge, "RibbonFirst", ArtFolder + "ribbon_1.svg", new Vector2(120f, 120f)).gameObject;
        item.ribbonSecond = MenuWidgets.Icon(badge, "RibbonSecond", ArtFolder + "ribbon_2.svg", new Vector2(120f, 120f)).gameObject;
        item.ribbonThird = MenuWidgets.Icon(badge, "RibbonThird", ArtFolder + "ribbon_3.svg", new Vector2(120f, 120f)).gameObject;
        // Gold alone stays on as the starting state. SetValues changes the trophies for a trophyId
        // of 1 to 3 or when a ribbon shows; otherwise they keep the state they had.
        item.silverTrophy.SetActive(false);
        item.bronzeTrophy.SetActive(false);
        item.ribbonFirst.SetActive(false);
        item.ribbonSecond.SetActive(false);
        item.ribbonThird.SetActive(false);
        // Created after the pictures so that it draws over them. The dash matches
        // LeaderboardItem.NoRankText, which SetValues shows for a rank of 0 or less.
        var rank = MenuWidgets.Caption(badge, "Rank", "-", 50f);
        rank.wrap = false;
        rank.rectTransform.Place(Anchors.Center, new Vector2(0f, 14f), new Vector2(110f, 70f));
        item.rankText = rank;

        var portrait = Portrait(go.transform, "Portrait", 124f);
        ((RectTransform)portrait.transform).Place(Anchors.Left, new Vector2(230f, 0f), new Vector2(124f, 124f));
        item.portraitIcon = portrait;

        var nameText = MenuWidgets.Text(go.transform, "Name", "", 52f, alignment: Alignment.Left);
        nameText.wrap = false;
        // With the pivot on the left edge, names start at 310 whatever their length. The score
        // below is pinned the same way by its right edge, 40 in from the row's end, so digits line
        // up down the list.
        nameText.rectTransform.Place(Anchors.Left, new Vector2(310f, 0f), new Vector2(420f, 80f), new Vector2(0f, 0.5f));
        item.nameText = nameText;
        var score = MenuWidgets.Text(go.transform, "Score", "0", 52f, MenuWidgets.Purple, Alignment.Right);
        score.wrap = false;
        score.rectTransform.Place(Anchors.Right, new Vector2(-40f, 0f), new Vector2(260f, 80f), new Vector2(1f, 0.5f));
        item.scoreText = score;
        return item;
    }

    /// <summary>
    /// Sets the height twice: as the layout element's preference, for a parent that arranges its
    /// children, and as the actual size, for one that does not. The width is kept. Each call adds
    /// another LayoutElement, so call it once per element.
    /// </summary>
    private static void Preferred(RectTransform element, float height)
    {
        element.gameObject.AddComponent<LayoutElement>().preferredHeight = height;
        element.size = new Vector2(element.size.X, height);
    }

    /// <summary>A portrait: the round backdrop and the four stacked layers (skin, body, hair, head).</summary>
    public static LeaderboardPortrait Portrait(Transform parent, string name, float size)
    {
        var go = new GameObject(name, parent, isUI: true);
        ((RectTransform)go.transform).Place(Anchors.Center, Vector2.Zero, new Vector2(size, size));
        var disc = MenuWidgets.Icon(go.transform, "Disc", ArtFolder + "portrait_disc.svg", new Vector2(size, size));
        disc.rectTransform.Stretch();
        var portrait = go.AddComponent<LeaderboardPortrait>();
        // Creation order is drawing order: skin at the back, then body, hair and head, with the
        // disc behind them all. Swapping these lines would, for example, put hair over a hat.
        portrait.skin = Layer(go.transform, "Skin");
        portrait.body = Layer(go.transform, "Body");
        portrait.hair = Layer(go.transform, "Hair");
        portrait.head = Layer(go.transform, "Head");
        return portrait;
    }

    private static Image Layer(Transform parent, string name)
    {
        // The cast on null selects the overload that takes a sprite. LeaderboardPortrait later
        // assigns the texture and switches the layer on.
        var image = UIBuilder.Image(parent, name, (UISprite?)null, Vector2.Zero, Color.White);
        image.rectTransform.Stretch(4f, 4f, 4f, 4f);
        image.preserveAspect = true;
        image.raycastTarget = false;
        // Shown once a portrait gives it a picture.
        image.gameObject.SetActive(false);
        return image;
    }

    // ---- the first visit ----

    public static readonly (string title, string text)[] TutorialPages =
    {
        ("Welcome to the Ranks!", "Every round you play adds a tenth of your score to your weekly and all-time totals."),
        ("Climb your tier", "Each week you race the players of your tier. Finish near the top to move up: tier 1 is the best."),
        ("Weekly rewards", "Finish in the top 50 of your tier and collect 5,000 bucks when the new week begins!"),
    };

    /// <summary>
    /// Makes one card per entry of TutorialPages. The count of three is fixed in the array, the
    /// loop, the last-page checks, the page label and the component's three fields, so adding a
    /// page means changing them all.
    /// </summary>
    private static LeaderboardTutorial Tutorial(Transform root)
    {
        var holder = UIBuilder.Element(root, "LeaderboardTutorial");
        holder.Stretch();
        var tutorial = holder.gameObject.AddComponent<LeaderboardTutorial>();
        var pages = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            // Contents go into the returned card, while page is the object that gets hidden and
            // handed to the tutorial.
            var card = PopupLayout.Frame(holder, "Screen" + (i + 1), new Vector2(900f, 760f), new Vector2(0f, -80f), out var page);
            var host = UIBuilder.Image(card, "Tavro", new UISprite(Menus.MenuArt.Texture(i == 2 ? Menus.MenuArt.HostHappyBucks : Menus.MenuArt.HostPointing)), new Vector2(420f, 420f));
            host.preserveAspect = true;
            host.raycastTarget = false;
            // The pivot is at his feet, 60 below the card's top, so 360 of his 420 height rises
            // above it. Being first sibling puts him behind the title and the other contents.
            host.rectTransform.Place(Anchors.Top, new Vector2(0f, -60f), new Vector2(420f, 420f), new Vector2(0.5f, 0f));
            host.transform.SetAsFirstSibling();
            // He peeks over the card: the speech bubble keeps off him too.
            Services.HostBubbleKeepOut.On(host);
            var title = MenuWidgets.Text(card, "Title", TutorialPages[i].title, 72f);
            title.wrap = false;
            title.rectTransform.Place(Anchors.Top, new Vector2(0f, -100f), new Vector2(820f, 110f));
            var body = MenuWidgets.Text(card, "Description", TutorialPages[i].text, 50f);
            body.rectTransform.Place(Anchors.Top, new Vector2(0f, -300f), new Vector2(780f, 260f));
            var dots = MenuWidgets.Text(card, "Page", $"{i + 1} / 3", 40f, MenuWidgets.Muted);
            dots.rectTransform.Place(Anchors.Bottom, new Vector2(0f, 210f), new Vector2(300f, 60f));
            // Declared inside the loop, so each button's handler captures its own page. Tapping
            // hides that page and does nothing else to the others.
            var pageObject = page;
            var next = MenuWidgets.Button(card, "NextButton", i < 2 ? "Next" : "Let's go!", Menus.MenuArt.ButtonGreen,
                () => { MenuSounds.Play(MenuSounds.ButtonTap); pageObject.SetActive(false); }, new Vector2(480f, 150f), 64f);
            next.rectTransform.Place(Anchors.Bottom, new Vector2(0f, 60f), new Vector2(480f, 150f));
            pages[i] = page;
        }
        tutorial.screen1 = pages[0];
        tutorial.screen2 = pages[1];
        tutorial.screen3 = pages[2];
        // Hidden as a whole, so showing the tutorial starts with activating this holder.
        holder.gameObject.SetActive(false);
        return tutorial;
    }

    private static GameObject RewardsTip(Transform root, LeaderboardScreen screen)
    {
        var card = PopupLayout.Frame(root, "RewardsTipPopup", new Vector2(880f, 700f), new Vector2(0f, -60f), out var popup);
        var trophy = MenuWidgets.Icon(card, "Trophy", ArtFolder + "trophy_gold.svg", new Vector2(220f, 220f));
        trophy.rectTransform.Place(Anchors.Top, new Vector2(0f, 110f), new Vector2(220f, 220f));
        var title = MenuWidgets.Text(card, "Title", "A new week has begun!", 68f);
        title.wrap = false;
        title.rectTransform.Place(Anchors.Top, new Vector2(0f, -120f), new Vector2(800f, 100f));
        // The top 50 and the 5,000 bucks also appear in the last entry of TutorialPages; keep the
        // two texts in step.
        var body = MenuWidgets.Text(card, "Description", "Finish this week in the top 50 of your tier to earn 5,000 bucks. Good luck!", 50f);
        body.rectTransform.Place(Anchors.Top, new Vector2(0f, -300f), new Vector2(760f, 240f));
        // Closing goes through the screen rather than hiding the popup here, which is why this
        // method takes the screen as a parameter.
        var ok = MenuWidgets.Button(card, "OkButton", "Got it", Menus.MenuArt.ButtonGreen, screen.DismissRewardsTipPopup, new Vector2(420f, 150f), 64f);
        ok.rectTransform.Place(Anchors.Bottom, new Vector2(0f, 70f), new Vector2(420f, 150f));
        return popup;
    }
}
