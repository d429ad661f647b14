using System.Numerics;
using TavroParty.Engine;
using TavroParty.Engine.Objects;

namespace TavroParty.Framework;

/// <summary>
/// Confetti drifting down over a celebration: its child pictures fall, sway and turn, and start again
/// from the top when they leave the bottom. Real time; the pieces are made once when built.
/// </summary>
public sealed class ConfettiRain : Component
{
    public float fallSpeed = 260f;
    public float height = 1920f;

    [NonCopied] private float age;

    protected override void Update()
    {
        float dt = World.Current.Time.unscaledDeltaTime;
        age += dt;
        for (int i = 0; i < transform.childCount; i++)
        {
            if (transform.GetChild(i) is not RectTransform piece) continue;
            var p = piece.anchoredPosition;
            float speed = fallSpeed * (0.7f + 0.1f * (i % 5));
            p.Y -= speed * dt;
            if (p.Y < -height / 2f - 150f) p.Y += height + 300f;
            p.X += MathF.Sin(age * 1.6f + i) * 40f * dt;
            piece.anchoredPosition = p;
            piece.localRotation += (i % 2 == 0 ? 70f : -55f) * dt;
        }
    }

    /// <summary>Scatters <paramref name="count"/> confetti pictures over the parent.</summary>
    public static ConfettiRain Build(Transform parent, int count, int seed)
    {
        var holder = Engine.UI.UIBuilder.Element(parent, "Confetti");
        var rain = holder.gameObject.AddComponent<ConfettiRain>();
        var random = new System.Random(seed);
        for (int i = 0; i < count; i++)
        {
            float size = 150f + (float)random.NextDouble() * 110f;
            var piece = RoundUI.Picture(holder, "Piece" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), RoundArt.Confetti, new Vector2(size, size), 256f);
            piece.rectTransform.Place(Engine.UI.Anchors.Center,
                new Vector2(((float)random.NextDouble() - 0.5f) * 1000f, ((float)random.NextDouble() - 0.5f) * 1900f), new Vector2(size, size));
            piece.rectTransform.localRotation = (float)random.NextDouble() * 360f;
        }
        return rain;
    }
}
