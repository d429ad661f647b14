/*
 * Keeps a set of named clips, one current clip with its play position, and for each clip a cached
 * binding from its tracks to the scene objects they drive. Switching the component on registers it
 * with AnimationSystem, whose per-frame pass calls Evaluate. That applies queued triggers,
 * advances the time, raises the events passed, and then samples the tracks into the bound objects.
 * Start is the common way into a clip, whether by Play, a trigger, the default clip or a follow-on
 * clip. Clips have to be added before the transitions that lead to them.
 */
using TavroParty.Engine.Diagnostics;
using TavroParty.Engine.Objects;

namespace TavroParty.Engine.Animation;

/// <summary>
/// Plays clips on its object and the children the clips name, once a frame after the late updates.
/// It starts on its default clip (the first one added unless <see cref="defaultClip"/> says otherwise)
/// each time it is switched on. A trigger starts the clip its transition names, or the clip of the same
/// name when no transition is given; a clip that does not loop raises <see cref="clipFinished"/> once and
/// then goes on to its next clip or holds its last frame.
/// Errors: <see cref="Play"/> with an unknown clip throws; <see cref="SetTrigger"/> with an unknown
/// trigger logs one error per name and is ignored, because shared screens fire triggers ("restart") that
/// not every animator has.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>
    /// Holds the same clips as clipOrder, for lookup by name; AddClip fills both together.
    /// </summary>
    private readonly Dictionary<string, AnimationClip> clips = new();
    /// <summary>
    /// Keeps the order of adding, since the first entry is the fallback default clip.
    /// </summary>
    private readonly List<AnimationClip> clipOrder = new();
    private readonly List<AnimatorTransition> transitions = new();
    private readonly Dictionary<string, float> floats = new();
    private readonly Dictionary<string, int> ints = new();
    private readonly Dictionary<string, bool> bools = new();
    // Room for a few triggers from the start: the first reaction of a round must not grow the list.
    private readonly List<string> pendingTriggers = new(4);
    /// <summary>
    /// Keys of problems already logged, so a fault met every frame gives one line instead of a
    /// flood.
    /// </summary>
    private readonly HashSet<string> reported = new();
    /// <summary>
    /// Belongs to this animator and not to the clip, because a clip shared by many animators
    /// resolves to different objects on each.
    /// </summary>
    private readonly Dictionary<AnimationClip, ClipBinding> bindings = new();

    /// <summary>Clip played when the animator is switched on; null for the first clip added.</summary>
    public string? defaultClip;
    /// <summary>Play-rate multiplier for every clip.</summary>
    public float speed = 1f;
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.GameTime;

    /// <summary>
    /// Set together with binding by Start and cleared together by OnDisable, so a non-null clip
    /// implies a non-null binding.
    /// </summary>
    [NonCopied] private AnimationClip? current;
    [NonCopied] private ClipBinding? binding;
    /// <summary>
    /// Position within the present pass, wrapped on a loop; playedTime keeps growing across passes.
    /// </summary>
    [NonCopied] private float clipTime;
    [NonCopied] private float playedTime;
    [NonCopied] private bool finished;
    /// <summary>
    /// True from Start until the first evaluation, so that events at time 0 are included once.
    /// </summary>
    [NonCopied] private bool eventsFromStart;
    /// <summary>
    /// Zero means no fade is running; the fade is ended by setting this back to 0.
    /// </summary>
    [NonCopied] private float fadeDuration;
    [NonCopied] private float fadeElapsed;
    /// <summary>
    /// Once set, Evaluate returns at once, and switching the animator off and on does not clear it.
    /// </summary>
    [NonCopied] private bool failureReported;
    /// <summary>
    /// Both flags are managed by AnimationSystem. This one says whether to evaluate the animator;
    /// listed stays true until the list is compacted, so switching off and on within a frame does
    /// not enter it twice.
    /// </summary>
    [NonCopied] internal bool registered;
    [NonCopied] internal bool listed;

    /// <summary>An event of the playing clip was reached (its name).</summary>
    public event Action<string>? eventRaised;
    /// <summary>A clip that does not loop reached its end (its name).</summary>
    public event Action<string>? clipFinished;

    public AnimationClip? currentClip => current;
    /// <summary>Name of the clip playing, or "" before any clip has started.</summary>
    public string currentClipName => current?.name ?? "";
    /// <summary>Seconds into the current pass of the clip.</summary>
    public float currentClipTime => clipTime;
    /// <summary>Time played over the clip's length; its whole part counts the completed loops.</summary>
    public float normalizedTime
    {
        // With a length of 2 s and 5 s played this gives 2.5: two full loops and half of the
        // third. A clip of zero length reads as 1, which avoids a division by zero.
        get
        {
            if (current == null) return 0f;
            float len = current.length;
            return len > 0 ? playedTime / len : 1f;
        }
    }
    /// <summary>A clip that does not loop has ended and holds its last frame.</summary>
    public bool isFinished => finished;
    public bool isInTransition => fadeDuration > 0;
    public IReadOnlyCollection<AnimationClip> Clips => clipOrder;

    public bool IsPlaying(string clipName) => current != null && current.name == clipName;

    // ---- set-up ----

    public Animator AddClip(AnimationClip clip)
    {
        // Names are unique per animator; a duplicate throws before either collection changes.
        if (clips.ContainsKey(clip.name))
            throw new ArgumentException($"Animator on '{PathForMessages}' already has a clip named '{clip.name}'.", nameof(clip));
        clips[clip.name] = clip;
        clipOrder.Add(clip);
        return this;
    }

    public bool HasClip(string clipName) => clips.ContainsKey(clipName);

    public AnimationClip? GetClip(string clipName) => clips.TryGetValue(clipName, out var c) ? c : null;

    /// <summary>Maps a trigger to a clip, optionally only from one clip and with a cross-fade in seconds.</summary>
    public Animator AddTransition(string trigger, string toClip, string? fromClip = null, float crossfade = 0f)
    {
        // Checked here so that ApplyTriggers can index clips by the target name without a lookup
        // that may fail. The name in fromClip is not checked; a transition from an unknown clip
        // just does not match.
        if (!clips.ContainsKey(toClip))
            throw new ArgumentException($"Animator on '{PathForMessages}': trigger '{trigger}' leads to clip '{toClip}', which it does not have.", nameof(toClip));
        transitions.Add(new AnimatorTransition(trigger, toClip, fromClip, crossfade));
        return this;
    }

    public bool HasTrigger(string trigger)
    {
        // A clip's own name counts as a trigger even without a transition.
        for (int i = 0; i < transitions.Count; i++) if (transitions[i].trigger == trigger) return true;
        return clips.ContainsKey(trigger);
    }

    /// <summary>Resolves the clips' paths again, after parts of the animated object were replaced.</summary>
    public void Rebind()
    {
        // The playing clip is bound first because binding must point at the new targets by the
        // next sample; BindAll then finds its revision up to date and skips it.
        bindings.Clear();
        if (current != null) binding = Bind(current);
        BindAll();
    }

    /// <summary>Binds every clip ahead, so a clip's first play (a reaction during a round) makes no garbage.</summary>
    private void BindAll()
    {
        for (int i = 0; i < clipOrder.Count; i++)
        {
            var clip = clipOrder[i];
            // A different revision means tracks were added since binding, so the cached arrays no
            // longer match the clip's track lists.
            if (!bindings.TryGetValue(clip, out var b) || b.revision != clip.revision) Bind(clip);
        }
    }

    // ---- playing ----

    /// <summary>Starts a clip from its beginning, blending from the current pose over <paramref name="crossfade"/> seconds.</summary>
    public void Play(string clipName, float crossfade = 0f)
    {
        // Takes effect at once, unlike a trigger, though the first pose is written at the next
        // evaluation. Asking for the clip already playing restarts it.
        if (!clips.TryGetValue(clipName, out var clip))
            throw new ArgumentException($"Animator on '{PathForMessages}' has no clip named '{clipName}'.", nameof(clipName));
        Start(clip, crossfade);
    }

    public void SetTrigger(string trigger)
    {
        if (!HasTrigger(trigger))
        {
            ReportOnce(trigger, $"Animator on '{PathForMessages}' has no trigger or clip named '{trigger}'; the trigger is ignored.");
            return;
        }
        // Queued until the next evaluation. Setting the same trigger twice before it is used
        // starts its clip once.
        if (!pendingTriggers.Contains(trigger)) pendingTriggers.Add(trigger);
    }

    public void ResetTrigger(string trigger) => pendingTriggers.Remove(trigger);

    public bool IsTriggerSet(string trigger) => pendingTriggers.Contains(trigger);

    public void SetFloat(string parameter, float value) => floats[parameter] = value;
    /// <summary>
    /// Returns 0 for an unset parameter, whereas the play rate treats an unset one as 1; setting 0
    /// explicitly stops a clip that uses it as its speed parameter.
    /// </summary>
    public float GetFloat(string parameter) => floats.TryGetValue(parameter, out var v) ? v : 0f;
    public void SetBool(string parameter, bool value) => bools[parameter] = value;
    public bool GetBool(string parameter) => bools.TryGetValue(parameter, out var v) && v;
    public void SetInteger(string parameter, int value) => ints[parameter] = value;
    public int GetInteger(string parameter) => ints.TryGetValue(parameter, out var v) ? v : 0;

    // ---- lifecycle ----

    protected override void OnEnable()
    {
        World.Current.GetSystem<AnimationSystem>().Add(this);
        // A clip started by Play while the animator was off is kept instead of being replaced by
        // the default.
        if (current == null) PlayDefault();
    }

    protected override void OnDisable()
    {
        // Tolerates a missing world or system, as the component may be switched off while these
        // are being torn down.
        World.CurrentOrNull?.FindSystem<AnimationSystem>()?.Remove(this);
        // Switched on again it starts over from its default clip, unless a clip is asked for meanwhile.
        current = null;
        // Clearing the clip also makes an evaluation in progress stop at its next check of
        // current, when an event listener switched the animator off. Parameters and queued
        // triggers are kept.
        binding = null;
        finished = false;
        fadeDuration = 0;
    }

    protected internal override void CopyFrom(Component template, Func<object?, object?> remap)
    {
        // Clips and transitions are shared with the template, not duplicated. Bindings and play
        // state are left out, because they refer to the template's own objects and position.
        var src = (Animator)template;
        defaultClip = src.defaultClip;
        speed = src.speed;
        updateMode = src.updateMode;
        for (int i = 0; i < src.clipOrder.Count; i++) AddClip(src.clipOrder[i]);
        transitions.AddRange(src.transitions);
        foreach (var kv in src.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in src.ints) ints[kv.Key] = kv.Value;
        foreach (var kv in src.bools) bools[kv.Key] = kv.Value;
    }

    private void PlayDefault()
    {
        AnimationClip? clip = null;
        // An unknown default is reported once and leaves clip null, so the next step falls back to
        // the first clip added.
        if (defaultClip != null && !clips.TryGetValue(defaultClip, out clip))
            ReportOnce(defaultClip, $"Animator on '{PathForMessages}' has no clip named '{defaultClip}' to start with.");
        clip ??= clipOrder.Count > 0 ? clipOrder[0] : null;
        if (clip != null) Start(clip, 0f);
        BindAll();
    }

    private void Start(AnimationClip clip, float crossfade)
    {
        // Reuses the binding unless tracks were added to the clip since it was made.
        var b = bindings.TryGetValue(clip, out var cached) && cached.revision == clip.revision ? cached : Bind(clip);
        if (crossfade > 0 && current != null)
        {
            // Reads the live values of the objects, so a fade begun in the middle of another
            // continues from the half-blended pose without a jump.
            CaptureStart(clip, b);
            fadeDuration = crossfade;
            fadeElapsed = 0;
        }
        else fadeDuration = 0;
        current = clip;
        binding = b;
        clipTime = 0;
        playedTime = 0;
        finished = false;
        eventsFromStart = true;
        // No key has index -1, so the first sample applies its sprite even if this binding showed
        // the same key when the clip last played.
        for (int i = 0; i < b.spriteKeyShown.Length; i++) b.spriteKeyShown[i] = -1;
    }

    /// <summary>Advances the current clip by a frame; called by the animation system.</summary>
    internal void Evaluate(float dt)
    {
        // Catches here because the loop in AnimationSystem does not: an exception passing through
        // would keep the animators after this one from advancing.
        if (failureReported) return;
        try { EvaluateInner(dt); }
        catch (Exception e)
        {
            failureReported = true;
            Log.Error($"Animator on '{PathForMessages}' failed while playing '{currentClipName}' and stops: {e}");
        }
    }

    private void EvaluateInner(float dt)
    {
        // Triggers come before the default clip, so one that was set before any clip started can
        // choose the first clip itself.
        if (pendingTriggers.Count > 0) ApplyTriggers();
        if (current == null) PlayDefault(); // clips added after it was switched on
        var clip = current;
        if (clip == null) return;
        // The factors multiply: animator speed 2, clip speed 0.5 and a parameter of 3 play at
        // three times normal rate.
        float rate = speed * clip.speed;
        if (clip.speedParameter != null && floats.TryGetValue(clip.speedParameter, out var p)) rate *= p;
        // A negative rate holds the clip still; it does not play backwards.
        float delta = MathF.Max(0f, dt * rate);
        if (fadeDuration > 0)
        {
            // The fade follows the animator's speed but not the clip's speed or its parameter, so
            // a 0.2 s fade into a half-speed clip still takes 0.2 s at animator speed 1.
            fadeElapsed += MathF.Max(0f, dt * speed);
            if (fadeElapsed >= fadeDuration) fadeDuration = 0;
        }
        if (finished)
        {
            // Sampling goes on after the end, both to hold the last frame and to complete a fade
            // longer than the clip.
            Sample(clip, clipTime);
            return;
        }

        float len = clip.length;
        float from = clipTime;
        // The first step covers events from 0 to t with both ends included; later steps leave out
        // their start, so an event exactly at the previous frame's time is not raised twice.
        bool inclusive = eventsFromStart;
        eventsFromStart = false;
        playedTime += delta;
        float t = from + delta;
        if (clip.loop && len <= 0)
        {
            // A held pose: its events at 0 fire once when it starts, and it never ends.
            if (inclusive) RaiseEvents(clip, 0f, 0f, true);
            if (current != clip) return;
            Sample(clip, 0f);
            return;
        }
        if (clip.loop)
        {
            // For length 1, a step from 0.8 by 0.5 reaches 1.3: events after 0.8 up to 1 are
            // raised, t becomes 0.3, and events from 0 to 0.3 follow. After four wraps the
            // remaining whole passes are dropped by the modulo, though playedTime still counts
            // them.
            int wraps = 0;
            while (t >= len)
            {
                RaiseEvents(clip, from, len, inclusive);
                if (current != clip) return;
                t -= len;
                from = 0;
                inclusive = true;
                // A huge step (a stall, a tiny clip) skips whole passes rather than raising their events.
                if (++wraps >= 4) { t %= len; break; }
            }
            RaiseEvents(clip, from, t, inclusive);
            // A listener may have started another clip or switched the animator off; writing the
            // old clip's time now would overwrite the new state.
            if (current != clip) return;
            clipTime = t;
            Sample(clip, t);
            return;
        }
        // Reaching the length exactly counts as the end, so a clip of length 0 that does not loop
        // finishes on its first evaluation.
        if (t < len)
        {
            RaiseEvents(clip, from, t, inclusive);
            if (current != clip) return;
            clipTime = t;
            Sample(clip, t);
            return;
        }
        RaiseEvents(clip, from, len, inclusive);
        if (current != clip) return;
        clipTime = len;
        Sample(clip, len);
        // Set after the last pose is written and before listeners run, so they see the final frame
        // and isFinished as true.
        finished = true;
        RaiseFinished(clip.name);
        // A clip started by a listener takes precedence over the clip's own follow-on.
        if (current != clip || clip.next == null) return;
        // The follow-on begins at 0 and shows from the next evaluation; time left over from this
        // step is not carried into it.
        if (clips.TryGetValue(clip.next, out var next)) Start(next, clip.nextCrossfade);
        else ReportOnce(clip.next, $"Animator on '{PathForMessages}': clip '{clip.name}' goes on to '{clip.next}', which it does not have; it holds its last frame.");
    }

    private void ApplyTriggers()
    {
        // Handles triggers in the order they were set. Each start changes current, so a later
        // trigger is matched against the clip just started, and two can chain within one frame.
        for (int i = 0; i < pendingTriggers.Count; i++)
        {
            var trigger = pendingTriggers[i];
            AnimatorTransition? chosen = null;
            bool anyForTrigger = false;
            for (int k = 0; k < transitions.Count; k++)
            {
                var tr = transitions[k];
                if (tr.trigger != trigger) continue;
                anyForTrigger = true;
                // The first match in order of adding wins, so a transition from a specific clip
                // must be added before a general one for the same trigger.
                if (tr.from == null || (current != null && tr.from == current.name)) { chosen = tr; break; }
            }
            if (chosen != null) Start(clips[chosen.to], chosen.crossfade);
            else if (!anyForTrigger && clips.TryGetValue(trigger, out var sameName)) Start(sameName, 0f);
            else continue; // waits until its transition's clip is playing, or until reset
            // Removal shifts the rest down, so the index steps back to avoid skipping the next
            // trigger.
            pendingTriggers.RemoveAt(i);
            i--;
        }
    }

    private void RaiseEvents(AnimationClip clip, float from, float to, bool inclusive)
    {
        var list = clip.Events;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            // Relies on AddEvent keeping the list in time order.
            if (e.time > to) break;
            if (inclusive ? e.time < from : e.time <= from) continue;
            try
            {
                // One try covers both calls, so if the callback throws, eventRaised is skipped for
                // this event, but later events are still raised.
                e.callback?.Invoke();
                eventRaised?.Invoke(e.name);
            }
            catch (Exception ex)
            {
                Log.Error($"Animator on '{PathForMessages}': a listener of event '{e.name}' in clip '{clip.name}' failed: {ex}");
            }
            if (current != clip) return;
        }
    }

    private void RaiseFinished(string clipName)
    {
        try { clipFinished?.Invoke(clipName); }
        catch (Exception ex) { Log.Error($"Animator on '{PathForMessages}': a listener of the end of clip '{clipName}' failed: {ex}"); }
    }

    // ---- applying values ----

    private void Sample(AnimationClip clip, float t)
    {
        // Its arrays run parallel to the clip's track lists: index i in each belongs to track i,
        // and a null target means the track is skipped.
        var b = binding!;
        // Weight of the new clip against the captured start values; 1 when no fade is running.
        float w = fadeDuration > 0 ? Math.Clamp(fadeElapsed / fadeDuration, 0f, 1f) : 1f;
        var floatTracks = clip.FloatTracks;
        for (int i = 0; i < floatTracks.Count; i++)
        {
            var target = b.floatTargets[i];
            if (target == null || target.gameObject.IsDestroyed) continue;
            var track = floatTracks[i];
            float v = track.Sample(t);
            // From a start of 10 towards 20 at weight 0.25 this gives 12.5.
            if (w < 1f) v = b.floatStart[i] + (v - b.floatStart[i]) * w;
            Write(track.property, target, b.alphaTargets[i], b.floatColorTargets[i], v);
        }
        var colorTracks = clip.ColorTracks;
        for (int i = 0; i < colorTracks.Count; i++)
        {
            var target = b.colorTargets[i];
            if (target == null) continue;
            var c = colorTracks[i].Sample(t);
            if (w < 1f) c = Color.Lerp(b.colorStart[i], c, w);
            target.color = c;
        }
        var activeTracks = clip.ActiveTracks;
        for (int i = 0; i < activeTracks.Count; i++)
        {
            var go = b.activeTargets[i];
            if (go == null || go.IsDestroyed) continue;
            bool on = activeTracks[i].Sample(t);
            // On/off tracks are not blended: they switch at once, even during a fade. The
            // comparison avoids a SetActive call on frames without a change.
            if (go.activeSelf != on) go.SetActive(on);
        }
        var spriteTracks = clip.SpriteTracks;
        for (int i = 0; i < spriteTracks.Count; i++)
        {
            var target = b.spriteTargets[i];
            if (target == null) continue;
            int k = spriteTracks[i].KeyIndexAt(t);
            // Applies a sprite when the key changes, not every frame, so a sprite set by other
            // code stays until the next key.
            if (k == b.spriteKeyShown[i]) continue;
            b.spriteKeyShown[i] = k;
            target.ApplySprite(spriteTracks[i].SpriteAt(k));
        }
    }

    private static void Write(AnimatedProperty property, Transform t, IAlphaTarget? alpha, IColorTarget? color, float v)
    {
        switch (property)
        {
            // The position is copied, changed and assigned back whole, which keeps the other two
            // axes as they are.
            case AnimatedProperty.LocalPositionX: { var p = t.localPosition; p.X = v; t.localPosition = p; break; }
            case AnimatedProperty.LocalPositionY: { var p = t.localPosition; p.Y = v; t.localPosition = p; break; }
            case AnimatedProperty.LocalPositionZ: { var p = t.localPosition; p.Z = v; t.localPosition = p; break; }
            case AnimatedProperty.LocalRotation: t.localRotation = v; break;
            case AnimatedProperty.LocalScaleX: t.localScale.X = v; break;
            case AnimatedProperty.LocalScaleY: t.localScale.Y = v; break;
            case AnimatedProperty.AnchoredPositionX: if (t is RectTransform rx) rx.anchoredPosition.X = v; break;
            case AnimatedProperty.AnchoredPositionY: if (t is RectTransform ry) ry.anchoredPosition.Y = v; break;
            case AnimatedProperty.Alpha:
                // An opacity target takes precedence over a tint, in the same order as Bind and
                // Read.
                if (alpha != null) alpha.alpha = v;
                else if (color != null) color.color = color.color.WithAlpha(v);
                break;
        }
    }

    /// <summary>
    /// Counterpart of Write: a property added to one needs a case in the other, or a cross-fade
    /// would begin from 0 instead of the object's value.
    /// </summary>
    private static float Read(AnimatedProperty property, Transform t, IAlphaTarget? alpha, IColorTarget? color) => property switch
    {
        AnimatedProperty.LocalPositionX => t.localPosition.X,
        AnimatedProperty.LocalPositionY => t.localPosition.Y,
        AnimatedProperty.LocalPositionZ => t.localPosition.Z,
        AnimatedProperty.LocalRotation => t.localRotation,
        AnimatedProperty.LocalScaleX => t.localScale.X,
        AnimatedProperty.LocalScaleY => t.localScale.Y,
        AnimatedProperty.AnchoredPositionX => t is RectTransform rx ? rx.anchoredPosition.X : 0f,
        AnimatedProperty.AnchoredPositionY => t is RectTransform ry ? ry.anchoredPosition.Y : 0f,
        AnimatedProperty.Alpha => alpha?.alpha ?? color?.color.A ?? 1f,
        _ => 0f,
    };

    private void CaptureStart(AnimationClip clip, ClipBinding b)
    {
        // Captures just the values the new clip animates; whatever the old clip alone was driving
        // stays as it was left. The 0 and white stored for missing targets are not used, as Sample
        // skips those tracks.
        var floatTracks = clip.FloatTracks;
        for (int i = 0; i < floatTracks.Count; i++)
        {
            var target = b.floatTargets[i];
            b.floatStart[i] = target == null ? 0f : Read(floatTracks[i].property, target, b.alphaTargets[i], b.floatColorTargets[i]);
        }
        for (int i = 0; i < b.colorTargets.Length; i++)
            b.colorStart[i] = b.colorTargets[i]?.color ?? Color.White;
    }

    // ---- binding ----

    private ClipBinding Bind(AnimationClip clip)
    {
        // Records the revision the arrays are built for, which Start and BindAll compare later. A
        // path or component that cannot be found is reported and leaves a null slot, so the clip's
        // other tracks still play.
        var b = new ClipBinding { revision = clip.revision };
        int nf = clip.FloatTracks.Count, nc = clip.ColorTracks.Count, na = clip.ActiveTracks.Count, ns = clip.SpriteTracks.Count;
        b.floatTargets = new Transform?[nf];
        b.alphaTargets = new IAlphaTarget?[nf];
        b.floatColorTargets = new IColorTarget?[nf];
        b.floatStart = new float[nf];
        for (int i = 0; i < nf; i++)
        {
            var track = clip.FloatTracks[i];
            var t = Resolve(clip, track.path);
            if (t == null) continue;
            if (track.property == AnimatedProperty.Alpha)
            {
                b.alphaTargets[i] = t.gameObject.GetComponent<IAlphaTarget>();
                // The tint is looked for when there is no opacity target, so at most one of the
                // two is set.
                b.floatColorTargets[i] = b.alphaTargets[i] == null ? t.gameObject.GetComponent<IColorTarget>() : null;
                if (b.alphaTargets[i] == null && b.floatColorTargets[i] == null)
                {
                    ReportMissing(clip, track.path, "nothing with an opacity or a tint");
                    continue;
                }
            }
            else if (track.property is AnimatedProperty.AnchoredPositionX or AnimatedProperty.AnchoredPositionY && t is not RectTransform)
            {
                ReportMissing(clip, track.path, "no user-interface rectangle");
                continue;
            }
            // Assigned last, after the checks above, because a null here is what makes Sample skip
            // an unusable track.
            b.floatTargets[i] = t;
        }
        b.colorTargets = new IColorTarget?[nc];
        b.colorStart = new Color[nc];
        for (int i = 0; i < nc; i++)
        {
            var t = Resolve(clip, clip.ColorTracks[i].path);
            if (t == null) continue;
            b.colorTargets[i] = t.gameObject.GetComponent<IColorTarget>();
            if (b.colorTargets[i] == null) ReportMissing(clip, clip.ColorTracks[i].path, "nothing with a tint");
        }
        b.activeTargets = new GameObject?[na];
        for (int i = 0; i < na; i++) b.activeTargets[i] = Resolve(clip, clip.ActiveTracks[i].path)?.gameObject;
        b.spriteTargets = new ISpriteTarget?[ns];
        b.spriteKeyShown = new int[ns];
        for (int i = 0; i < ns; i++)
        {
            var t = Resolve(clip, clip.SpriteTracks[i].path);
            if (t == null) continue;
            b.spriteTargets[i] = t.gameObject.GetComponent<ISpriteTarget>();
            if (b.spriteTargets[i] == null) ReportMissing(clip, clip.SpriteTracks[i].path, "nothing that shows a sprite");
        }
        // Replaces an outdated binding of the same clip, if there is one.
        bindings[clip] = b;
        return b;
    }

    private Transform? Resolve(AnimationClip clip, string path)
    {
        // An empty path means the animator's own object; the track constructor turns null into an
        // empty path, so Length can be read here.
        if (path.Length == 0) return transform;
        var t = transform.Find(path);
        if (t == null) ReportMissing(clip, path, "no such object");
        return t;
    }

    /// <summary>
    /// The key combines clip and path, so several tracks of one clip on the same missing object log
    /// one line, with the first reason found.
    /// </summary>
    private void ReportMissing(AnimationClip clip, string path, string what) =>
        ReportOnce("path:" + clip.name + ":" + path, $"Animator on '{PathForMessages}': clip '{clip.name}' animates '{path}', but there is {what}; that track is skipped.");

    private void ReportOnce(string key, string message)
    {
        if (reported.Add(key)) Log.Error(message);
    }

    /// <summary>
    /// Clips may be added before the component sits on an object, and their error messages still
    /// need a location.
    /// </summary>
    private string PathForMessages => gameObject != null ? transform.GetPath() : "(unattached)";
}
