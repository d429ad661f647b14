/*
 * Carries the data of one tween between the handle that configures it and the system that runs it.
 * TweenSystem.Acquire clears and fills a state, Begin records the start values once the delay is
 * over, and Apply writes each frame's result. Killing only sets a flag; the next Animate sweep
 * raises the version and returns the state to the pool.
 */
using System.Numerics;
using TavroParty.Engine.Objects;

namespace TavroParty.Engine.Animation;

/// <summary>One running tween; pooled by the tween system, so handles check <see cref="version"/> before touching it.</summary>
internal sealed class TweenState
{
    public int version;
    public bool killed;
    public TweenKind kind;
    public Transform? transform;
    public RectTransform? rect;
    public IColorTarget? colorTarget;
    public IAlphaTarget? alphaTarget;
    public Action<float>? onValue;
    /// <summary>What <see cref="Tween.KillAll(object, bool)"/> matches.</summary>
    public object? target;
    /// <summary>The tween ends quietly once this object or component is destroyed.</summary>
    public GameObject? linkObject;
    public Component? linkComponent;
    /// <summary>
    /// MoveBy keeps the offset it has already added in applied; single-number kinds use only X.
    /// </summary>
    public Vector3 from, to, applied;
    public Color fromColor, toColor;
    /// <summary>
    /// Elapsed counts within the current pass: a duration of 2 reached at 5 moves loopIndex on by 2
    /// and leaves 1.
    /// </summary>
    public float duration, delay, elapsed;
    public int loops;
    public int loopIndex;
    public bool yoyo;
    public Ease ease;
    public Func<float, float>? customEase;
    public Action? onComplete;
    public bool unscaled;
    public bool started;

    /// <summary>
    /// Leaves version alone, because resetting it could make a stale handle match a reused state.
    /// </summary>
    public void Clear()
    {
        killed = false;
        transform = null;
        rect = null;
        colorTarget = null;
        alphaTarget = null;
        onValue = null;
        target = null;
        linkObject = null;
        linkComponent = null;
        from = to = applied = Vector3.Zero;
        fromColor = toColor = default;
        duration = delay = elapsed = 0;
        loops = 1;
        loopIndex = 0;
        yoyo = false;
        ease = Ease.Linear;
        customEase = null;
        onComplete = null;
        unscaled = false;
        started = false;
    }

    public void Link(object? o)
    {
        switch (o)
        {
            case GameObject go: linkObject = go; linkComponent = null; break;
            case Transform t: linkObject = t.gameObject; linkComponent = null; break;
            // Keeping the component as well ends the tween when it alone is destroyed while its
            // object lives on.
            case Component c: linkObject = c.gameObject; linkComponent = c; break;
        }
    }

    public bool TargetGone => (linkObject != null && linkObject.IsDestroyed) || (linkComponent != null && linkComponent.IsDestroyed);
}
