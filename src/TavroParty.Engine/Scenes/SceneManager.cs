using System.Collections;
using TavroParty.Engine.Diagnostics;
using TavroParty.Engine.Objects;

namespace TavroParty.Engine.Scenes;

/// <summary>
/// Scenes built by code, registered by build index and name. A load builds the scene's objects dormant and
/// wakes them together, so every Awake of the load runs before any Start. A single load replaces every
/// loaded scene except the objects kept across loads; an additive load adds a scene beside the others.
/// </summary>
public sealed class SceneManager
{
    private sealed record Entry(int Index, string Name, Func<Scene, IEnumerable?> Build);

    private sealed class PendingLoad
    {
        public required Entry Entry;
        public required LoadSceneMode Mode;
        public required SceneLoadOperation Operation;
        public Scene? Scene;
        public IEnumerator? Steps;
        public bool Built;
    }

    private readonly World world;
    private readonly Dictionary<int, Entry> byIndex = new();
    private readonly Dictionary<string, Entry> byName = new(StringComparer.Ordinal);
    private readonly List<Scene> loaded = new();
    private readonly List<PendingLoad> pending = new();
    private readonly List<(Entry entry, LoadSceneMode mode)> deferredSync = new();
    private Scene? building;

    /// <summary>True while a background load runs a step of its scene's builder (one step a frame); false for a load at once.</summary>
    public bool BuildingInBackground { get; private set; }
    private Scene? active;
    private readonly List<(Scene scene, GameObject go)> keptWhileBuilding = new();

    internal SceneManager(World world)
    {
        this.world = world;
        Persistent = new Scene("DontDestroyOnLoad", -1) { IsLive = true, IsLoaded = true };
    }

    /// <summary>Holds the objects kept across scene loads.</summary>
    public Scene Persistent { get; }

    /// <summary>Raised after a scene's objects have woken.</summary>
    public event Action<Scene, LoadSceneMode>? sceneLoaded;
    public event Action<Scene>? sceneUnloaded;

    public Scene? ActiveScene => active;
    public string ActiveSceneName => active?.name ?? "";
    public IReadOnlyList<Scene> LoadedScenes => loaded;
    public int RegisteredCount => byIndex.Count;

    /// <summary>Registers a scene whose builder creates its objects at once.</summary>
    public void Register(int buildIndex, string name, Action<Scene> build) =>
        Register(buildIndex, name, s => { build(s); return null; });

    /// <summary>
    /// Registers a scene built in steps: the builder may return a sequence whose items are progress values
    /// (0..1); a background load runs one step per frame, a load at once runs them all.
    /// </summary>
    public void Register(int buildIndex, string name, Func<Scene, IEnumerable?> build)
    {
        if (byIndex.ContainsKey(buildIndex)) throw new ArgumentException($"Scene index {buildIndex} is already registered as '{byIndex[buildIndex].Name}'.");
        if (byName.ContainsKey(name)) throw new ArgumentException($"Scene name '{name}' is already registered.");
        var e = new Entry(buildIndex, name, build);
        byIndex[buildIndex] = e;
        byName[name] = e;
    }

    public bool IsRegistered(string name) => byName.ContainsKey(name);
    public bool IsRegistered(int buildIndex) => byIndex.ContainsKey(buildIndex);
    public string NameOf(int buildIndex) => Lookup(buildIndex).Name;

    private Entry Lookup(int index) =>
        byIndex.TryGetValue(index, out var e) ? e : throw new ArgumentException($"No scene is registered at build index {index} (registered: {string.Join(", ", byIndex.Keys.Order())}).");

    private Entry Lookup(string name) =>
        byName.TryGetValue(name, out var e) ? e : throw new ArgumentException($"No scene is registered under the name '{name}'.");

    /// <summary>The scene that a new object joins: the one being built, else the active one.</summary>
    internal Scene SceneForNewObjects
    {
        get
        {
            if (building != null) return building;
            if (active == null)
            {
                active = new Scene("Untitled", -1) { IsLive = true, IsLoaded = true };
                loaded.Add(active);
            }
            return active;
        }
    }

    public void LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => LoadNowOrAtFrameEnd(Lookup(buildIndex), mode);
    public void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => LoadNowOrAtFrameEnd(Lookup(name), mode);

    public SceneLoadOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => QueueAsync(Lookup(buildIndex), mode);
    public SceneLoadOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => QueueAsync(Lookup(name), mode);

    /// <summary>Unloads a loaded scene by name, destroying its objects at once. Returns false when no such scene is loaded.</summary>
    public bool UnloadScene(string name)
    {
        for (int i = 0; i < loaded.Count; i++)
        {
            if (loaded[i].name != name) continue;
            var s = loaded[i];
            DestroySceneObjects(s);
            loaded.RemoveAt(i);
            s.IsLoaded = false;
            if (active == s) active = loaded.Count > 0 ? loaded[0] : null;
            sceneUnloaded?.Invoke(s);
            return true;
        }
        Log.Warning($"UnloadScene: no loaded scene is named '{name}'.");
        return false;
    }

