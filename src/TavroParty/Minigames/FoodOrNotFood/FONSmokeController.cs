using System.Numerics;
using TavroParty.Costumes;
using TavroParty.Engine;
using TavroParty.Engine.Animation;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Rendering;
using TavroParty.Engine.Timing;

namespace TavroParty.Minigames.FoodOrNotFood;

/// <summary>
/// A short-lived puff: steam from the character's ears, gone as soon as its angry reaction ends, or the
/// smoke where an item left, which swells and fades. Either kind is gone after one second.
/// </summary>
public sealed class FONSmokeController : Component
{
    public const float LifeTime = 1f;

    public SmokeType smokeType = SmokeType.smokeBomb;
    public Animator? characterAnimator;
    public string clipInfo = "";
    public float t;

    [NonCopied] private Vector3 baseScale;
    [NonCopied] private SpriteRenderer? sprite;

    protected override void Start()
    {
        characterAnimator = GameObject.FindObjectOfType<CostumeController>()?.GetComponent<Animator>();
        baseScale = transform.localScale;
        sprite = GetComponent<SpriteRenderer>();
    }

    protected override void Update()
    {
        t += Time.deltaTime;
        clipInfo = characterAnimator?.currentClipName ?? "";
        if (smokeType == SmokeType.smokeEar && characterAnimator != null && clipInfo != FONCharacterController.Angry)
        {
            GameObject.Destroy(gameObject);
            return;
        }
        if (t > LifeTime)
        {
            GameObject.Destroy(gameObject);
            return;
        }
        if (smokeType == SmokeType.smokeBomb)
        {
            // Swells fast, then fades while it drifts up a little.
            float k = t / LifeTime;
            float grow = 0.6f + 0.7f * (1f - (1f - k) * (1f - k));
            transform.localScale = baseScale * grow;
            if (sprite != null) sprite.color = sprite.color.WithAlpha(Math.Clamp(1.4f * (1f - k), 0f, 1f));
        }
    }
}
