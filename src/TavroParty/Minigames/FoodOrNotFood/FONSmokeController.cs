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
/// smoke where an item left, which swells and fades. Either kind is gone after one second. A puff made
/// through a pool goes back to it instead of being removed, and is shown again as new.
/// </summary>
public sealed class FONSmokeController : Component, IFONPooled
{
    public const float LifeTime = 1f;

    public SmokeType smokeType = SmokeType.smokeBomb;
    public Animator? characterAnimator;
    public string clipInfo = "";
    public float t;

    [NonCopied] private Vector3 baseScale;
    [NonCopied] private SpriteRenderer? sprite;
    [NonCopied] internal FONPool<FONSmokeController>? pool;
    [NonCopied] private long takenOnFrame = -1;
    [NonCopied] private bool finished;

    protected override void Start() => SetUp();

    private void SetUp()
    {
        characterAnimator = GameObject.FindObjectOfType<CostumeController>()?.GetComponent<Animator>();
        baseScale = transform.localScale;
        sprite = GetComponent<SpriteRenderer>();
    }

    /// <summary>Back to the template's state; the pool has already put back its place, size and turn.</summary>
    public void ResetForUse()
    {
        var template = pool?.Template.GetComponent<FONSmokeController>();
        t = 0f;
        clipInfo = "";
        finished = false;
        if (template != null) smokeType = template.smokeType;
        SetUp();
        var tint = pool?.Template.GetComponent<SpriteRenderer>();
        if (sprite != null && tint != null) sprite.color = tint.color;
        // Ear steam bursts as it appears, as a new copy's emitter does when it wakes.
        if (GetComponent<ParticleEmitter>() is { } steam && steam.playOnAwake)
        {
            steam.Clear();
            steam.Play();
        }
        // A new copy first moves on the frame after it was made; a reused one waits the same.
        takenOnFrame = Time.frameCount;
    }

    public void Settle()
    {
        if (pool != null) pool.Keep(this);
        else GameObject.Destroy(gameObject);
    }

    private void Finish()
    {
        finished = true;
        if (pool != null) FONPoolReturns.Return(this);
        else GameObject.Destroy(gameObject);
    }

    protected override void Update()
    {
        if (finished || takenOnFrame == Time.frameCount) return;
        t += Time.deltaTime;
        clipInfo = characterAnimator?.currentClipName ?? "";
        if (smokeType == SmokeType.smokeEar && characterAnimator != null && clipInfo != FONCharacterController.Angry)
        {
            Finish();
            return;
        }
        if (t > LifeTime)
        {
            Finish();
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
