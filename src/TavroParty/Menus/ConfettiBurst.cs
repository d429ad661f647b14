using System.Numerics;
using TavroParty.Engine;
using TavroParty.Engine.Objects;
using TavroParty.Engine.UI;

namespace TavroParty.Menus;

/// <summary>
/// A celebration: its child pieces shoot up and out from the middle, tumble and fall, fading at the end.
/// Shown to play (shown again to play over) and hidden by itself after <see cref="lifetime"/>: one burst is kept
/// and played again, so a celebration makes no garbage.
/// </summary>
public sealed class ConfettiBurst : Component
{
    public float lifetime = 5f;
    public float gravity = 2200f;
    public int seed = 11;

    [NonCopied] private float age;
    [NonCopied] private Vector2[] velocity = Array.Empty<Vector2>();
    [NonCopied] private float[] spin = Array.Empty<float>();

    [NonCopied] private uint state;

    protected override void OnEnable()
    {
        age = 0f;
        // The same scatter every time for a seed.
        state = (uint)seed * 2654435761u | 1u;
        int n = transform.childCount;
        if (velocity.Length != n) velocity = new Vector2[n];
        if (spin.Length != n) spin = new float[n];
        for (int i = 0; i < n; i++)
        {
            float angle = MathF.PI * (0.15f + 0.7f * Next());
            float speed = 900f + 900f * Next();
            velocity[i] = new Vector2(MathF.Cos(angle) * speed, MathF.Sin(angle) * speed);
            spin[i] = Next() * 720f - 360f;
            if (transform.GetChild(i) is RectTransform piece) piece.anchoredPosition = Vector2.Zero;
        }
    }

    /// <summary>The next of the burst's own numbers in [0, 1).</summary>
    private float Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) / 16777216f;
    }

    protected override void Update()
    {
        float dt = World.Current.Time.unscaledDeltaTime;
        age += dt;
        if (age >= lifetime)
        {
            gameObject.SetActive(false);
            return;
        }
        float fade = Mathf.Clamp01((lifetime - age) / 1f);
        for (int i = 0; i < velocity.Length && i < transform.childCount; i++)
        {
            if (transform.GetChild(i) is not RectTransform piece) continue;
            velocity[i].Y -= gravity * dt;
            velocity[i] *= MathF.Max(0f, 1f - 0.6f * dt);
            piece.anchoredPosition += velocity[i] * dt;
            piece.localRotation += spin[i] * dt;
            var image = piece.gameObject.GetComponent<Image>();
            if (image != null) image.color = image.color.WithAlpha(fade);
        }
    }
}
