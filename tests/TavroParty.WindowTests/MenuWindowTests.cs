using TavroParty.Core;
using TavroParty.Engine;
using TavroParty.Engine.Hosting;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Raylib;
using TavroParty.Engine.Rendering;
using TavroParty.Engine.UI;
using TavroParty.Menus;
using TavroParty.Scenes;
using TavroParty.Services;
using TavroParty.Tests.Support;

namespace TavroParty.WindowTests;

/// <summary>
/// The real game in a window under Xvfb, from its very first launch: every menu screen and pop-up is
/// visited through its real buttons (the prompts that only the start-up sequence or a round opens are
/// asked for directly) and photographed; each picture is checked for what must show and kept under
/// artifacts/screenshots.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public class MenuWindowTests
{
    private const float Step = 1f / 60f;
    /// <summary>How long (game seconds) a step may wait for what it needs before the tour gives up on it.</summary>
    private const double Patience = 20.0;
    /// <summary>Tavro starts speaking this long before a picture, so his bubble has found its place.</summary>
    private const float BubbleLead = 0.4f;

    /// <summary>One thing the player does or looks at, once what it needs is on the screen.</summary>
    private sealed class Visit
    {
        public required string what;
        /// <summary>Null once the step can go ahead; otherwise what the player does not see yet.</summary>
        public Func<string?> missing = static () => null;
        /// <summary>Game seconds to let the screen settle once it is there: a player's pause, an animation's end.</summary>
        public float settle;
        public Action? act;
        public string? shot;
        public Action<Screenshot>? check;
    }

    /// <summary>A player's visit: each step waits for its screen or button to be there and usable, then taps or photographs.</summary>
    private sealed class Tour
    {
        public readonly List<Visit> steps = new();

        /// <summary>Taps a button once it can be pressed, and once <paramref name="on"/> is the screen shown and settled.</summary>
        public void Tap(string path, MenuType? on = null, float settle = 0.3f) => steps.Add(new Visit
        {
            what = "tap " + path,
            missing = () => (on is { } screen ? Shown(screen) : null) ?? Pressable(path),
            settle = settle,
            act = () => Press(path),
        });

        public void Do(string what, Func<string?> missing, Action act, float settle = 0.2f) =>
            steps.Add(new Visit { what = what, missing = missing, settle = settle, act = act });

        public void Photo(string name, Func<string?> missing, float settle, Action<Screenshot> check) =>
            steps.Add(new Visit { what = "photograph " + name, missing = missing, settle = settle, shot = name, check = check });

        public IEnumerable<Visit> Photos => steps.Where(s => s.shot != null);
    }

    private static GameObject Find(string path) => GameObject.Find(path, includeInactive: true) ?? throw new InvalidOperationException("nothing at " + path);

    /// <summary>Presses a real button as a tap would (with its press feedback and sound).</summary>
    private static void Press(string path)
    {
        var button = Find(path).GetComponent<Button>() ?? throw new InvalidOperationException(path + " is not a button");
        if (!button.IsInteractable()) throw new InvalidOperationException(path + " cannot be pressed");
        button.Press();
    }

    // ---- what a step waits for: null when the player sees it, else what is missing ----

    /// <summary>A button on screen that a tap would press; beneath a message or prompt nothing outside it can be tapped.</summary>
    private static string? Pressable(string path)
    {
        var go = GameObject.Find(path, includeInactive: true);
        if (go == null) return "nothing at " + path;
        if (!go.activeInHierarchy) return path + " is hidden";
        var button = go.GetComponent<Button>();
        if (button == null) return path + " is not a button";
        if (!button.IsInteractable()) return path + " cannot be pressed yet";
        if (!path.StartsWith(PopupCanvas, StringComparison.Ordinal) && UIHelper.instance is { isAnyPopupShown: true }) return "a pop-up is over " + path;
        return null;
    }

    /// <summary>The screen is the top one, has finished flying in, and no message or prompt covers it.</summary>
    private static string? Shown(MenuType type)
    {
        if (GameObject.Find(StartScene.SplashName) != null) return "the title card is still up";
        // The font is built on a worker: until it is ready no label has any letters.
        if (UIFonts.DefaultIfReady == null) return "the font is still being built";
        var menus = MenuController.instance;
        if (menus == null || menus.currentMenus.Count == 0) return "no menu yet";
        var top = menus.currentMenus[^1];
        if (top.Type != type) return $"{top.Type} is shown, not {type}";
        if (top.isAnimating) return type + " is still flying in";
        if (UIHelper.instance is { isAnyPopupShown: true }) return "a pop-up covers " + type;
        return null;
    }

    private static string? Visible(string path) =>
        GameObject.Find(path, includeInactive: true) is { activeInHierarchy: true } ? null : path + " is not shown";

    private static string? NoPopup() => UIHelper.instance is { isAnyPopupShown: true } ? "a pop-up is still open" : null;

    private static string? Either(params string?[] missing) => missing.FirstOrDefault(m => m != null);

    private const string PopupCanvas = "PopupCanvas/";

    private static CustomizeScreen Customize => (CustomizeScreen)MenuController.instance!.FindMenu(MenuType.CustomizationScreen)!;

    private static PlayerNameSettingScreen NameDialog => (PlayerNameSettingScreen)MenuController.instance!.FindMenu(MenuType.PlayerNameSettingScreen)!;

    [Fact]
    public void Every_menu_screen_and_pop_up_is_drawn_as_a_finished_game()
    {
        GameProcess.SkipWithoutDisplay();
        var work = Path.Combine(Path.GetTempPath(), "tavro-menus-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        var options = new HostOptions { FixedStep = Step, VSync = false, TargetFps = 0, Seed = 5, DataDir = work };
        FreshRun.Forget();
        // Offline: the start-up prompts do not wait on the game's own server (the online screens have their own window test).
        File.WriteAllText(Path.Combine(work, "settings.json"), "{ \"online\": \"off\" }");
        GameStartup.Prepare(options);

        var tour = new Tour();
        const string creation = "Canvas/CharacterSelectScreen/";
        const string custom = "Canvas/CustomizationScreen/";
        const string bar = "Canvas/BottomBar/";
        const string popups = PopupCanvas;
        const string settings = "Canvas/SettingsScreen/Panel/";

        tour.Photo("menus-01-creation-body.png", () => Shown(MenuType.CharacterSelectScreen), 0.5f, s => { CardAt(s, 540, 553); NoHud(s); });
        tour.Tap(creation + "ChoicePanel/ContainerBodyType/FemaleButton", MenuType.CharacterSelectScreen);
        tour.Tap(creation + "NextButton");
        tour.Photo("menus-02-creation-skin.png", () => Visible(creation + "ChoicePanel/ContainerSkinTypeFemale"), 1.0f, s => { CardAt(s, 540, 553); NoHud(s); });
        tour.Tap(creation + "ChoicePanel/ContainerSkinTypeFemale/Skin1");
        tour.Tap(creation + "NextButton");
        tour.Tap(creation + "ChoicePanel/ContainerHairTypeFemale/Hair3", settle: 0.4f);
        tour.Photo("menus-03-creation-hair.png", () => null, 1.0f, s => { CardAt(s, 540, 553); NoHud(s); });
        tour.Tap(creation + "FinishButton", settle: 0.1f);
        // The first launch's start-up prompt: the consent, answered later again through the settings.
        tour.Tap(popups + "AdPersonalization/CardHolder/DisagreeButton", settle: 0.5f);
        tour.Photo("menus-04-main-menu.png", () => Shown(MenuType.MainMenuScreen), 0.6f, s => { Hud(s); CardAt(s, 80, 1260); HudButtonsInsideTheirPills(); });
        // A locked tile answers a tap: its padlock shakes and the rank it needs swells.
        const string lockedTile = "Canvas/MainMenuScreen/GameList/Content/FloorIsLavaTile";
        tour.Tap(lockedTile, MenuType.MainMenuScreen, settle: 0.02f);
        tour.Photo("menus-04b-locked-tile.png", () => null, 0.1f, s =>
        {
            var tile = Find(lockedTile).GetComponent<MinigameMenuItem>()!;
            Assert.True(tile.isShaking, "the locked tile does not answer the tap");
            Assert.Equal("Reach Level 3", tile.lockedText!.text);
        });
        tour.Do("give the player bucks and diamonds", () => Shown(MenuType.MainMenuScreen), () =>
        {
            var wallet = GameManager.instance!.currencyManager;
            wallet.AddStandardCurrency(4900);
            wallet.AddPremiumCurrency(160);
            var hud = GameObject.FindObjectOfType<HUDManager>() ?? throw new InvalidOperationException("no HUD over the main menu");
            hud.UpdateCash(100, wallet.GetStandardCurrency());
            hud.SetPremiumCurrency(wallet.GetPremiumCurrency());
        }, settle: 0.05f);
        tour.Tap(bar + "CustomizeTab", settle: 0.1f);
        tour.Photo("menus-05-customize.png", () => Shown(MenuType.CustomizationScreen), 0.6f, s => { Hud(s); Panel(s); });
        tour.Tap(custom + "UnlockButton", MenuType.CustomizationScreen, settle: 0.1f);
        tour.Photo("menus-06-customize-roulette.png", () => Customize.unlockRandomSequenceRunning ? null : "the roulette has not started", 0.45f,
            s => { Hud(s); Assert.True(Customize.unlockRandomSequenceRunning, "the roulette is turning"); });
        tour.Photo("menus-07-customize-unlocked.png", () => Customize.unlockRandomSequenceRunning ? "the roulette is still turning" : null, 0.5f,
            s => { Hud(s); Assert.False(Customize.unlockRandomSequenceRunning); });
        tour.Tap(custom + "Tabs/BodyTab", MenuType.CustomizationScreen, settle: 0.1f);
        tour.Tap(custom + "Heading/NextButton", MenuType.CustomizationScreen, settle: 0.05f);
        tour.Photo("menus-07b-customize-rare.png", () => null, 0.4f, s => { Hud(s); LockedItemsKeepTheirOwnOutlines(); });
        tour.Do("watch a sponsor video for bucks", () => Either(Shown(MenuType.CustomizationScreen), Pressable(custom + "WatchAdGroup/AdButton")), () =>
        {
            AdsManager.instance!.debugNoAds = true;
            Press(custom + "WatchAdGroup/AdButton");
        }, settle: 0.1f);
        tour.Photo("menus-08-popup-bucks-added.png", () => Visible(popups + "SingleButtonPopup"), 0.4f, s => CardAt(s, 160, 800));
        tour.Tap(popups + "SingleButtonPopup/CardHolder/Button", settle: 0.1f);
        tour.Tap(bar + "ShopTab", settle: 0.1f);
        tour.Photo("menus-09-shop.png", () => Shown(MenuType.ShopScreen), 0.6f, s => { Hud(s); CardAt(s, 960, 1380); });
        tour.Tap("Canvas/ShopScreen/BundleList/Content/Bundle_smallCashBundle/BuyButton", MenuType.ShopScreen, settle: 0.1f);
        tour.Photo("menus-10-shop-bought.png", () => Visible(popups + "SingleButtonPopup"), 0.6f, s => CardAt(s, 160, 800));
        tour.Tap(popups + "SingleButtonPopup/CardHolder/Button", settle: 0.1f);
        tour.Tap(bar + "SettingsTab", settle: 0.1f);
        tour.Photo("menus-11-settings.png", () => Shown(MenuType.SettingsScreen), 0.6f, s => { Hud(s); CardAt(s, 960, 1380); OnlyTabLit("Settings", MenuType.SettingsScreen); });
        tour.Tap(settings + "NameRow/ChangeNameButton", MenuType.SettingsScreen, settle: 0.1f);
        tour.Photo("menus-12-name.png", () => Shown(MenuType.PlayerNameSettingScreen), 0.6f, s => CardAt(s, 160, 1000));
        // Cyrillic and Latin letters are drawn; the Japanese ones are refused, saying why, and the field keeps the focus.
        tour.Do("type a name the font can only partly draw", () => Shown(MenuType.PlayerNameSettingScreen), () =>
        {
            NameDialog.inputField!.text = "Жанна Łu 東京";
            Press("Canvas/DialogLayer/PlayerNameSettingScreen/CardHolder/OkButton");
        });
        tour.Photo("menus-13-name-refused.png", () => NameDialog.reasonText!.text.Length > 0 ? null : "no reason is given for the refusal", 0.3f, s =>
        {
            CardAt(s, 160, 1000);
            var dialog = NameDialog;
            Assert.True(dialog.inputField!.isFocused, "the name field lost the focus after a refusal");
            Assert.Equal(PlayerNameRules.GlyphReason, dialog.reasonText!.text);
            var font = dialog.inputField.textComponent!.font;
            Assert.True(font != null && font.Largest.HasGlyph('Ж') && font.Largest.HasGlyph('Ł'), "the name field cannot draw Cyrillic or Polish letters");
        });
        tour.Tap("Canvas/DialogLayer/PlayerNameSettingScreen/CardHolder/CloseButton", settle: 0.1f);
        tour.Tap(settings + "AdsPrivacyButton", MenuType.SettingsScreen, settle: 0.1f);
        tour.Photo("menus-14-consent.png", () => Visible(popups + "AdPersonalization"), 0.8f, s => CardAt(s, 160, 800));
        tour.Tap(popups + "AdPersonalization/CardHolder/AgreeButton", settle: 0.1f);
        tour.Do("ask for a rating", NoPopup, () => UIHelper.instance!.ShowRateUsPopup());
        tour.Photo("menus-15-rate-us.png", () => Visible(popups + "RateUsPopup"), 0.7f, s => CardAt(s, 160, 800));
        tour.Tap(popups + "RateUsPopup/CardHolder/NoThanksButton", settle: 0.1f);
        tour.Do("offer a continue for a diamond", NoPopup, () => UIHelper.instance!.CreatePopup("Spend a diamond?", "Keep playing with 15 more seconds on the clock.", "Use 1", "No thanks",
            TavroImages.HappyWithDiamond, (int)ButtonIcon.Diamond, null, null));
        tour.Photo("menus-16-two-button.png", () => Visible(popups + "Popup"), 0.7f, s => CardAt(s, 160, 800));
        tour.Tap(popups + "Popup/CardHolder/PurpleButton", settle: 0.1f);
        tour.Do("wait on the loader", NoPopup, () => UIHelper.instance!.EnableLoader());
        tour.Photo("menus-17-loader.png", () => UIHelper.instance!.loader is { activeInHierarchy: true } ? null : "the loader is not shown", 0.6f, s => Dimmed(s));
        tour.Do("the wait is over", () => null, () => UIHelper.instance!.DisableLoader(), settle: 0.1f);
        // The privacy policy is a page of the game when no address is configured.
        tour.Tap(settings + "PrivacyPolicyButton", MenuType.SettingsScreen, settle: 0.05f);
        tour.Photo("menus-17b-privacy-policy.png", () => Visible(popups + "DocumentPage"), 0.65f, s =>
        {
            CardAt(s, 100, 300);
            Assert.True(UIHelper.instance!.documentPage!.activeInHierarchy, "the privacy policy page is not shown");
            Assert.Contains("never collect", UIHelper.instance.documentText!.text);
        });
        tour.Tap(popups + "DocumentPage/CardHolder/OkButton", settle: 0.1f);
        tour.Tap(bar + "HomeTab", settle: 0.2f);
        tour.Do("introduce the customize screen", () => Shown(MenuType.MainMenuScreen), () => UIHelper.instance!.ShowCustomizeIntroPopup(), settle: 0.4f);
        tour.Photo("menus-18-customize-intro.png", () => Visible(popups + "CustomizeIntroPopup"), 0.7f, s => CardAt(s, 160, 800));
        tour.Tap(popups + "CustomizeIntroPopup/CardHolder/CloseButton", settle: 0.1f);
        tour.Tap(bar + "RanksTab", settle: 0.2f);
        const string tutorial = "Canvas/LeaderboardScreen/LeaderboardTutorial/";
        tour.Photo("menus-19-leaderboard-tutorial.png", () => Visible(tutorial + "Screen1"), 0.7f, s => CardAt(s, 160, 800));
        tour.Tap(tutorial + "Screen1/CardHolder/NextButton", settle: 0.05f);
        tour.Tap(tutorial + "Screen2/CardHolder/NextButton", settle: 0.05f);
        tour.Tap(tutorial + "Screen3/CardHolder/NextButton", settle: 0.05f);
        tour.Tap("Canvas/LeaderboardScreen/BackButton", settle: 0.1f);
        tour.Do("press the back key on the main menu", () => Shown(MenuType.MainMenuScreen), () => World.Current.Input.TapKey(Engine.Input.Key.Escape), settle: 0.1f);
        tour.Photo("menus-20-quit.png", () => Shown(MenuType.QuitScreen), 0.8f, s => CardAt(s, 160, 800));

        // Tavro speaks just before every picture: his bubble must find a place that hides nothing.
        var bubbleProblems = new List<string>();

        // A tour that cannot go on ends at once; the script's late quit bounds the whole run.
        var host = new DesktopHost(options, InputScript.Parse("300 quit\n", "menu tour"));
        var failures = new List<string>();
        var taken = new Dictionary<string, Screenshot>();
        int index = 0;
        double waitingSince = 0, readyAt = double.NaN;
        bool spoken = false;
        Visit? photographing = null;
        double photographedAt = 0;
        // A picture is checked as soon as it is written, while the scene still shows what it shows.
        host.ScreenshotSaved += path =>
        {
            var visit = photographing;
            photographing = null;
            if (visit == null) return;
            var picture = new Screenshot(path);
            taken[visit.shot!] = picture;
            GameProcess.KeepArtefact(path, visit.shot!);
            try { visit.check!(picture); }
            catch (Exception e) { failures.Add(visit.shot + ": " + e.Message); }
            if (index == tour.steps.Count) host.RequestClose();
        };
        host.FrameEnded += h =>
        {
            double now = h.World.Time.realTime;
            if (photographing != null)
            {
                if (now - photographedAt <= 1.0) return;
                failures.Add(photographing.shot + " was not written");
                h.RequestClose();
                return;
            }
            if (index >= tour.steps.Count) return;
            var step = tour.steps[index];
            if (double.IsNaN(readyAt))
            {
                string? missing;
                try { missing = step.missing(); }
                catch (Exception e) { missing = e.Message; }
                if (missing != null)
                {
                    if (now - waitingSince <= Patience) return;
                    failures.Add($"step {index + 1} '{step.what}' waited {Patience:0} s in vain: {missing}");
                    h.RequestClose();
                    return;
                }
                readyAt = now;
            }
            if (step.shot != null && !spoken && now >= readyAt + step.settle - BubbleLead)
            {
                BubbleCheck.Show();
                spoken = true;
            }
            if (now < readyAt + step.settle) return;
            if (step.shot != null)
            {
                var problem = BubbleCheck.Check(step.shot);
                if (problem != null) bubbleProblems.Add(problem);
                photographing = step;
                photographedAt = now;
                h.RequestScreenshot(Path.Combine(work, step.shot));
            }
            try { step.act?.Invoke(); }
            catch (Exception e)
            {
                failures.Add($"step {index + 1} '{step.what}': {e.Message}");
                h.RequestClose();
            }
            index++;
            readyAt = double.NaN;
            waitingSince = now;
            spoken = false;
            if (index == tour.steps.Count && photographing == null) h.RequestClose();
        };

        int code;
        (int gender, int skin, int hair) look;
        bool consent;
        try
        {
            code = host.Run(new TavroGame());
            // The player's choices and purchases went through the real screens.
            var profile = GameManager.instance!.profileManager;
            look = (profile.GetGenderID(), profile.GetSkinToneID(), profile.GetHairStyleID());
            consent = profile.GetAdsPrivacyConsent();
        }
        finally
        {
            GameStartup.Shutdown();
            FreshRun.Forget();
        }

        Assert.Equal(0, code);
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        Assert.True(index == tour.steps.Count, $"the tour stopped before step {index + 1} '{(index < tour.steps.Count ? tour.steps[index].what : "?")}'");
        Assert.True(bubbleProblems.Count == 0, string.Join("\n", bubbleProblems));
        Assert.Equal(tour.Photos.Count(), taken.Count);
        foreach (var (name, shot) in taken) Assert.True(Colourful(shot) > 40, $"{name} looks like a placeholder: {Colourful(shot)} colours");
        Assert.Equal((1, 1, 3), look);
        Assert.True(consent);
    }

    [Fact]
    public void A_large_window_shows_the_menus_crisp_between_the_bars()
    {
        GameProcess.SkipWithoutDisplay();
        var work = Path.Combine(Path.GetTempPath(), "tavro-menus-large-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        var script = Path.Combine(work, "large.txt");
        File.WriteAllText(script, $"""
            0 seed 3
            0 step 0.016666
            0 resize 1280 1000
            4 screenshot {work}/large-creation.png
            4.2 tap 840 95
            4.6 tap 840 95
            5.0 tap 810 95
            6.4 tap 745 540
            7.2 screenshot {work}/large-main.png
            7.3 tap 540 104
            9.2 screenshot {work}/large-shop.png
            9.4 quit
            """);
        var result = GameProcess.Run(work, TimeSpan.FromSeconds(120), "--script", script, "--data-dir", work);
        Assert.True(result.ExitCode == 0, result.Errors);
        foreach (var name in new[] { "large-creation.png", "large-main.png", "large-shop.png" })
        {
            var path = Path.Combine(work, name);
            Assert.True(File.Exists(path), name + " was written:\n" + result.Errors);
            GameProcess.KeepArtefact(path, "menus-" + name);
            var shot = new Screenshot(path);
            Assert.Equal((1280, 1000), (shot.Width, shot.Height));
            // The 9:16 game screen is 562 pixels wide in the middle; the bars stay black.
            Assert.True(Screenshot.Near(shot.At(100, 500), Color.Black, 2), "left bar: " + shot.Describe(100, 500));
            Assert.True(Screenshot.Near(shot.At(1180, 500), Color.Black, 2), "right bar: " + shot.Describe(1180, 500));
            Assert.True(Colourful(shot) > 40, name + " shows the game");
        }
        var main = new Screenshot(Path.Combine(work, "large-main.png"));
        // A tile's cream card in the middle of the screen.
        var o = (1280 - 562) / 2;
        float x = o + 80f * 562f / 1080f, y = 1000f - 1260f * 562f / 1080f;
        Assert.True(IsCream(main.At(x, y)), "tile card: " + main.Describe(x, y));
    }

    private static RectF CanvasRect(string path)
    {
        Span<System.Numerics.Vector2> c = stackalloc System.Numerics.Vector2[4];
        ((RectTransform)Find(path).transform).GetCanvasCorners(c);
        return new RectF(c[0].X, c[0].Y, c[2].X - c[0].X, c[2].Y - c[0].Y);
    }

    /// <summary>After Customize, Shop and Settings in a row, Settings alone is open over the main menu and alone lit.</summary>
    private static void OnlyTabLit(string tab, MenuType screen)
    {
        var stack = MenuController.instance!.currentMenus.Select(m => m.Type).ToArray();
        Assert.Equal(new[] { MenuType.MainMenuScreen, screen }, stack);
        foreach (var name in new[] { "Home", "Customize", "Shop", "Ranks", "Settings" })
            Assert.Equal(name == tab, Find("Canvas/BottomBar/" + name + "Tab/ActiveState").activeSelf);
    }

    /// <summary>The counters' "+" buttons sit inside their pills.</summary>
    private static void HudButtonsInsideTheirPills()
    {
        foreach (var name in new[] { "Bucks", "Diamonds" })
        {
            var pill = CanvasRect("Canvas/HUD/" + name);
            var plus = CanvasRect("Canvas/HUD/" + name + "/More" + name);
            Assert.True(plus.X >= pill.X - 0.5f && plus.X + plus.Width <= pill.X + pill.Width + 0.5f, $"{name}'s + ({plus}) pokes past its pill ({pill})");
        }
    }

    /// <summary>The locked items of the page shown differ from one another: each is its own silhouette.</summary>
    private static void LockedItemsKeepTheirOwnOutlines()
    {
        var pictures = new List<byte[]>();
        foreach (var item in GameObject.FindObjectsOfType<CostumeMenuItem>())
        {
            if (!item.gameObject.activeInHierarchy || item.itemRarity != Costumes.Rarity.Rare) continue;
            if (item.ItemImage?.texture is { } t) pictures.Add(t.Pixels.ToArray());
        }
        Assert.True(pictures.Count >= 2, $"only {pictures.Count} rare items shown");
        for (int i = 1; i < pictures.Count; i++)
            Assert.False(pictures[i].AsSpan().SequenceEqual(pictures[0]), "two locked items look the same");
    }

    // ---- what the pictures must show (canvas points of a 540 × 960 window: half a pixel per unit) ----

    private static (float x, float y) Px(float canvasX, float canvasY) => (canvasX / 2f, 960f - canvasY / 2f);

    private static bool IsCream(Rgba32 p) => p.R > 225 && p.G > 205 && p.B > 170;

    /// <summary>A cream card (the kit's panel) at a canvas point.</summary>
    private static void CardAt(Screenshot s, float x, float y)
    {
        var (px, py) = Px(x, y);
        Assert.True(IsCream(s.At(px, py)), "a cream card: " + s.Describe(px, py));
    }

    /// <summary>The HUD's rank badge and counters along the top.</summary>
    private static void Hud(Screenshot s)
    {
        int cream = s.Count(265, 27, 385, 73, IsCream);
        Assert.True(cream > 600, $"the bucks counter: {cream} cream pixels");
        int dark = s.Count(0, 0, 540, 90, p => p.R < 90 && p.B > p.G);
        Assert.True(dark > 5000, $"the HUD's dark strip: {dark} pixels");
    }

    private static void NoHud(Screenshot s)
    {
        int cream = s.Count(265, 27, 385, 73, IsCream);
        Assert.True(cream < 100, $"no bucks counter during creation: {cream} cream pixels");
    }

    /// <summary>A customize or settings screen's dark panel under the title.</summary>
    private static void Panel(Screenshot s)
    {
        var (x, y) = Px(60, 1300);
        var p = s.At(x, y);
        Assert.True(p.B > p.R && p.R < 120, "the screen's dark panel: " + s.Describe(x, y));
    }

    private static void Dimmed(Screenshot s)
    {
        int dim = s.Count(0, 0, 540, 960, p => p.R + p.G + p.B < 240);
        Assert.True(dim > 540 * 960 / 2, $"the loader dims the screen: {dim} dark pixels");
    }

    /// <summary>How many distinct colours (in steps of 16) a sample of the picture holds.</summary>
    internal static int Colourful(Screenshot s)
    {
        var seen = new HashSet<int>();
        for (int y = 0; y < s.Height; y += 7)
            for (int x = 0; x < s.Width; x += 7)
            {
                var p = s.Image.GetPixel(x, y);
                seen.Add((p.R >> 4) << 8 | (p.G >> 4) << 4 | (p.B >> 4));
            }
        return seen.Count;
    }
}
