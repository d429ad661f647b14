using System.Numerics;
using TavroParty.Engine;
using TavroParty.Engine.Objects;

namespace TavroParty.Framework;

/// <summary>A gentle breathing scale that draws the eye (tap-to-start prompts, badges). Real time.</summary>
public sealed class Pulse : Component
{
    public float amount = 0.06f;
    public float speed = 4f;

    [NonCopied] private float age;

    protected override void OnEnable() => age = 0f;

    protected override void Update()
    {
        age += World.Current.Time.unscaledDeltaTime;
        float s = 1f + MathF.Sin(age * speed) * amount;
        transform.localScale = new Vector3(s, s, 1f);
    }
}
