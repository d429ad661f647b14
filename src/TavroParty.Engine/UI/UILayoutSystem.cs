using TavroParty.Engine.Diagnostics;

namespace TavroParty.Engine.UI;

/// <summary>
/// Runs the layout groups just before the frame is drawn: deepest first, so a group that fits its children
/// is sized before its parent places it, then outermost first, so a child group laid out in a width its
/// parent just gave it sees that width in the same frame.
/// </summary>
public sealed class UILayoutSystem : WorldSystem
{
    private readonly List<LayoutGroup> groups = new();

    public override int Order => 100;

    public int GroupCount => groups.Count;

    internal void Register(LayoutGroup g)
    {
        if (!groups.Contains(g)) groups.Add(g);
    }

    internal void Unregister(LayoutGroup g) => groups.Remove(g);

    public override void BeforeDraw()
    {
        RectMask.ResetClipStack();
        LayoutAll();
    }

    /// <summary>Lays out every active group now.</summary>
    public void LayoutAll()
    {
        if (groups.Count == 0) return;
        for (int i = 0; i < groups.Count; i++)
        {
            int d = 0;
            for (var t = groups[i].transform.parent; t != null; t = t.parent) d++;
            groups[i].depth = d;
        }
        // Insertion sort: the order barely changes between frames, and it allocates nothing.
        for (int i = 1; i < groups.Count; i++)
        {
            var g = groups[i];
            int j = i - 1;
            while (j >= 0 && groups[j].depth < g.depth) { groups[j + 1] = groups[j]; j--; }
            groups[j + 1] = g;
        }
        for (int i = 0; i < groups.Count; i++) Run(groups[i]);
        for (int i = groups.Count - 1; i >= 0; i--) Run(groups[i]);
    }

    private static void Run(LayoutGroup g)
    {
        if (!g.isActiveAndEnabled) return;
        try { g.Layout(); }
        catch (Exception e) { Log.Error($"{g.GetType().Name} on '{g.transform.GetPath()}' failed to lay out: {e}"); }
    }
}
