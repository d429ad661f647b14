using System.Numerics;
using TavroParty.Engine;
using TavroParty.Engine.Animation;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Rendering;
using TavroParty.Engine.UI;
using TavroParty.Framework;

namespace TavroParty.Services;

/// <summary>
/// The desktop's rewarded video: a full-screen sponsor break of our own, an animated card promoting one of
/// the game's minigames or the costume shop, with a visible countdown and a close button. Watching to the
/// end earns the reward and closes the break a moment later; closing it early earns nothing. The break
/// runs on real time, so it is the same length whatever the round's time scale, and it stands still
/// while the game is in the background.
/// </summary>
public sealed class SponsorBreak : Component
{
    public const int CanvasOrder = 5000;
    /// <summary>How long "Reward earned!" stays before the break closes itself.</summary>
    public const float CloseDelaySeconds = 0.8f;

    public float duration = 5f;
    public Label? countdownText;
    public Image? countdownRing;
    public Label? captionText;
    public Button? closeButton;
    public RectTransform? card;
    public RectTransform? promoIcon;
    public RectTransform? host;

    /// <summary>Raised once when the countdown reaches 0 (the reward is earned).</summary>
    public event Action? rewardEarned;
    /// <summary>Raised once when the break goes away, early or at the end.</summary>
    public event Action? closed;

    [NonCopied] private float age;
    [NonCopied] private float doneAge;
    [NonCopied] private bool done;
    [NonCopied] private bool isClosed;
    [NonCopied] private int shownSeconds = -1;

    public bool paused { get; set; }
    public bool isRewardEarned => done;
    public float remaining => MathF.Max(0f, duration - age);

    /// <summary>Builds a break on its own canvas above everything and starts it.</summary>
    public static SponsorBreak Show(SponsorPromo promo, float seconds)
    {
        var canvas = UIBuilder.Canvas("SponsorBreak", CanvasOrder);
        GameObject.DontDestroyOnLoad(canvas.gameObject);
        var root = canvas.transform;
        var view = canvas.gameObject.AddComponent<SponsorBreak>();
        view.duration = seconds;

        RoundUI.Backdrop(root, "Backdrop", Color.FromHex("#160C26").WithAlpha(0.94f));
        var glow = UIBuilder.Box(root, "Glow", promo.accent.WithAlpha(0.22f), new Vector2(1300f, 1300f));
        glow.rectTransform.localRotation = 45f;
        glow.raycastTarget = false;
        glow.gameObject.AddComponent<Spin>().degreesPerSecond = 12f;
        var glow2 = UIBuilder.Box(root, "Glow2", promo.accent.WithAlpha(0.16f), new Vector2(1300f, 1300f));
        glow2.raycastTarget = false;
        glow2.gameObject.AddComponent<Spin>().degreesPerSecond = -8f;

        var header = RoundUI.Title(root, "Header", "SPONSOR BREAK", 64f, RoundUI.AccentYellow);
        header.At(Anchors.Top, new Vector2(0f, -150f), new Vector2(900f, 100f));

        var card = RoundUI.Card(root, "Card", new Vector2(900f, 1080f), new Vector2(0f, 60f));
        view.card = card.rectTransform;
        var band = UIBuilder.Box(card.transform, "Band", promo.accent, new Vector2(820f, 150f));
        band.raycastTarget = false;
        band.At(Anchors.Top, new Vector2(0f, -50f), new Vector2(820f, 150f));
        RoundUI.Title(band.transform, "Title", promo.title, 88f).Stretched(30f, 10f, 30f, 10f);

        var hostPicture = RoundUI.Picture(card.transform, "Host", RoundArt.HostPointing, new Vector2(460f, 520f), 400f);
        hostPicture.At(Anchors.Center, new Vector2(-170f, 40f), new Vector2(460f, 520f));
        view.host = hostPicture.rectTransform;
        var icon = RoundUI.Picture(card.transform, "PromoIcon", promo.iconArt, new Vector2(300f, 300f));
        icon.At(Anchors.Center, new Vector2(220f, 80f), new Vector2(300f, 300f));
        view.promoIcon = icon.rectTransform;
        RoundUI.Body(card.transform, "Tagline", promo.tagline, 54f).At(Anchors.Bottom, new Vector2(0f, 90f), new Vector2(780f, 240f));

        var ringBack = RoundUI.Picture(root, "CountdownRing", RoundArt.Ring, new Vector2(220f, 220f), 256f);
        ringBack.At(Anchors.Bottom, new Vector2(0f, 80f), new Vector2(220f, 220f));
        var fill = UIBuilder.Image(ringBack.transform, "Fill", (UISprite?)null, new Vector2(170f, 170f), promo.accent);
        fill.texture = TextureFactory.Circle(128);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Radial360;
        fill.fillOrigin = FillOrigin.Top;
        fill.raycastTarget = false;
        view.countdownRing = fill;
        var number = RoundUI.Title(ringBack.transform, "Seconds", "5", 96f);
        number.Stretched(20f, 30f, 20f, 20f);
        view.countdownText = number;

        var caption = RoundUI.Title(root, "Caption", "Watch to the end for your reward", 48f);
        caption.At(Anchors.Bottom, new Vector2(0f, 320f), new Vector2(1000f, 80f));
        view.captionText = caption;

        // The back key closes the break as the close button does (no reward).
        var close = Framework.RoundBackKey.On(RoundUI.IconButton(root, "CloseButton", RoundArt.IconClose, null, 130f));
        close.At(Anchors.TopRight, new Vector2(-40f, -40f), new Vector2(130f, 130f));
        close.onClick += view.Close;
        view.closeButton = close;
        return view;
    }

    protected override void Update()
    {
        if (isClosed) return;
        float dt = World.Current.Time.unscaledDeltaTime;
        if (!paused) age += dt;
        Animate();
        if (!done)
        {
            int seconds = (int)MathF.Ceiling(remaining);
            if (seconds != shownSeconds && countdownText != null)
            {
                shownSeconds = seconds;
                countdownText.text = SecondsText(seconds);
            }
            if (countdownRing != null) countdownRing.fillAmount = duration > 0f ? remaining / duration : 0f;
            if (age >= duration)
            {
                done = true;
                doneAge = age;
                if (captionText != null) captionText.text = "Reward earned!";
                if (countdownText != null) countdownText.text = "0";
                rewardEarned?.Invoke();
            }
        }
        else if (age - doneAge >= CloseDelaySeconds)
        {
            Close();
        }
    }

    private static string SecondsText(int seconds) => seconds switch
    {
        0 => "0", 1 => "1", 2 => "2", 3 => "3", 4 => "4", 5 => "5",
        _ => seconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    private void Animate()
    {
        // The card pops in, the promoted icon bobs and sways, the host leans in and out.
        if (card != null)
        {
            float s = Easing.Evaluate(Ease.OutBack, Math.Clamp(age / 0.4f, 0f, 1f));
            card.localScale = new Vector3(s, s, 1f);
        }
        if (promoIcon != null)
        {
            promoIcon.anchoredPosition = new Vector2(220f, 80f + MathF.Sin(age * 4f) * 24f);
            promoIcon.localRotation = MathF.Sin(age * 2.5f) * 10f;
        }
        if (host != null) host.localRotation = MathF.Sin(age * 1.7f) * 3f;
    }

    /// <summary>The close button, or the end of the break: early closing earns nothing.</summary>
    public void Close()
    {
        if (isClosed) return;
        isClosed = true;
        GameObject.Destroy(gameObject);
        closed?.Invoke();
    }
}
