using System.Numerics;
using TavroParty.Engine;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Physics;
using TavroParty.Engine.Rendering;
using TavroParty.Engine.Timing;

namespace TavroParty.Minigames.FoodOrNotFood;

/// <summary>
/// One crumb: a random size, a push outward and up from the mouth, then gravity; after 0.4 s it fades out
/// over half a second and is removed (back to its generator, which throws it again later).
/// </summary>
public sealed class FONCrumbs : Component
{
    public float waitDuration;
    public float duration = 0.5f;
    public float colorLerp;

    [NonCopied] internal FONCrumbGenerator? owner;
    [NonCopied] internal int kind;
    [NonCopied] private SpriteRenderer? sprite;
    [NonCopied] private Rigidbody2D? body;

    protected override void OnEnable()
    {
        var rnd = World.Current.Random;
        float s = rnd.Range(0.25f, 0.55f);
        transform.localScale = new Vector3(s, s, 0f);
        body ??= GetComponent<Rigidbody2D>();
        if (body != null)
        {
            body.velocity = Vector2.Zero;
            int a = rnd.Range(30, 40), b = rnd.Range(40, 45);
            body.AddForce(new Vector2(transform.position.X > 0f ? a : -a, b));
        }
        waitDuration = 0f;
        duration = 0.5f;
        colorLerp = 0f;
        sprite ??= GetComponent<SpriteRenderer>();
        if (sprite != null) sprite.color = sprite.color.WithAlpha(1f);
    }

    protected override void Update()
    {
        waitDuration += Time.deltaTime;
        if (waitDuration <= 0.4f) return;
        colorLerp += Time.deltaTime / duration;
        float alpha = 1f + (0f - 1f) * Math.Clamp(colorLerp, 0f, 1f);
        if (sprite != null) sprite.color = sprite.color.WithAlpha(alpha);
        if (MathF.Abs(alpha - 0.1f) > 0.03f && colorLerp < 1f) return;
        if (owner != null && !owner.IsDestroyed) owner.Return(this);
        else GameObject.Destroy(gameObject);
    }
}
