using TavroParty.Engine.Diagnostics;
using TavroParty.Engine.Objects;

namespace TavroParty.Engine.Animation;

/// <summary>
/// Runs the tweens once a frame after the animators, so a tween has the last word on what it moves.
/// Finished tweens go back to a pool; a tween whose object is destroyed ends quietly, without its completion.
/// </summary>
public sealed class TweenSystem : WorldSystem
{
    private readonly List<TweenState> active = new();
    private readonly Stack<TweenState> pool = new();

    public override int Order => 110;

    /// <summary>Tweens still running (or waiting on their delay).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < active.Count; i++) if (!active[i].killed) n++;
            return n;
        }
    }

    /// <summary>Makes room for <paramref name="count"/> tweens at once ahead, so the first ones a round starts make no garbage.</summary>
    public void Reserve(int count)
    {
        if (active.Capacity < count) active.Capacity = count;
        for (int i = pool.Count + ActiveCount; i < count; i++) pool.Push(new TweenState());
    }

    internal TweenState Acquire(TweenKind kind, float duration)
    {
        var s = pool.Count > 0 ? pool.Pop() : new TweenState();
        s.Clear();
        s.kind = kind;
        s.duration = MathF.Max(0f, duration);
        active.Add(s);
        return s;
    }

    public override void Animate()
    {
        var time = World.Time;
        float scaled = time.deltaTime, unscaled = time.unscaledDeltaTime;
        // Tweens started by a completion run from the next frame.
        int count = active.Count;
        for (int i = 0; i < count; i++)
        {
            var s = active[i];
            if (!s.killed) Advance(s, s.unscaled ? unscaled : scaled);
        }
        int write = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var s = active[i];
            if (s.killed)
            {
                // A new version makes every handle to the old tween stale before the state is reused.
                s.version++;
                s.Clear();
                pool.Push(s);
            }
            else active[write++] = s;
        }
        active.RemoveRange(write, active.Count - write);
    }

    /// <summary>Stops the tweens of a target (the object given to the tween, or any tween on a given game object); returns how many.</summary>
    public int KillAll(object target, bool complete)
    {
        int n = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var s = active[i];
            if (s.killed) continue;
            if (!ReferenceEquals(s.target, target) && !(target is GameObject go && s.linkObject == go)) continue;
            Kill(s, complete);
            n++;
        }
        return n;
    }

    public void KillAll()
    {
        for (int i = 0; i < active.Count; i++) if (!active[i].killed) active[i].killed = true;
    }

    internal static void Kill(TweenState s, bool complete)
    {
        if (s.killed) return;
        if (!complete || s.TargetGone) { s.killed = true; return; }
        if (!s.started) Begin(s);
        Finish(s);
    }

    private static void Advance(TweenState s, float dt)
    {
        if (s.TargetGone) { s.killed = true; return; }
        try
        {
            if (s.delay > 0)
            {
                s.delay -= dt;
                if (s.delay > 0) return;
                dt = -s.delay;
                s.delay = 0;
            }
            if (!s.started) Begin(s);
            s.elapsed += dt;
            if (s.duration <= 0) { Finish(s); return; }
            if (s.elapsed >= s.duration)
            {
                int passes = (int)(s.elapsed / s.duration);
                if (s.loops >= 0 && s.loopIndex + passes > s.loops - 1) { Finish(s); return; }
                s.loopIndex += passes;
                s.elapsed -= passes * s.duration;
            }
            float raw = s.elapsed / s.duration;
            Apply(s, Eased(s, s.yoyo && (s.loopIndex & 1) == 1 ? 1f - raw : raw));
        }
        catch (Exception e)
        {
            s.killed = true;
            Log.Error($"A {s.kind} tween on '{Describe(s)}' failed and was stopped: {e}");
        }
    }

    private static float Eased(TweenState s, float phase) => s.customEase != null ? s.customEase(phase) : Easing.Evaluate(s.ease, phase);

    private static void Begin(TweenState s)
    {
        s.started = true;
        switch (s.kind)
        {
            case TweenKind.Move: s.from = s.transform!.position; break;
            case TweenKind.MoveLocal: s.from = s.transform!.localPosition; break;
            case TweenKind.MoveBy: s.applied = default; break;
            case TweenKind.Scale: s.from = s.transform!.localScale; break;
            case TweenKind.Rotate: s.from.X = s.transform!.localRotation; break;
            case TweenKind.FadeColor: s.from.X = s.colorTarget!.color.A; break;
            case TweenKind.FadeAlpha: s.from.X = s.alphaTarget!.alpha; break;
            case TweenKind.Tint: s.fromColor = s.colorTarget!.color; break;
            case TweenKind.Anchored: { var a = s.rect!.anchoredPosition; s.from.X = a.X; s.from.Y = a.Y; break; }
        }
    }

    private static void Finish(TweenState s)
    {
        // The last pass of a yoyo with an even count comes back to the start.
        bool endsAtStart = s.yoyo && s.loops > 0 && ((s.loops - 1) & 1) == 1;
        Apply(s, endsAtStart ? Eased(s, 0f) : Eased(s, 1f));
        s.killed = true;
        var done = s.onComplete;
        if (done == null) return;
        try { done(); }
        catch (Exception e) { Log.Error($"The completion of a {s.kind} tween on '{Describe(s)}' failed: {e}"); }
    }

    private static void Apply(TweenState s, float e)
    {
        switch (s.kind)
        {
            case TweenKind.Move: s.transform!.position = s.from + (s.to - s.from) * e; break;
            case TweenKind.MoveLocal: s.transform!.localPosition = s.from + (s.to - s.from) * e; break;
            case TweenKind.MoveBy:
                {
                    // Relative: only the change since the last frame is added, so other moves of the same object stay.
                    var offset = s.to * e;
                    s.transform!.localPosition += offset - s.applied;
                    s.applied = offset;
                    break;
                }
            case TweenKind.Scale: s.transform!.localScale = s.from + (s.to - s.from) * e; break;
            case TweenKind.Rotate: s.transform!.localRotation = s.from.X + (s.to.X - s.from.X) * e; break;
            case TweenKind.FadeColor:
                {
                    var c = s.colorTarget!.color;
                    s.colorTarget.color = c.WithAlpha(Math.Clamp(s.from.X + (s.to.X - s.from.X) * e, 0f, 1f));
                    break;
                }
            case TweenKind.FadeAlpha: s.alphaTarget!.alpha = Math.Clamp(s.from.X + (s.to.X - s.from.X) * e, 0f, 1f); break;
            case TweenKind.Tint:
                {
                    var a = s.fromColor; var b = s.toColor;
                    s.colorTarget!.color = new Color(
                        Math.Clamp(a.R + (b.R - a.R) * e, 0f, 1f), Math.Clamp(a.G + (b.G - a.G) * e, 0f, 1f),
                        Math.Clamp(a.B + (b.B - a.B) * e, 0f, 1f), Math.Clamp(a.A + (b.A - a.A) * e, 0f, 1f));
                    break;
                }
            case TweenKind.Value: s.onValue!(s.from.X + (s.to.X - s.from.X) * e); break;
            case TweenKind.Anchored:
                s.rect!.anchoredPosition = new System.Numerics.Vector2(s.from.X + (s.to.X - s.from.X) * e, s.from.Y + (s.to.Y - s.from.Y) * e);
                break;
        }
    }

    private static string Describe(TweenState s) =>
        s.linkObject != null ? s.linkObject.transform.GetPath() : s.target?.ToString() ?? "(no target)";
}
