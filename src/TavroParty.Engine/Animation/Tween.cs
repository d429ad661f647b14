using System.Numerics;
using TavroParty.Engine.Objects;

namespace TavroParty.Engine.Animation;

/// <summary>
/// A handle to a tween: a value moving from where it is to a target over a time, run by the world's
/// <see cref="TweenSystem"/> in game time (or real time with <see cref="SetUnscaled"/>). Start values are taken
/// when the tween starts, after its delay. Tweens are pooled, so a handle goes quiet (every call does nothing)
/// once its tween has ended; keeping one is safe.
/// <code>Tween.MoveBy(piece, new Vector3(0, -0.1f, 0), 0.2f).OnComplete(MoveBack);</code>
/// </summary>
public readonly struct Tween
{
    private readonly TweenState? state;
    private readonly int version;

    private Tween(TweenState s)
    {
        state = s;
        version = s.version;
    }

    /// <summary>Still running or waiting on its delay.</summary>
    public bool isActive => state != null && state.version == version && !state.killed;

    private TweenState? Live => isActive ? state : null;

    public Tween SetEase(Ease ease)
    {
        var s = Live;
        if (s != null) { s.ease = ease; s.customEase = null; }
        return this;
    }

    /// <summary>A curve of the caller's own, from 0 at the start to 1 at the end.</summary>
    public Tween SetEase(Func<float, float> curve)
    {
        var s = Live;
        if (s != null) s.customEase = curve;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        var s = Live;
        if (s != null && !s.started) s.delay = MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> passes in all (−1: without end); a yoyo runs every second pass backwards.</summary>
    public Tween SetLoops(int loops, bool yoyo = false)
    {
        var s = Live;
        if (s != null) { s.loops = loops < 0 ? -1 : Math.Max(1, loops); s.yoyo = yoyo; }
        return this;
    }

    /// <summary>Called once when the last pass ends (or on <see cref="Kill"/> with complete); never for a destroyed target.</summary>
    public Tween OnComplete(Action action)
    {
        var s = Live;
        if (s != null) s.onComplete = action;
        return this;
    }

    public Tween SetUnscaled(bool unscaled = true)
    {
        var s = Live;
        if (s != null) s.unscaled = unscaled;
        return this;
    }

    /// <summary>Gives the tween a target for <see cref="KillAll(object, bool)"/>; a game object or component also ends it when destroyed.</summary>
    public Tween SetTarget(object target)
    {
        var s = Live;
        if (s != null) { s.target = target; s.Link(target); }
        return this;
    }

    /// <summary>Stops the tween where it is, or with <paramref name="complete"/> at its end value, calling its completion.</summary>
    public void Kill(bool complete = false)
    {
        var s = Live;
        if (s != null) TweenSystem.Kill(s, complete);
    }

    // ---- starting tweens ----

    private static TweenSystem Runner => World.Current.GetSystem<TweenSystem>();

    private static Tween Make(TweenKind kind, float duration, object target)
    {
        var s = Runner.Acquire(kind, duration);
        s.target = target;
        s.Link(target);
        return new Tween(s);
    }

    /// <summary>World position.</summary>
    public static Tween Move(Transform transform, Vector3 to, float duration) => OnTransform(TweenKind.Move, transform, to, duration);

    public static Tween MoveLocal(Transform transform, Vector3 to, float duration) => OnTransform(TweenKind.MoveLocal, transform, to, duration);

    /// <summary>Moves by <paramref name="delta"/> in the parent's space, adding only its own change each frame so other moves of the object add up with it.</summary>
    public static Tween MoveBy(Transform transform, Vector3 delta, float duration) => OnTransform(TweenKind.MoveBy, transform, delta, duration);

    public static Tween Scale(Transform transform, Vector3 to, float duration) => OnTransform(TweenKind.Scale, transform, to, duration);

    /// <summary>Local rotation to <paramref name="toDegrees"/>; 720 from 0 turns twice.</summary>
    public static Tween Rotate(Transform transform, float toDegrees, float duration) =>
        OnTransform(TweenKind.Rotate, transform, new Vector3(toDegrees, 0f, 0f), duration);

    private static Tween OnTransform(TweenKind kind, Transform transform, Vector3 to, float duration)
    {
        var t = Make(kind, duration, transform);
        t.state!.transform = transform;
        t.state.to = to;
        return t;
    }

    /// <summary>The alpha of a tint.</summary>
    public static Tween Fade(IColorTarget target, float toAlpha, float duration)
    {
        var t = Make(TweenKind.FadeColor, duration, target);
        t.state!.colorTarget = target;
        t.state.to.X = toAlpha;
        return t;
    }

    /// <summary>The opacity of a group.</summary>
    public static Tween Fade(IAlphaTarget target, float toAlpha, float duration)
    {
        var t = Make(TweenKind.FadeAlpha, duration, target);
        t.state!.alphaTarget = target;
        t.state.to.X = toAlpha;
        return t;
    }

    /// <summary>The whole tint, alpha included.</summary>
    public static Tween Tint(IColorTarget target, Color to, float duration)
    {
        var t = Make(TweenKind.Tint, duration, target);
        t.state!.colorTarget = target;
        t.state.toColor = to;
        return t;
    }

    /// <summary>A user-interface element's anchored position.</summary>
    public static Tween Anchored(RectTransform rect, Vector2 to, float duration)
    {
        var t = Make(TweenKind.Anchored, duration, rect);
        t.state!.rect = rect;
        t.state.to = new Vector3(to, 0);
        return t;
    }

    /// <summary>A number handed to <paramref name="onValue"/> every frame; give it a target with <see cref="SetTarget"/> to tie it to an object.</summary>
    public static Tween Value(float from, float to, float duration, Action<float> onValue)
    {
        var s = Runner.Acquire(TweenKind.Value, duration);
        s.onValue = onValue;
        s.from.X = from;
        s.to.X = to;
        return new Tween(s);
    }

    /// <summary>Stops every tween of a target (the object a tween was started on, or any tween on a game object); returns how many.</summary>
    public static int KillAll(object target, bool complete = false) => Runner.KillAll(target, complete);
}
