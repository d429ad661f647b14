using TavroParty.Engine.Diagnostics;
using TavroParty.Engine.Input;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Randomness;
using TavroParty.Engine.Rendering;
using TavroParty.Engine.Scenes;
using TavroParty.Engine.Sequences;
using TavroParty.Engine.Timing;

namespace TavroParty.Engine;

/// <summary>
/// The running game: scenes, objects, time, input, random source, drawing. One frame is: input → starts
/// and updates → sequences → fixed steps (FixedUpdate, physics, contacts) → late updates → animation →
/// draw → end-of-frame sequences → destruction and scene loads asked for during the frame.
/// The desktop and headless hosts run the same frame; each thread has at most one current world.
/// </summary>
public sealed class World
{
    [ThreadStatic] private static World? current;

    // Sized for a busy screen from the start, so objects shown mid-round never grow them.
    private readonly List<Component> updaters = new(512);
    private readonly List<Component> fixedUpdaters = new(64);
    private readonly List<Component> lateUpdaters = new(128);
    private readonly List<Component> startQueue = new(128);
    private readonly List<Component> startBuffer = new(128);
    private readonly List<GameObject> destroyQueue = new(128);
    private readonly List<WorldSystem> systems = new();
    private readonly Dictionary<Type, WorldSystem> systemsByType = new();
    private static readonly Dictionary<Type, int> overrideFlagsByType = new();
    private const int FlagUpdate = 1, FlagFixed = 2, FlagLate = 4;

    public World(int seed = 0)
    {
        Random = new GameRandom(seed);
        SequenceRunner = new SequenceRunner(this);
        Scenes = new SceneManager(this);
        Rendering = new RenderPipeline(this);
        MakeCurrent();
    }

    public static World Current => current ?? throw new InvalidOperationException("No game world is running on this thread.");
    public static World? CurrentOrNull => current;

    public void MakeCurrent() => current = this;

    /// <summary>Leaves this thread with no current world (a worker that only made one for the main thread).</summary>
    public static void ClearCurrent() => current = null;

    public GameTime Time { get; } = new();
    public InputState Input { get; } = new();
    public ScreenInfo Screen { get; } = new();
    public GameRandom Random { get; }
    public SceneManager Scenes { get; }
    public SequenceRunner SequenceRunner { get; }
    public DrawList DrawList { get; } = new();
    public RenderPipeline Rendering { get; }
    public bool InFrame { get; private set; }

    /// <summary>
    /// True when every frame advances a fixed step (the headless host, a scripted window run): work done on
    /// other threads is then waited for where it is needed, so a replay sees the same frames on any machine.
    /// Otherwise a scene built in the background may wait a few frames for it instead.
    /// </summary>
    public bool FixedStepRun { get; set; }

    /// <summary>Raised when the window gains (true) or loses (false) focus; rounds pause on it.</summary>
    public event Action<bool>? focusChanged;

    public void SetFocus(bool focused)
    {
        if (Screen.hasFocus == focused) return;
        Screen.hasFocus = focused;
        focusChanged?.Invoke(focused);
    }

