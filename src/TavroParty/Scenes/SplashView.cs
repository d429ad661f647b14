using System.Numerics;
using TavroParty.Core;
using TavroParty.Engine;
using TavroParty.Engine.Objects;
using TavroParty.Engine.UI;
using TavroParty.Engine.Timing;

namespace TavroParty.Scenes;

/// <summary>
/// The title card's life: the host bobs and the logo breathes, the loading bar follows the main menu's
/// background load, and the card fades away as the splash hands over.
/// </summary>
public sealed class SplashView : Component
{
    public SplashScreenManager splash = null!;
    public RectTransform host = null!;
    public RectTransform logo = null!;
    public Image loadingFill = null!;
    public Label loadingLabel = null!;
    [NonCopied] private Vector2 hostHome, logoHome;
    [NonCopied] private float shownProgress;
    [NonCopied] private int shownPercent = -1;

    protected override void Start()
    {
        hostHome = host.anchoredPosition;
        logoHome = logo.anchoredPosition;
    }

    protected override void Update()
    {
        float t = Time.time;
        host.anchoredPosition = hostHome + new Vector2(0, MathF.Sin(t * 2.2f) * 14f);
        host.localRotation = MathF.Sin(t * 1.1f) * 2f;
        float pulse = 1f + MathF.Sin(t * 3f) * 0.025f;
        logo.localScale = new Vector3(pulse, pulse, 1);
        logo.anchoredPosition = logoHome;

        // The load itself may finish long before the minimum splash time; the bar eases there.
        float target = splash.mainMenuLoad?.progress ?? 0f;
        float elapsed = Time.time - splash.startTime;
        target = MathF.Min(target, 0.35f + 0.65f * Mathf.Clamp01(elapsed / SplashScreenManager.MinimumSeconds));
        shownProgress = Mathf.MoveTowards(shownProgress, target, Time.deltaTime * 1.5f);
        loadingFill.fillAmount = shownProgress;
        int percent = (int)(shownProgress * 100f);
        if (percent != shownPercent)
        {
            shownPercent = percent;
            loadingLabel.text = percent >= 100 ? "Let's party!" : LoadingTexts[percent / 25 % LoadingTexts.Length];
        }
    }

    private static readonly string[] LoadingTexts = { "Warming up the stage…", "Polishing the spotlights…", "Hiding the snacks…", "Calling the contestants…" };
}
