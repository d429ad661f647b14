using System.Numerics;
using TavroParty.Engine.Input;
using TavroParty.Engine.Objects;

namespace TavroParty.Engine.UI;

/// <summary>
/// The keyboard focus. Tab (Shift+Tab backwards) walks the interactable widgets of the topmost screen — the
/// screen or pop-up holding the last-drawn widget — in drawing order; once something has the focus the
/// arrow keys move it to the nearest widget in that direction, and Enter presses it. A focused text field
/// keeps these keys for itself. Any press elsewhere with the pointer clears the focus.
/// </summary>
public sealed class UIFocus
{
    private readonly UIInputSystem system;
    private readonly List<Selectable> candidates = new();
    private readonly List<Transform> screens = new();

    internal UIFocus(UIInputSystem system) => this.system = system;

    public Selectable? selected { get; private set; }

    public void Select(Selectable? target)
    {
        if (target == selected) return;
        var old = selected;
        selected = target;
        old?.OnBlur();
        target?.OnFocus();
    }

    public void Clear() => Select(null);

    /// <summary>Moves to the next (or previous) widget of the topmost screen; false when it has none.</summary>
    public bool MoveNext(bool backwards = false)
    {
        Collect();
        int n = candidates.Count;
        if (n == 0) return false;
        int i = selected != null ? candidates.IndexOf(selected) : -1;
        i = i < 0 ? (backwards ? n - 1 : 0) : (i + (backwards ? n - 1 : 1)) % n;
        Select(candidates[i]);
        return true;
    }

    /// <summary>Moves to the nearest widget whose centre lies in the direction (y up); false when there is none.</summary>
    public bool Move(Vector2 direction)
    {
        Collect();
        if (candidates.Count == 0) return false;
        if (selected == null || !candidates.Contains(selected))
        {
            Select(candidates[0]);
            return true;
        }
        var from = Centre(selected);
        var dir = Vector2.Normalize(direction);
        Selectable? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (c == selected) continue;
            var d = Centre(c) - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            // Widgets well off the line count as farther, so Down picks the one below rather than a neighbour.
            float score = along + across * 2f;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        if (best == null) return false;
        Select(best);
        return true;
    }

    internal void Update(InputState input)
    {
        if (selected != null && (selected.IsDestroyed || !selected.isActiveAndEnabled)) Select(null);
        if (selected != null && selected.capturesKeyboard) return;
        if (input.GetKeyDown(Key.Tab))
        {
            MoveNext(input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift));
            return;
        }
        // Arrows only steer a focus the player already started, so games keep their arrow keys.
        if (selected != null)
        {
            if (input.GetKeyDown(Key.Up)) Move(new Vector2(0, 1));
            else if (input.GetKeyDown(Key.Down)) Move(new Vector2(0, -1));
            else if (input.GetKeyDown(Key.Left)) Move(new Vector2(-1, 0));
            else if (input.GetKeyDown(Key.Right)) Move(new Vector2(1, 0));
            if (input.GetKeyDown(Key.Enter) && selected != null && selected.IsInteractable()) selected.OnSubmit();
        }
    }

    private static Vector2 Centre(Selectable s)
    {
        if (s.transform is not RectTransform rt) return new Vector2(s.transform.position.X, s.transform.position.Y);
        Span<Vector2> corners = stackalloc Vector2[4];
        rt.GetCanvasCorners(corners);
        return (corners[0] + corners[2]) / 2f;
    }

    /// <summary>The interactable widgets under the topmost screen, in drawing order.</summary>
    private void Collect()
    {
        candidates.Clear();
        screens.Clear();
        var canvases = system.SortedCanvases();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.isActiveAndEnabled) continue;
            var root = c.transform;
            for (int k = 0; k < root.childCount; k++) Walk(root.GetChild(k), root.GetChild(k));
        }
        if (candidates.Count == 0) return;
        var top = screens[^1];
        int write = 0;
        for (int i = 0; i < candidates.Count; i++)
            if (screens[i] == top) candidates[write++] = candidates[i];
        candidates.RemoveRange(write, candidates.Count - write);
        screens.Clear();
    }

    private void Walk(Transform t, Transform screen)
    {
        var go = t.gameObject;
        if (!go.activeSelf) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.enabled) continue;
            if (c is CanvasGroup g && (!g.interactable || !g.blocksRaycasts)) return;
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Selectable s && s.IsInteractable())
            {
                candidates.Add(s);
                screens.Add(screen);
            }
        }
        for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), screen);
    }
}
