using System.Numerics;
using TavroParty.Engine;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Rendering;
using TavroParty.Engine.Timing;
using TavroParty.Engine.UI;
using TavroParty.Framework;

namespace TavroParty.Minigames.RiskyRiver;

/// <summary>
/// A word that pops up over the character and floats away: the seconds a hit cost, the points a zap paid,
/// the combo of a passed animal. One callout of each kind is shown again and again, so it makes no garbage;
/// it rises and fades in game time, so it holds still under the pause menu.
/// </summary>
public sealed class RRCallout : Component
{
    public const float Seconds = 0.8f;

    /// <summary>How long this callout shows.</summary>
    public float seconds = Seconds;
    public const float Rise = 170f;

    public Label? label;
    public GroupAlpha? group;
    /// <summary>Where the callout starts, in canvas units above the point it is shown at.</summary>
    public Vector2 offset = new(0f, 170f);

    [NonCopied] private float age = float.MaxValue;
    [NonCopied] private Vector2 start;

    public bool isShowing => gameObject.activeSelf && age < seconds;

    /// <summary>Shows <paramref name="text"/> over a world point (the text should be a kept string).</summary>
    public void Show(string text, Vector3 world) => Show(text.AsSpan(), world);

    /// <summary>Shows words written in place (an amount), without a string.</summary>
    public void Show(ReadOnlySpan<char> text, Vector3 world)
    {
        var cam = Camera.main;
        if (label == null || cam == null) return;
        label.SetText(text);
        var screen = World.Current.Screen;
        start = screen.ScreenToCanvas(cam.WorldToScreenPoint(world)) + offset;
        age = 0f;
        gameObject.SetActive(true);
        Place(0f);
    }

    protected override void Update()
    {
        if (age >= seconds) return;
        age += Time.deltaTime;
        float k = Math.Clamp(age / seconds, 0f, 1f);
        Place(k);
        if (k >= 1f) gameObject.SetActive(false);
    }

    private void Place(float k)
    {
        rectTransform.anchoredPosition = start + new Vector2(0f, Rise * k);
        float pop = k < 0.15f ? 0.6f + 0.4f * (k / 0.15f) * 1.15f : 1f;
        transform.localScale = new Vector3(pop, pop, 1f);
        if (group != null) group.alpha = k < 0.6f ? 1f : 1f - (k - 0.6f) / 0.4f;
    }
}