    public T GetSystem<T>() where T : WorldSystem, new()
    {
        if (systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var created = new T { World = this };
        systemsByType[typeof(T)] = created;
        systems.Add(created);
        systems.Sort((a, b) => a.Order.CompareTo(b.Order));
        return created;
    }

    public T? FindSystem<T>() where T : WorldSystem =>
        systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    internal void Register(Component c)
    {
        int flags = OverrideFlags(c.GetType());
        c.registeredFlags = flags;
        if ((flags & FlagUpdate) != 0) updaters.Add(c);
        if ((flags & FlagFixed) != 0) fixedUpdaters.Add(c);
        if ((flags & FlagLate) != 0) lateUpdaters.Add(c);
    }

    private static int OverrideFlags(Type t)
    {
        lock (overrideFlagsByType)
        {
            if (overrideFlagsByType.TryGetValue(t, out var f)) return f;
            const System.Reflection.BindingFlags bf = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public;
            f = 0;
            if (t.GetMethod("Update", bf, Type.EmptyTypes)!.DeclaringType != typeof(Component)) f |= FlagUpdate;
            if (t.GetMethod("FixedUpdate", bf, Type.EmptyTypes)!.DeclaringType != typeof(Component)) f |= FlagFixed;
            if (t.GetMethod("LateUpdate", bf, Type.EmptyTypes)!.DeclaringType != typeof(Component)) f |= FlagLate;
            overrideFlagsByType[t] = f;
            return f;
        }
    }

    internal void QueueStart(Component c)
    {
        c.startQueued = true;
        startQueue.Add(c);
    }

    /// <summary>Runs one frame of <paramref name="rawSeconds"/> real seconds and builds its draw list.</summary>
    public void Frame(float rawSeconds)
    {
        MakeCurrent();
        InFrame = true;
        try
        {
            Time.Advance(rawSeconds);
            Input.BeginFrame(Time.realTime);
            Scenes.ProcessBackgroundLoads();
            for (int i = 0; i < systems.Count; i++) systems[i].EarlyUpdate();
            RunStarts();
            RunList(updaters, FlagUpdate);
            SequenceRunner.ResumeNormal();
            RunFixedSteps();
            RunList(lateUpdaters, FlagLate);
            for (int i = 0; i < systems.Count; i++) systems[i].Animate();
            for (int i = 0; i < systems.Count; i++) systems[i].BeforeDraw();
            Rendering.Build();
            SequenceRunner.ResumeEndOfFrame();
            for (int i = 0; i < systems.Count; i++) systems[i].EndOfFrame();
            FlushDestroyQueue();
        }
        finally { InFrame = false; }
        Scenes.ProcessDeferredLoads();
    }

    private void RunStarts()
    {
        if (startQueue.Count == 0) return;
        startBuffer.Clear();
        startBuffer.AddRange(startQueue);
        startQueue.Clear();
        for (int i = 0; i < startBuffer.Count; i++)
        {
            var c = startBuffer[i];
            if (c.IsDestroyed || c.started) continue;
            if (c.isActiveAndEnabled) c.RunStart();
            else c.startQueued = false; // queued again when it is next enabled
        }
        // Let go of the started components, or a destroyed one (and its textures) stays reachable from here.
        startBuffer.Clear();
    }

    private void RunList(List<Component> list, int flag)
    {
        int count = list.Count, write = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed) continue;
            // Written back only once something before it was dropped: a store per object per frame adds up.
            if (write != i) list[write] = c;
            write++;
            if (i >= count || !c.started || !c.isActiveAndEnabled) continue;
            try
            {
                if (flag == FlagUpdate) c.Update();
                else if (flag == FlagFixed) c.FixedUpdate();
                else c.LateUpdate();
            }
            catch (Exception e)
            {
                Log.Error($"{c.GetType().Name} on '{c.gameObject.transform.GetPath()}' failed in its frame step: {e}");
            }
        }
        if (write < list.Count) list.RemoveRange(write, list.Count - write);
    }

    private void RunFixedSteps()
    {
        float step = Time.fixedDeltaTime;
        int guard = 0;
        while (Time.fixedAccumulator >= step && guard++ < 8)
        {
            Time.fixedAccumulator -= step;
            Time.fixedTime += step;
            RunList(fixedUpdaters, FlagFixed);
            for (int i = 0; i < systems.Count; i++) systems[i].FixedStep(step);
            SequenceRunner.ResumeFixedStep();
        }
        if (guard >= 8) Time.fixedAccumulator = 0;
    }

    // ---- destruction ----

    internal void Destroy(GameObject? go)
    {
        if (go == null || go.IsDestroyed || go.destroyQueued) return;
        go.destroyQueued = true;
        if (InFrame) destroyQueue.Add(go);
        else DestroyNow(go);
    }

    internal void Destroy(Component? c)
    {
        if (c == null || c.IsDestroyed) return;
        c.RunDestroy();
        c.gameObject.RemoveComponent(c);
    }

    internal void DestroyNow(GameObject? go)
    {
        if (go == null || go.IsDestroyed) return;
        var t = go.transform;
        for (int i = t.childCount - 1; i >= 0; i--) DestroyNow(t.GetChild(i).gameObject);
        var comps = go.Components;
        for (int i = comps.Count - 1; i >= 0; i--) comps[i].RunDestroy();
        if (t.parent != null) t.parent.RemoveChildInternal(t);
        else go.scene?.RemoveRoot(go);
        t.parentTransform = null;
        go.MarkDestroyed();
    }

    private void FlushDestroyQueue()
    {
        for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
    }
}