    public void SetActiveScene(Scene scene)
    {
        if (!loaded.Contains(scene)) throw new ArgumentException($"{scene} is not loaded.");
        active = scene;
    }

    internal void MakePersistent(GameObject go)
    {
        if (go.transform.parent != null)
        {
            Log.Warning($"Only a root object can be kept across loads; '{go.transform.GetPath()}' is moved to the root first.");
            go.transform.SetParent(null, true);
        }
        if (go.scene == Persistent) return;
        // An object kept while its scene is still being built wakes with that scene.
        if (go.scene != null && !go.scene.IsLive) keptWhileBuilding.Add((go.scene, go));
        go.scene?.RemoveRoot(go);
        go.SetSceneRecursive(Persistent);
        Persistent.AddRoot(go);
    }

    private void LoadNowOrAtFrameEnd(Entry e, LoadSceneMode mode)
    {
        if (world.InFrame) deferredSync.Add((e, mode));
        else LoadImmediately(e, mode);
    }

    private void LoadImmediately(Entry e, LoadSceneMode mode)
    {
        var scene = new Scene(e.Name, e.Index);
        RunBuilderToEnd(e, scene);
        Activate(scene, mode);
    }

    private void RunBuilderToEnd(Entry e, Scene scene)
    {
        var prev = building;
        building = scene;
        try
        {
            var steps = e.Build(scene);
            if (steps != null) foreach (var _ in steps) { }
        }
        finally { building = prev; }
    }

    private SceneLoadOperation QueueAsync(Entry e, LoadSceneMode mode)
    {
        var op = new SceneLoadOperation(e.Name, e.Index);
        pending.Add(new PendingLoad { Entry = e, Mode = mode, Operation = op });
        return op;
    }

    /// <summary>Advances background loads: one build step per frame, then activation when allowed.</summary>
    internal void ProcessBackgroundLoads()
    {
        if (pending.Count == 0) return;
        // Loads finish in the order they were asked for.
        var p = pending[0];
        if (p.Scene == null)
        {
            p.Scene = new Scene(p.Entry.Name, p.Entry.Index);
            var prev = building;
            building = p.Scene;
            BuildingInBackground = true;
            try { p.Steps = p.Entry.Build(p.Scene)?.GetEnumerator(); }
            finally { building = prev; BuildingInBackground = false; }
            p.Operation.progress = p.Steps == null ? 0.9f : 0.05f;
            if (p.Steps == null) p.Built = true;
            return;
        }
        if (!p.Built)
        {
            var prev = building;
            building = p.Scene;
            BuildingInBackground = true;
            try
            {
                if (p.Steps!.MoveNext())
                {
                    if (p.Steps.Current is float f) p.Operation.progress = Math.Clamp(f, 0f, 1f) * 0.9f;
                    return;
                }
            }
            finally { building = prev; BuildingInBackground = false; }
            p.Built = true;
            p.Operation.progress = 0.9f;
            return;
        }
        if (!p.Operation.allowSceneActivation) return;
        pending.RemoveAt(0);
        Activate(p.Scene, p.Mode);
        p.Operation.progress = 1f;
        p.Operation.isDone = true;
        p.Operation.RaiseCompleted();
    }

    /// <summary>Carries out loads asked for during the frame, after the frame has drawn.</summary>
    internal void ProcessDeferredLoads()
    {
        while (deferredSync.Count > 0)
        {
            var (e, mode) = deferredSync[0];
            deferredSync.RemoveAt(0);
            LoadImmediately(e, mode);
        }
    }

    private void Activate(Scene scene, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
        {
            for (int i = loaded.Count - 1; i >= 0; i--)
            {
                var old = loaded[i];
                DestroySceneObjects(old);
                old.IsLoaded = false;
                loaded.RemoveAt(i);
                sceneUnloaded?.Invoke(old);
            }
            active = null;
        }
        loaded.Add(scene);
        scene.IsLoaded = true;
        if (mode == LoadSceneMode.Single || active == null) active = scene;
        Wake(scene);
        sceneLoaded?.Invoke(scene, mode);
    }

