using System.Numerics;
using TavroParty.Core;
using TavroParty.Costumes;
using TavroParty.Engine;
using TavroParty.Engine.Animation;
using TavroParty.Engine.Diagnostics;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Rendering;
using TavroParty.Engine.Scenes;
using TavroParty.Engine.UI;
using TavroParty.Menus;
using TavroParty.Services;

namespace TavroParty.Scenes;

/// <summary>
/// Scene 0: the persistent root with its long-lived managers, and the splash title card that loads the
/// main menu behind it.
/// </summary>
public static class StartScene
{
    public const string RootName = "GameManager";
    public const string SplashName = "SplashScreen";
    public const string OnlineName = "CloudManager";

    private const string Backdrop = Menus.MenuArt.MenuBackground, HostArt = "art/host/tavro_splash.svg", LogoArt = "art/logo/logo.svg";
    private const string BarFrame = "art/ui/xp_bar_frame.svg", BarFill = "art/ui/xp_bar_fill.svg";

    private static readonly Vector2 HostSize = new(800, 1000), LogoSize = new(1000, 400);

    /// <summary>The title card's colour under its backdrop: also the window's opening colour, so the card comes up on it without a flash.</summary>
    public static readonly Color CardColor = Color.FromHex("#2b1055");

    /// <summary>
    /// Starts reading (or rasterising) the splash's pictures on worker threads, to be called before the window
    /// opens with the size it asks for: the two overlap, and the first frame comes sooner. The large pictures
    /// are drawn at that window's pixel size (see <see cref="ScreenSizedArt"/>).
    /// </summary>
    public static Task BeginSplashArt(int windowWidth, int windowHeight)
    {
        float scale = ScreenSizedArt.ScaleForWindow(windowWidth, windowHeight);
        return Task.WhenAll(
            TextureLibrary.Preload(new[] { (BarFrame, 1f), (BarFill, 1f) }),
            // The host's speech bubble is built with scene 0 too.
            TextureLibrary.PreloadFit(HostSpeechBubble.Art),
            ScreenSizedArt.Preload(Backdrop, scale),
            ScreenSizedArt.Preload(HostArt, scale, HostSize),
            ScreenSizedArt.Preload(LogoArt, scale, LogoSize));
    }

    public static void Build(Scene scene)
    {
        // The font is built on a worker while the splash's first frames draw; its words appear when it is ready.
        UIFonts.LoadInBackground();
        StartupTrace.Mark("scene0-begin");
        BuildRoot();
        StartupTrace.Mark("scene0-root");
        BuildOnline();
        StartupTrace.Mark("scene0-online");
        BuildSplash();
        StartupTrace.Mark("scene0-splash");
        HostSpeechBubble.Create();
        // Drawn during the splash on a worker thread, for the name screens.
        Menus.PlayerNameFont.Prepare();
        StartupTrace.Mark("scene0-built");
    }

    private static void BuildRoot()
    {
        var root = new GameObject(RootName) { tag = Constants.PersistentTag };
        // Creation order is wake order: the store facade first, so the profile can load in its own wake.
        root.AddComponent<GameManager>();
        root.AddComponent<StartupPopupsSequencer>();
        root.AddComponent<UserController>();
        root.AddComponent<PlayerProfileManager>();
        root.AddComponent<CurrencyManager>();
        var library = root.AddComponent<CostumeItemsLibrary>();
        root.AddComponent<CostumeItemInventory>();
        root.AddComponent<CostumeArtLoader>().library = library;
        var analytics = root.AddComponent<AnalyticsManager>();
        if (Online.CloudManager.backend is Online.ServerBackend server) analytics.cloudAnalytics = server.Analytics;
        root.AddComponent<AudioManager>();
        root.AddComponent<AdsManager>();
    }

    /// <summary>The online side, kept for the whole run: start-up, sign-in, the leaderboard record, push messages and the reminder.</summary>
    public static GameObject BuildOnline()
    {
        var online = new GameObject(OnlineName);
        online.AddComponent<Online.CloudManager>();
        online.AddComponent<Online.AuthController>();
        online.AddComponent<Online.LeaderboardController>();
        online.AddComponent<Online.CloudMessageInitializer>();
        online.AddComponent<Services.LocalNotifications>();
        GameObject.DontDestroyOnLoad(online);
        return online;
    }

    private static void BuildSplash()
    {
        var camera = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.backgroundColor = CardColor;

        var canvas = UIBuilder.Canvas(SplashName, sortingOrder: 100);
        var splash = canvas.gameObject.AddComponent<SplashScreenManager>();
        splash.onStartAudio = StartSplashAudio;
        splash.fireAnimatorTrigger = static (screen, trigger) => screen.GetComponent<Animator>()?.SetTrigger(trigger);

        var t = canvas.transform;
        var bg = UIBuilder.Panel(t, "Backdrop", Color.White);
        ScreenSizedArt.Attach(bg, Backdrop);
        var shade = UIBuilder.Panel(t, "Shade", new Color(0.08f, 0.02f, 0.2f, 0.35f));
        shade.raycastTarget = false;

        var host = UIBuilder.Image(t, "Host", (UISprite?)null, HostSize);
        ScreenSizedArt.Attach(host, HostArt, HostSize);
        host.preserveAspect = true;
        host.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 330), new Vector2(800, 1000), new Vector2(0.5f, 0f));

        var logo = UIBuilder.Image(t, "Logo", (UISprite?)null, new Vector2(960, 384));
        ScreenSizedArt.Attach(logo, LogoArt, LogoSize);
        logo.preserveAspect = true;
        logo.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -300), new Vector2(960, 384));

        // The bar art is drawn for a 600 × 64 frame with its track 12 units inside.
        var frameArt = new UISprite(TextureLibrary.Load(BarFrame), new Insets(36, 28, 36, 28));
        var barBack = UIBuilder.Image(t, "LoadingBar", frameArt, new Vector2(720, 64));
        barBack.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 200), new Vector2(720, 64));
        var fill = UIBuilder.Image(barBack.transform, "Fill", new UISprite(TextureLibrary.Load(BarFill)), new Vector2(696, 40));
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0;
        var label = UIBuilder.Label(t, "LoadingText", "Warming up the stage…", 44, Color.White);
        label.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 120), new Vector2(900, 70));

        var view = canvas.gameObject.AddComponent<SplashView>();
        view.splash = splash;
        view.host = host.rectTransform;
        view.logo = logo.rectTransform;
        view.loadingFill = fill;
        view.loadingLabel = label;
    }

    /// <summary>The main-menu music and Tavro's welcome line under the title card.</summary>
    private static void StartSplashAudio()
    {
        var audio = AudioManager.instance;
        if (audio == null) return;
        audio.PlayMusic(Track.MainMenu, false);
        audio.PlaySoundEffect(Constants.Audios.VO_SplashScrren);
    }
}
