using TavroParty.Engine.Objects;

namespace TavroParty.Engine.Scenes;

/// <summary>A loaded scene: its root objects in order. Objects of a scene still loading stay dormant.</summary>
public sealed class Scene
{
    // Room for a round's kept items and callouts from the start, so showing one never grows the list mid-round.
    private readonly List<GameObject> roots = new(256);

    public string name { get; }
    public int buildIndex { get; }
    /// <summary>False while the scene is being built; its objects wake together when it turns live.</summary>
    public bool IsLive { get; internal set; }
    public bool IsLoaded { get; internal set; }

    internal Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public IReadOnlyList<GameObject> RootObjects => roots;

    internal void AddRoot(GameObject go) { if (!roots.Contains(go)) roots.Add(go); }
    internal void RemoveRoot(GameObject go) => roots.Remove(go);
    internal int IndexOfRoot(GameObject go) => roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        roots.Remove(go);
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    /// <summary>A root object by name, for tests and scene code.</summary>
    public GameObject? FindRoot(string rootName)
    {
        for (int i = 0; i < roots.Count; i++)
            if (!roots[i].IsDestroyed && roots[i].name == rootName) return roots[i];
        return null;
    }

    public override string ToString() => $"Scene({buildIndex}, {name})";
}
