using TavroParty.Engine.Scenes;

namespace TavroParty.Engine.Objects;

/// <summary>
/// A node of the scene tree: a name, a tag, a layer, a transform and a list of components.
/// An object created while a scene is being built belongs to that scene; otherwise to the active scene.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> components = new();
    private bool selfActive = true;

    public string name;
    public string tag = "Untagged";
    public int layer;

    public Transform transform { get; }
    public Scene? scene { get; internal set; }
    public bool IsDestroyed { get; internal set; }
    internal bool destroyQueued;
    internal readonly int creationOrder;
    private static int nextCreationOrder;

    public GameObject(string name = "GameObject", bool isUI = false) : this(name, isUI ? new RectTransform() : new Transform(), null) { }

    public GameObject(string name, Transform? parent, bool isUI = false) : this(name, isUI ? new RectTransform() : new Transform(), null)
    {
        if (parent != null) transform.SetParent(parent, false);
    }

    internal GameObject(string name, Transform transform, Scene? sceneOverride)
    {
        this.name = name;
        creationOrder = Interlocked.Increment(ref nextCreationOrder);
        this.transform = transform;
        transform.gameObject = this;
        var world = World.CurrentOrNull;
        scene = sceneOverride ?? world?.Scenes.SceneForNewObjects;
        scene?.AddRoot(this);
    }

    public IReadOnlyList<Component> Components => components;

    public bool activeSelf => selfActive;

    /// <summary>Active and every parent active.</summary>
    public bool activeInHierarchy
    {
        get
        {
            if (IsDestroyed || !selfActive) return false;
            var p = transform.parent;
            while (p != null)
            {
                if (!p.gameObject.activeSelf) return false;
                p = p.parent;
            }
            return true;
        }
    }

    /// <summary>Whether the object's scene has finished loading (objects of a scene still being built stay dormant).</summary>
    internal bool IsLive
    {
        get
        {
            for (var t = transform; t != null; t = t.parent) if (t.gameObject.Dormant) return false;
            return scene == null || scene.IsLive;
        }
    }

    /// <summary>A template copy under construction: its components wake only when the copy is complete.</summary>
    internal bool Dormant;

    public void SetActive(bool value)
    {
        if (selfActive == value || IsDestroyed) return;
        bool wasActive = activeInHierarchy;
        selfActive = value;
        bool nowActive = activeInHierarchy;
        if (wasActive != nowActive && IsLive) PropagateActiveChange(nowActive);
    }

    internal void PropagateActiveChange(bool nowActive)
    {
        // Parents first on enable, children first on disable, as a tree switching on and off would.
        if (nowActive)
        {
            for (int i = 0; i < components.Count; i++) components[i].HandleHierarchyActivated();
            for (int i = 0; i < transform.childCount; i++)
            {
                var child = transform.GetChild(i).gameObject;
                if (child.activeSelf) child.PropagateActiveChange(true);
            }
        }
        else
        {
            for (int i = 0; i < transform.childCount; i++)
            {
                var child = transform.GetChild(i).gameObject;
                if (child.activeSelf) child.PropagateActiveChange(false);
            }
            for (int i = 0; i < components.Count; i++) components[i].HandleHierarchyDeactivated();
        }
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add {component.GetType().Name} to destroyed object '{name}'.");
        component.Attach(this);
        components.Add(component);
        World.CurrentOrNull?.Register(component);
        if (IsLive && activeInHierarchy) component.HandleHierarchyActivated();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    public T GetRequiredComponent<T>() where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"Object '{transform.GetPath()}' has no {typeof(T).Name}.");

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < transform.childCount; i++)
        {
            var found = transform.GetChild(i).gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Adds the components of this object and its children to <paramref name="results"/>: no new list.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class =>
        CollectInChildren(results, includeInactive);

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(list);
        for (int i = 0; i < transform.childCount; i++)
            transform.GetChild(i).gameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        var t = transform;
        while (t != null)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
            t = t.parent;
        }
        return null;
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    public bool CompareTag(string value) => tag == value;

    public override string ToString() => $"GameObject({name})";

    // ---- static helpers, the familiar ways to reach objects of the loaded scenes ----

    /// <summary>Destroys the object (and its children) at the end of the frame.</summary>
    public static void Destroy(GameObject? obj) => World.Current.Destroy(obj);

    public static void Destroy(Component? component) => World.Current.Destroy(component);

    public static void DestroyImmediate(GameObject? obj) => World.Current.DestroyNow(obj);

    /// <summary>Keeps the object (a root) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj) => World.Current.Scenes.MakePersistent(obj);

    /// <summary>An object of the loaded scenes by path from a root: "Canvas/MainMenuScreen". Active objects only, like a player would see.</summary>
    public static GameObject? Find(string path) => World.Current.Scenes.FindByPath(path, includeInactive: false);

    public static GameObject? Find(string path, bool includeInactive) => World.Current.Scenes.FindByPath(path, includeInactive);

    public static GameObject? FindWithTag(string tag) => World.Current.Scenes.FindWithTag(tag);

    public static List<GameObject> FindGameObjectsWithTag(string tag) => World.Current.Scenes.FindAllWithTag(tag);

    /// <summary>The active objects with the tag, into <paramref name="results"/> (cleared first): no new list.</summary>
    public static void FindGameObjectsWithTag(string tag, List<GameObject> results) => World.Current.Scenes.FindAllWithTag(tag, results);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => World.Current.Scenes.FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => World.Current.Scenes.FindObjectsOfType<T>(includeInactive);

    /// <summary>Creates a deep copy of a template object tree with its components' settings.</summary>
    public static GameObject Instantiate(GameObject template, Transform? parent = null) => Cloner.Clone(template, parent);

    public static GameObject Instantiate(GameObject template, System.Numerics.Vector3 position, Transform? parent = null)
    {
        var copy = Cloner.Clone(template, parent);
        copy.transform.position = position;
        return copy;
    }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
    }

    internal void SetSceneRecursive(Scene? s)
    {
        scene = s;
        for (int i = 0; i < transform.childCount; i++) transform.GetChild(i).gameObject.SetSceneRecursive(s);
    }
}
