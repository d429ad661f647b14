using TavroParty.Engine.Objects;
using TavroParty.Engine.Rendering;

namespace TavroParty.Minigames.FloorIsLava;

/// <summary>
/// The flames where the character fell in: each time they are shown they burn down from the last frame to
/// the second, flare up again from the first to the last, two frames a picture at 60 frames a second (so
/// the same length at any rate), then hide; a splash of lava drops goes up with them.
/// </summary>
public sealed class FireParticle : Component
{
    public const float SecondsPerSprite = 2f / 60f;

    public Sprite[] flameSprites = Array.Empty<Sprite>();
    public int index;
    public SpriteRenderer? flameSpriteRenderer;
    /// <summary>Drops of lava thrown up where the character went in; optional, an object of its own so it outlives the flames.</summary>
    public ParticleEmitter? splash;

    [NonCopied] private float elapsed;

    protected override void Awake()
    {
        flameSpriteRenderer ??= GetComponent<SpriteRenderer>();
        if (flameSprites.Length > 0 && flameSpriteRenderer != null) flameSpriteRenderer.sprite = flameSprites[^1];
    }

    protected override void OnEnable() => PlayAnimation();

    public void PlayAnimation()
    {
        if (splash != null)
        {
            var p = transform.position;
            splash.transform.position = new System.Numerics.Vector3(p.X, splash.transform.position.Y, p.Z);
            splash.Play();
        }
        elapsed = 0f;
        index = 0;
        Show();
    }

    /// <summary>Steps in the show: last … 1 down, then 0 … last up.</summary>
    public int StepCount => flameSprites.Length <= 0 ? 0 : 2 * flameSprites.Length - 1;

    protected override void Update()
    {
        elapsed += Engine.Timing.Time.deltaTime;
        index = (int)(elapsed / SecondsPerSprite);
        if (index >= StepCount)
        {
            gameObject.SetActive(false);
            return;
        }
        Show();
    }

    private void Show()
    {
        int n = flameSprites.Length;
        if (n == 0 || flameSpriteRenderer == null) return;
        int step = Math.Min(index, StepCount - 1);
        int sprite = step < n - 1 ? n - 1 - step : step - (n - 1);
        flameSpriteRenderer.sprite = flameSprites[sprite];
    }
}