    /// <summary>Every Awake of the scene's active objects first, then every OnEnable (which queues Start).</summary>
    private void Wake(Scene scene)
    {
        scene.IsLive = true;
        var comps = new List<Component>();
        var roots = scene.RootObjects.ToArray();
        foreach (var r in roots)
            if (r.activeInHierarchy) r.CollectInChildren(comps, includeInactive: false);
        for (int i = keptWhileBuilding.Count - 1; i >= 0; i--)
        {
            if (keptWhileBuilding[i].scene != scene) continue;
            var kept = keptWhileBuilding[i].go;
            keptWhileBuilding.RemoveAt(i);
            if (!kept.IsDestroyed && kept.activeInHierarchy) kept.CollectInChildren(comps, includeInactive: false);
        }
        foreach (var c in comps)
            if (!c.IsDestroyed && c.gameObject.activeInHierarchy) c.EnsureAwake();
        foreach (var c in comps)
            if (!c.IsDestroyed && c.gameObject.activeInHierarchy) c.HandleHierarchyActivated();
    }

    private void DestroySceneObjects(Scene s)
    {
        var roots = s.RootObjects.ToArray();
        foreach (var r in roots) world.DestroyNow(r);
    }

    // ---- finding ----

    // The searches below walk scenes and roots by index: a lookup made while a round plays makes no garbage.
    private int SearchCount => loaded.Count + 1;

    /// <summary>The <paramref name="i"/>-th scene of the search order (live loaded scenes, then the persistent one); null to skip.</summary>
    private Scene? SearchScene(int i) => i < loaded.Count ? (loaded[i].IsLive ? loaded[i] : null) : Persistent;

    private IEnumerable<Scene> SearchOrder()
    {
        for (int i = 0; i < loaded.Count; i++) if (loaded[i].IsLive) yield return loaded[i];
        yield return Persistent;
    }

    internal GameObject? FindByPath(string path, bool includeInactive)
    {
        if (string.IsNullOrEmpty(path)) return null;
        // Spans and plain loops: round objects look their targets up when shown, and that must make no garbage.
        int slash = path.IndexOf('/');
        var rootName = slash < 0 ? path.AsSpan() : path.AsSpan(0, slash);
        var rest = slash < 0 ? ReadOnlySpan<char>.Empty : path.AsSpan(slash + 1);
        for (int si = 0; si < SearchCount; si++)
        {
            var s = SearchScene(si);
            if (s == null) continue;
            var roots = s.RootObjects;
            for (int i = 0; i < roots.Count; i++)
            {
                var r = roots[i];
                if (r.IsDestroyed || !rootName.SequenceEqual(r.name)) continue;
                var t = slash < 0 ? r.transform : r.transform.Find(rest);
                if (t == null || t.gameObject.IsDestroyed) continue;
                if (includeInactive || t.gameObject.activeInHierarchy) return t.gameObject;
            }
        }
        return null;
    }

    internal GameObject? FindWithTag(string tag)
    {
        for (int si = 0; si < SearchCount; si++)
        {
            var roots = SearchScene(si)?.RootObjects;
            if (roots == null) continue;
            for (int i = 0; i < roots.Count; i++)
            {
                var found = FindTagIn(roots[i], tag);
                if (found != null) return found;
            }
        }
        return null;
    }

    private static GameObject? FindTagIn(GameObject go, string tag)
    {
        if (!go.activeInHierarchy) return null;
        if (go.tag == tag) return go;
        for (int i = 0; i < go.transform.childCount; i++)
        {
            var f = FindTagIn(go.transform.GetChild(i).gameObject, tag);
            if (f != null) return f;
        }
        return null;
    }

    internal List<GameObject> FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        FindAllWithTag(tag, list);
        return list;
    }

    /// <summary>The active objects with the tag, into <paramref name="results"/> (cleared first): no new list.</summary>
    internal void FindAllWithTag(string tag, List<GameObject> results)
    {
        results.Clear();
        for (int si = 0; si < SearchCount; si++)
        {
            var roots = SearchScene(si)?.RootObjects;
            if (roots == null) continue;
            for (int i = 0; i < roots.Count; i++) CollectTag(roots[i], tag, results);
        }
    }

    private static void CollectTag(GameObject go, string tag, List<GameObject> list)
    {
        if (!go.activeInHierarchy) return;
        if (go.tag == tag) list.Add(go);
        for (int i = 0; i < go.transform.childCount; i++) CollectTag(go.transform.GetChild(i).gameObject, tag, list);
    }

    internal T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        for (int si = 0; si < SearchCount; si++)
        {
            var roots = SearchScene(si)?.RootObjects;
            if (roots == null) continue;
            for (int i = 0; i < roots.Count; i++)
            {
                var c = roots[i].GetComponentInChildren<T>(includeInactive);
                if (c != null) return c;
            }
        }
        return null;
    }

    internal List<T> FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var s in SearchOrder())
            foreach (var r in s.RootObjects) r.CollectInChildren(list, includeInactive);
        return list;
    }

    internal bool HasPendingLoads => pending.Count > 0 || deferredSync.Count > 0;
}
