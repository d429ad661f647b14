using System.Numerics;
using TavroParty.Engine;
using TavroParty.Engine.Animation;
using TavroParty.Engine.Objects;

namespace TavroParty.Framework;

/// <summary>
/// Makes a card arrive: each time it is shown it grows from <see cref="fromScale"/> to its size with a
/// little overshoot, optionally sliding up from <see cref="slide"/> below its place. Real time, so cards
/// also arrive on the pause screen while the round stands still.
/// </summary>
public sealed class PopIn : Component
{
    public float duration = 0.35f;
    public float fromScale = 0.6f;
    public float delay;
    /// <summary>Canvas units below its place it starts from; 0 for no slide.</summary>
    public float slide;

    [NonCopied] private float age;
    [NonCopied] private bool running;
    [NonCopied] private Vector2 restPosition;
    [NonCopied] private bool restKnown;

    public bool isRunning => running;

    protected override void OnEnable()
    {
        if (!restKnown && transform is RectTransform rt) { restPosition = rt.anchoredPosition; restKnown = true; }
        age = 0f;
        running = true;
        Apply(0f);
    }

    protected override void OnDisable()
    {
        if (running) Apply(1f);
        running = false;
    }

    protected override void Update()
    {
        if (!running) return;
        age += World.Current.Time.unscaledDeltaTime;
        float t = duration > 0f ? Math.Clamp((age - delay) / duration, 0f, 1f) : 1f;
        Apply(t);
        if (t >= 1f) running = false;
    }

    private void Apply(float t)
    {
        float s = fromScale + (1f - fromScale) * Easing.Evaluate(Services.MotionSettings.reduced ? Ease.OutCubic : Ease.OutBack, t);
        transform.localScale = new Vector3(s, s, 1f);
        if (slide != 0f && restKnown && transform is RectTransform rt)
            rt.anchoredPosition = restPosition - new Vector2(0f, slide * (1f - Easing.Evaluate(Ease.OutCubic, t)));
    }
}
