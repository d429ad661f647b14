using System.Collections;
using TavroParty.Engine.Sequences;

namespace TavroParty.Engine.Objects;

/// <summary>
/// A piece of behaviour on an object. Lifecycle, in order: Awake when its object is first active in a
/// live scene (for a scene load: every Awake of the load before any Start), OnEnable, Start on the first
/// frame it is active and enabled (before its first Update), then Update, FixedUpdate (fixed steps) and
/// LateUpdate every frame, OnDisable when switched off, OnDestroy at the end of the frame it was destroyed in.
/// </summary>
public abstract class Component
{
    private bool enabledFlag = true;
    internal bool awakened;
    internal bool started;
    internal bool enableNotified;
    internal bool startQueued;
    internal int registeredFlags;

    public GameObject gameObject { get; private set; } = null!;
    public Transform transform => gameObject.transform;
    public RectTransform rectTransform => (RectTransform)gameObject.transform;
    public string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }
    public bool IsDestroyed { get; internal set; }

    /// <summary>A disabled component gets no Update or Start and its OnDisable is called.</summary>
    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            if (IsDestroyed || !awakened || !gameObject.activeInHierarchy) return;
            if (value) NotifyEnable();
            else NotifyDisable();
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool isActiveAndEnabled => enabledFlag && !IsDestroyed && gameObject.activeInHierarchy;

    internal void Attach(GameObject owner) => gameObject = owner;

    /// <summary>Sets the flag without notifications, for copies being built.</summary>
    internal bool enabledRaw { set => enabledFlag = value; }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>Called on a template copy after every component of the copy exists, to copy settings.</summary>
    protected internal virtual void CopyFrom(Component template, Func<object?, object?> remap) => ComponentCopier.CopyFields(template, this, remap);

    internal void EnsureAwake()
    {
        if (awakened || IsDestroyed) return;
        awakened = true;
        Invoke(Step.Awake);
    }

    internal void HandleHierarchyActivated()
    {
        if (IsDestroyed) return;
        if (!awakened)
        {
            EnsureAwake();
            if (IsDestroyed || !gameObject.activeInHierarchy) return;
        }
        if (enabledFlag && !enableNotified) NotifyEnable();
    }

    internal void HandleHierarchyDeactivated()
    {
        if (enableNotified) NotifyDisable();
        World.CurrentOrNull?.SequenceRunner.StopAll(this);
    }

    private void NotifyEnable()
    {
        enableNotified = true;
        Invoke(Step.OnEnable);
        if (!started && !startQueued) World.CurrentOrNull?.QueueStart(this);
    }

    private void NotifyDisable()
    {
        enableNotified = false;
        Invoke(Step.OnDisable);
    }

    /// <summary>
    /// For an object kept and shown again in place of a new copy: Start runs once more, at the point a new
    /// copy's first Start would (the first frame after it is shown), and Update waits for it.
    /// </summary>
    protected void StartAgainWhenShown()
    {
        started = false;
        if (!startQueued && enableNotified && !IsDestroyed) World.CurrentOrNull?.QueueStart(this);
    }

    internal void RunStart()
    {
        startQueued = false;
        if (started || IsDestroyed) return;
        started = true;
        Invoke(Step.Start);
    }

    internal void RunDestroy()
    {
        if (IsDestroyed) return;
        if (enableNotified) NotifyDisable();
        World.CurrentOrNull?.SequenceRunner.StopAll(this);
        IsDestroyed = true;
        if (awakened) Invoke(Step.OnDestroy);
    }

    private enum Step { Awake, OnEnable, Start, OnDisable, OnDestroy }

    // Called directly rather than through a method group, which would allocate a delegate on every call:
    // items and callouts shown and hidden during play must not make garbage.
    private void Invoke(Step step)
    {
        try
        {
            switch (step)
            {
                case Step.Awake: Awake(); break;
                case Step.OnEnable: OnEnable(); break;
                case Step.Start: Start(); break;
                case Step.OnDisable: OnDisable(); break;
                case Step.OnDestroy: OnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            // One broken component must not stop the frame for everything else.
            Diagnostics.Log.Error($"{GetType().Name}.{step} on '{gameObject.transform.GetPath()}' failed: {e}");
        }
    }

    // ---- timed sequences ----

    /// <summary>Runs a timed sequence owned by this component; it stops when the object is disabled or destroyed.</summary>
    public Sequence StartSequence(IEnumerator routine)
    {
        if (!gameObject.activeInHierarchy)
            throw new InvalidOperationException($"Cannot start a sequence on inactive object '{gameObject.transform.GetPath()}'.");
        return World.Current.SequenceRunner.Start(this, routine);
    }

    /// <summary>
    /// Runs <paramref name="routine"/> on <paramref name="kept"/>, a finished sequence this component started
    /// before, or on a new one; for something started again and again in play (a kept routine object), so it makes no garbage.
    /// </summary>
    public Sequence StartSequence(IEnumerator routine, Sequence? kept)
    {
        if (kept == null || kept.IsRunning || kept.Owner != this) return StartSequence(routine);
        if (!gameObject.activeInHierarchy)
            throw new InvalidOperationException($"Cannot start a sequence on inactive object '{gameObject.transform.GetPath()}'.");
        return World.Current.SequenceRunner.Restart(kept, routine);
    }

    /// <summary>
    /// A sequence made ahead and not running, for <see cref="StartSequence(IEnumerator, Sequence?)"/>: a kept
    /// routine's first run then makes no garbage either.
    /// </summary>
    public Sequence ReserveSequence() => new(this);

    public void StopSequence(Sequence? sequence) { if (sequence != null) World.Current.SequenceRunner.Stop(sequence); }

    public void StopAllSequences() => World.Current.SequenceRunner.StopAll(this);

    /// <summary>Calls a method after a delay in game seconds.</summary>
    public Sequence Invoke(Action action, float delaySeconds) => StartSequence(DelayedCall(action, delaySeconds));

    private static IEnumerator DelayedCall(Action action, float delay)
    {
        yield return new WaitForSeconds(delay);
        action();
    }

    // ---- convenience passthroughs ----
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public bool CompareTag(string value) => gameObject.tag == value;

    public override string ToString() => $"{GetType().Name}({gameObject?.name})";
}
