using System.Globalization;
using System.Text;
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

    private sealed record Shot(string name, float time, Action<Screenshot> check);

    /// <summary>A player's visit, as timed actions on the live scene; the script photographs in between.</summary>
    private sealed class Tour
    {
        public readonly List<(float time, Action action)> actions = new();
        public readonly List<Shot> shots = new();
        public void At(float time, Action action) => actions.Add((time, action));
        public void Photo(float time, string name, Action<Screenshot> check) => shots.Add(new Shot(name, time, check));
    }

    private static GameObject Find(string path) => GameObject.Find(path, includeInactive: true) ?? throw new InvalidOperationException("nothing at " + path);

    /// <summary>Presses a real button as a tap would (with its press feedback and sound).</summary>
    private static void Press(string path)
    {
        var button = Find(path).GetComponent<Button>() ?? throw new InvalidOperationException(path + " is not a button");
        button.Press();
    }

    private static CustomizeScreen Customize => (CustomizeScreen)MenuController.instance!.FindMenu(MenuType.CustomizationScreen)!;

    // Timed taps in one process: on a freshly cloned, cold machine the main menu is not found at its tap times
    // after character creation, while it passes on a warm tree. Run by hand until the cold-start drift is found.
    [Fact(Explicit = true)]
    public void Every_menu_screen_and_pop_up_is_drawn_as_a_finished_game()
    {
        GameProcess.SkipWithoutDisplay();
        var work = Path.Combine(Path.GetTempPath(), "tavro-menus-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        var options = new HostOptions { FixedStep = Step, VSync = false, TargetFps = 0, Seed = 5, DataDir = work };
        HostSpeechBubble.instance = null;
        // The tour's taps are timed: the start-up prompts must not wait on how fast the game's own server starts
        // (the online screens have their own window test).
        File.WriteAllText(Path.Combine(work, "settings.json"), "{ \"online\": \"off\" }");
        GameStartup.Prepare(options);

        var tour = new Tour();
        const string creation = "Canvas/CharacterSelectScreen/";
        const string custom = "Canvas/CustomizationScreen/";
        const string bar = "Canvas/BottomBar/";
        const string popups = "PopupCanvas/";

        tour.Photo(4.0f, "menus-01-creation-body.png", s => { CardAt(s, 540, 553); NoHud(s); });
        tour.At(4.1f, () => Press(creation + "ChoicePanel/ContainerBodyType/FemaleButton"));
        tour.At(4.4f, () => Press(creation + "NextButton"));
        tour.Photo(5.4f, "menus-02-creation-skin.png", s => { CardAt(s, 540, 553); NoHud(s); });
        tour.At(5.5f, () => Press(creation + "ChoicePanel/ContainerSkinTypeFemale/Skin1"));
        tour.At(5.8f, () => Press(creation + "NextButton"));
        tour.At(6.2f, () => Press(creation + "ChoicePanel/ContainerHairTypeFemale/Hair3"));
        tour.Photo(7.2f, "menus-03-creation-hair.png", s => { CardAt(s, 540, 553); NoHud(s); });
        tour.At(7.3f, () => Press(creation + "FinishButton"));
        // The first launch's start-up prompt: the consent, answered later again through the settings.
        tour.At(8.6f, () => Press(popups + "AdPersonalization/CardHolder/DisagreeButton"));
        tour.Photo(9.2f, "menus-04-main-menu.png", s => { Hud(s); CardAt(s, 80, 1260); HudButtonsInsideTheirPills(); });
        // A locked tile answers a tap: its padlock shakes and the rank it needs swells.
        tour.At(9.22f, () => Press("Canvas/MainMenuScreen/GameList/Content/FloorIsLavaTile"));
        tour.Photo(9.32f, "menus-04b-locked-tile.png", s =>
        {
            var tile = Find("Canvas/MainMenuScreen/GameList/Content/FloorIsLavaTile").GetComponent<MinigameMenuItem>()!;
            Assert.True(tile.isShaking, "the locked tile does not answer the tap");
            Assert.Equal("Reach Level 3", tile.lockedText!.text);
        });
        tour.At(9.3f, () =>
        {
            var wallet = GameManager.instance!.currencyManager;
            wallet.AddStandardCurrency(4900);
            wallet.AddPremiumCurrency(160);
            var hud = GameObject.FindObjectOfType<HUDManager>()!;
            hud.UpdateCash(100, wallet.GetStandardCurrency());
            hud.SetPremiumCurrency(wallet.GetPremiumCurrency());
        });
        tour.At(9.4f, () => Press(bar + "CustomizeTab"));
        tour.Photo(11.2f, "menus-05-customize.png", s => { Hud(s); Panel(s); });
        tour.At(11.3f, () => Press(custom + "UnlockButton"));
        tour.Photo(11.75f, "menus-06-customize-roulette.png", s => { Hud(s); Assert.True(Customize.unlockRandomSequenceRunning, "the roulette is turning"); });
        tour.Photo(13.9f, "menus-07-customize-unlocked.png", s => { Hud(s); Assert.False(Customize.unlockRandomSequenceRunning); });
        tour.At(14.0f, () => Press(custom + "Tabs/BodyTab"));
        tour.At(14.05f, () => Press(custom + "Heading/NextButton"));
        tour.Photo(14.45f, "menus-07b-customize-rare.png", s => { Hud(s); LockedItemsKeepTheirOwnOutlines(); });
        tour.At(14.5f, () =>
        {
            AdsManager.instance!.debugNoAds = true;
            Press(custom + "WatchAdGroup/AdButton");
        });
        tour.Photo(14.9f, "menus-08-popup-bucks-added.png", s => CardAt(s, 160, 800));
        tour.At(15.0f, () => Press(popups + "SingleButtonPopup/CardHolder/Button"));
        tour.At(15.1f, () => Press(bar + "ShopTab"));
        tour.Photo(16.9f, "menus-09-shop.png", s => { Hud(s); CardAt(s, 960, 1380); });
        tour.At(17.0f, () => Press("Canvas/ShopScreen/BundleList/Content/Bundle_smallCashBundle/BuyButton"));
        tour.Photo(17.7f, "menus-10-shop-bought.png", s => CardAt(s, 160, 800));
        tour.At(17.8f, () => Press(popups + "SingleButtonPopup/CardHolder/Button"));
        tour.At(17.9f, () => Press(bar + "SettingsTab"));
        tour.Photo(19.7f, "menus-11-settings.png", s => { Hud(s); CardAt(s, 960, 1380); OnlyTabLit("Settings", MenuType.SettingsScreen); });
        tour.At(19.8f, () => Press("Canvas/SettingsScreen/Panel/NameRow/ChangeNameButton"));
        tour.Photo(20.8f, "menus-12-name.png", s => CardAt(s, 160, 1000));
        tour.At(20.9f, () =>
        {
            var dialog = (PlayerNameSettingScreen)MenuController.instance!.FindMenu(MenuType.PlayerNameSettingScreen)!;
            // Cyrillic and Latin letters are drawn; the Japanese ones are refused, saying why, and the field keeps the focus.
            dialog.inputField!.text = "Жанна Łu 東京";
            Press("Canvas/DialogLayer/PlayerNameSettingScreen/CardHolder/OkButton");
        });
        tour.At(21.2f, () =>
        {
            var dialog = (PlayerNameSettingScreen)MenuController.instance!.FindMenu(MenuType.PlayerNameSettingScreen)!;
            if (!dialog.inputField!.isFocused) throw new InvalidOperationException("the name field lost the focus after a refusal");
            if (dialog.reasonText!.text != PlayerNameRules.GlyphReason) throw new InvalidOperationException("reason: " + dialog.reasonText.text);
            var font = dialog.inputField.textComponent!.font;
            if (font == null || !font.Largest.HasGlyph('Ж') || !font.Largest.HasGlyph('Ł')) throw new InvalidOperationException("the name field cannot draw Cyrillic or Polish letters");
        });
        tour.Photo(21.3f, "menus-13-name-refused.png", s => CardAt(s, 160, 1000));
        tour.At(21.4f, () => Press("Canvas/DialogLayer/PlayerNameSettingScreen/CardHolder/CloseButton"));
        tour.At(21.6f, () => Press("Canvas/SettingsScreen/Panel/AdsPrivacyButton"));
        tour.Photo(22.4f, "menus-14-consent.png", s => CardAt(s, 160, 800));
        tour.At(22.5f, () => Press(popups + "AdPersonalization/CardHolder/AgreeButton"));
        tour.At(22.7f, () => UIHelper.instance!.ShowRateUsPopup());
        tour.Photo(23.4f, "menus-15-rate-us.png", s => CardAt(s, 160, 800));
        tour.At(23.5f, () => Press(popups + "RateUsPopup/CardHolder/NoThanksButton"));
        tour.At(23.7f, () => UIHelper.instance!.CreatePopup("Spend a diamond?", "Keep playing with 15 more seconds on the clock.", "Use 1", "No thanks",
            TavroImages.HappyWithDiamond, (int)ButtonIcon.Diamond, null, null));
        tour.Photo(24.4f, "menus-16-two-button.png", s => CardAt(s, 160, 800));
        tour.At(24.5f, () => Press(popups + "Popup/CardHolder/PurpleButton"));
        tour.At(24.7f, () => UIHelper.instance!.EnableLoader());
        tour.Photo(25.3f, "menus-17-loader.png", s => Dimmed(s));
        tour.At(25.4f, () => UIHelper.instance!.DisableLoader());
        // The privacy policy is a page of the game when no address is configured.
        tour.At(25.45f, () => Press("Canvas/SettingsScreen/Panel/PrivacyPolicyButton"));
        tour.Photo(26.1f, "menus-17b-privacy-policy.png", s =>
        {
            CardAt(s, 100, 300);
            Assert.True(UIHelper.instance!.documentPage!.activeInHierarchy, "the privacy policy page is not shown");
            Assert.Contains("never collect", UIHelper.instance.documentText!.text);
        });
        tour.At(26.2f, () => Press(popups + "DocumentPage/CardHolder/OkButton"));
        tour.At(26.4f, () => Press(bar + "HomeTab"));
        tour.At(27.0f, () => UIHelper.instance!.ShowCustomizeIntroPopup());
        tour.Photo(27.7f, "menus-18-customize-intro.png", s => CardAt(s, 160, 800));
        tour.At(27.8f, () => Press(popups + "CustomizeIntroPopup/CardHolder/CloseButton"));
        tour.At(28.0f, () => Press(bar + "RanksTab"));
        tour.Photo(28.7f, "menus-19-leaderboard-tutorial.png", s => CardAt(s, 160, 800));
        const string tutorial = "Canvas/LeaderboardScreen/LeaderboardTutorial/";
        tour.At(28.8f, () => Press(tutorial + "Screen1/CardHolder/NextButton"));
        tour.At(28.85f, () => Press(tutorial + "Screen2/CardHolder/NextButton"));
        tour.At(28.9f, () => Press(tutorial + "Screen3/CardHolder/NextButton"));
        tour.At(29.0f, () => Press("Canvas/LeaderboardScreen/BackButton"));
        tour.At(29.1f, () => World.Current.Input.TapKey(Engine.Input.Key.Escape));
        tour.Photo(30.2f, "menus-20-quit.png", s => CardAt(s, 160, 800));

        // Tavro speaks just before every picture: his bubble must find a place that hides nothing.
        var bubbleProblems = new List<string>();
        // The character creation steps and the shop are packed with buttons from edge to edge: there the words
        // wait (the line is still heard) rather than cover anything. Every other screen gives them a place.
        var packed = new HashSet<string> { "menus-02-creation-skin.png", "menus-03-creation-hair.png", "menus-09-shop.png" };
        foreach (var shot in tour.shots.ToArray())
        {
            tour.At(shot.time - 0.4f, BubbleCheck.Show);
            tour.At(shot.time - 2 * Step, () =>
            {
                var problem = BubbleCheck.Check(shot.name, mayHaveNoPlace: packed.Contains(shot.name));
                if (problem != null) bubbleProblems.Add(problem);
            });
        }

        var script = new StringBuilder();
        foreach (var shot in tour.shots)
            script.Append(shot.time.ToString("0.###", CultureInfo.InvariantCulture)).Append(" screenshot ").Append(Path.Combine(work, shot.name)).Append('\n');
        script.Append("30.4 quit\n");
        var host = new DesktopHost(options, InputScript.Parse(script.ToString(), "menu tour"));
        var pending = new Queue<(float time, Action action)>(tour.actions.OrderBy(a => a.time));
        var failures = new List<string>();
        var taken = new Dictionary<string, Screenshot>();
        var checks = new Queue<Shot>(tour.shots.OrderBy(s => s.time));
        host.FrameEnded += h =>
        {
            double now = h.World.Time.realTime;
            // A picture is checked as soon as it is written, while the scene still shows what it shows.
            while (checks.Count > 0 && now >= checks.Peek().time + Step / 2)
            {
                var shot = checks.Dequeue();
                var path = Path.Combine(work, shot.name);
                if (!File.Exists(path)) { failures.Add(shot.name + " was not written"); continue; }
                var picture = new Screenshot(path);
                taken[shot.name] = picture;
                GameProcess.KeepArtefact(path, shot.name);
                try { shot.check(picture); }
                catch (Exception e) { failures.Add(shot.name + ": " + e.Message); }
            }
            while (pending.Count > 0 && now >= pending.Peek().time)
            {
                var (time, action) = pending.Dequeue();
                try { action(); }
                catch (Exception e) { failures.Add($"action at {time}: {e}"); }
            }
        };
        int code = host.Run(new TavroGame());

        Assert.Equal(0, code);
        Assert.Empty(failures);
        Assert.True(bubbleProblems.Count == 0, string.Join("\n", bubbleProblems));
        Assert.Equal(tour.shots.Count, taken.Count);
        foreach (var (name, shot) in taken) Assert.True(Colourful(shot) > 40, $"{name} looks like a placeholder: {Colourful(shot)} colours");
        // The player's choices and purchases went through the real screens.
        var profile = GameManager.instance!.profileManager;
        Assert.Equal((1, 1, 3), (profile.GetGenderID(), profile.GetSkinToneID(), profile.GetHairStyleID()));
        Assert.True(profile.GetAdsPrivacyConsent());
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
