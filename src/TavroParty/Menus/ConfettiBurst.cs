using System.Numerics;
using TavroParty.Engine;
using TavroParty.Engine.Objects;
using TavroParty.Engine.UI;

namespace TavroParty.Menus;

/// <summary>
/// A celebration: its child pieces shoot up and out from the middle, tumble and fall, fading at the end.
/// Copied from a hidden template each time it plays; the copy removes itself after <see cref="lifetime"/>.
/// </summary>
public sealed class ConfettiBurst : Component
{
    public float lifetime = 5f;
    public float gravity = 2200f;
    public int seed = 11;

    [NonCopied] private float age;
    [NonCopied] private Vector2[] velocity = Array.Empty<Vector2>();
    [NonCopied] private float[] spin = Array.Empty<float>();

    protected override void OnEnable()
    {
        age = 0f;
        var random = new Random(seed);
        int n = transform.childCount;
        velocity = new Vector2[n];
        spin = new float[n];
        for (int i = 0; i < n; i++)
        {
            float angle = MathF.PI * (0.15f + 0.7f * (float)random.NextDouble());
            float speed = 900f + 900f * (float)random.NextDouble();
            velocity[i] = new Vector2(MathF.Cos(angle) * speed, MathF.Sin(angle) * speed);
            spin[i] = (float)(random.NextDouble() * 720.0 - 360.0);
            if (transform.GetChild(i) is RectTransform piece) piece.anchoredPosition = Vector2.Zero;
        }
        Invoke(Remove, lifetime);
    }

    private void Remove() => GameObject.Destroy(gameObject);

    protected override void Update()
    {
        float dt = World.Current.Time.unscaledDeltaTime;
        age += dt;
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
