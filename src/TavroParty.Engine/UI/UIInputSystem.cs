using System.Numerics;
using TavroParty.Engine.Diagnostics;
using TavroParty.Engine.Input;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Rendering;

namespace TavroParty.Engine.UI;

/// <summary>
/// Delivers pointer presses to what the player touched. Each frame, before any Update, every pointer that is
/// pressed, held or released is mapped through the letter-box to canvas space and tested against the canvas
/// graphics that take taps, topmost first (later canvases, later siblings and children over their parents),
/// inside the clip of their masks and through canvas groups that let taps pass. The press goes to the nearest
/// handler at or above the graphic hit; a click needs the release over the same handler without the press
/// having slid beyond <see cref="dragThreshold"/>; sliding further starts a drag on the nearest drag handler
/// (a list beneath a button), which takes the press over from the button. When no element is hit, the
/// registered <see cref="IWorldPointerTargetProvider"/>s are asked for a world object, which gets the same
/// callbacks. Nothing is allocated per frame once running.
/// </summary>
public sealed class UIInputSystem : WorldSystem
{
    /// <summary>Canvas units a press may slide and still be a tap.</summary>
    public float dragThreshold = 20f;

    private readonly PointerSlot[] slots = { new(), new(), new(), new() };
    private readonly List<IWorldPointerTargetProvider> providers = new();
    private readonly List<Canvas> canvasOrder = new();
    private readonly PointerEventData scrollData = new();
    private UIFocus? focus;

    private static readonly Action<IPointerDownHandler, PointerEventData> downCall = static (h, e) => h.OnPointerDown(e);
    private static readonly Action<IPointerUpHandler, PointerEventData> upCall = static (h, e) => h.OnPointerUp(e);
    private static readonly Action<IPointerClickHandler, PointerEventData> clickCall = static (h, e) => h.OnPointerClick(e);
    private static readonly Action<IInitializeDragHandler, PointerEventData> initDragCall = static (h, e) => h.OnInitializeDrag(e);
    private static readonly Action<IBeginDragHandler, PointerEventData> beginDragCall = static (h, e) => h.OnBeginDrag(e);
    private static readonly Action<IDragHandler, PointerEventData> dragCall = static (h, e) => h.OnDrag(e);
    private static readonly Action<IEndDragHandler, PointerEventData> endDragCall = static (h, e) => h.OnEndDrag(e);

    public override int Order => -100;

    /// <summary>The keyboard focus among the widgets.</summary>
    public UIFocus Focus => focus ??= new UIFocus(this);

    public void AddWorldTargetProvider(IWorldPointerTargetProvider provider)
    {
        ArgumentNullException.ThrowIfNull(provider);
        if (providers.Contains(provider)) return;
        int at = providers.Count;
        while (at > 0 && providers[at - 1].Priority < provider.Priority) at--;
        providers.Insert(at, provider);
    }

    public void RemoveWorldTargetProvider(IWorldPointerTargetProvider provider) => providers.Remove(provider);

    /// <summary>Whether the pointer's current press belongs to a user-interface element.</summary>
    public bool IsPointerOverUI(int pointerId) => (uint)pointerId < (uint)slots.Length && slots[pointerId].active && slots[pointerId].overUI;

    /// <summary>The topmost tappable graphic at a canvas point, or null.</summary>
    public Graphic? RaycastGraphic(Vector2 canvasPoint)
    {
        SortCanvases();
        return Hit(canvasPoint);
    }

    /// <summary>The object of the topmost tappable graphic at a canvas point, or null.</summary>
    public GameObject? RaycastUI(Vector2 canvasPoint) => RaycastGraphic(canvasPoint)?.gameObject;

    public override void EarlyUpdate()
    {
        var input = World.Input;
        bool sorted = false, overUI = false;
        for (int id = 0; id < slots.Length; id++)
        {
            var p = input.GetPointer(id);
            var slot = slots[id];
            if (p.phase == PointerPhase.None)
            {
                if (slot.active) Cancel(slot);
                continue;
            }
            if (!sorted) { SortCanvases(); sorted = true; }
            Fill(slot.data, p);
            switch (p.phase)
            {
                case PointerPhase.Pressed:
                    if (slot.active) Cancel(slot);
                    Press(slot, p);
                    break;
                case PointerPhase.Held:
                    if (slot.active) Move(slot);
                    break;
                case PointerPhase.Released:
                    if (slot.active)
                    {
                        Move(slot);
                        overUI |= slot.overUI;
                        Release(slot, p);
                    }
                    break;
            }
            if (slot.active && slot.overUI) overUI = true;
        }

        float wheel = input.scrollDelta;
        if (wheel != 0f)
        {
            if (!sorted) { SortCanvases(); sorted = true; }
            if (Scroll(input.primary, wheel)) overUI = true;
        }
        if (overUI) input.pointerOverUI = true;
        Focus.Update(input);
    }

    // ---- pointer life ----

    private void Press(PointerSlot slot, in Pointer p)
    {
        slot.Clear();
        var e = slot.data;
        var hit = Pick(e.canvasPosition, p.position, out bool onUI);
        slot.active = true;
        slot.overUI = onUI;
        slot.clickEligible = true;
        slot.pressCanvas = e.canvasPosition;
        UpdateFocusForPress(hit);
        if (hit == null) return;
        slot.downTarget = FindHandler<IPointerDownHandler>(hit);
        slot.clickTarget = FindHandler<IPointerClickHandler>(hit);
        slot.dragTarget = FindHandler<IDragHandler>(hit);
        e.pressTarget = slot.downTarget ?? slot.clickTarget;
        if (slot.dragTarget != null) Execute(slot.dragTarget, e, initDragCall);
        if (slot.downTarget != null) Execute(slot.downTarget, e, downCall);
    }

    private void Move(PointerSlot slot)
    {
        var e = slot.data;
        float distance = Vector2.Distance(e.canvasPosition, slot.pressCanvas);
        if (distance > dragThreshold) slot.clickEligible = false;
        if (!slot.dragging)
        {
            if (slot.dragTarget == null || distance <= dragThreshold || !IsAlive(slot.dragTarget)) return;
            slot.dragging = true;
            e.dragging = true;
            // The drag takes the press over: a button beneath the finger lets go and will not click.
            if (slot.downTarget != null && slot.downTarget != slot.dragTarget)
            {
                if (IsAlive(slot.downTarget)) Execute(slot.downTarget, e, upCall);
                slot.downTarget = null;
                e.pressTarget = null;
            }
            Execute(slot.dragTarget, e, beginDragCall);
            Execute(slot.dragTarget, e, dragCall);
        }
        else if (e.delta != Vector2.Zero && IsAlive(slot.dragTarget))
        {
            Execute(slot.dragTarget!, e, dragCall);
        }
    }

    private void Release(PointerSlot slot, in Pointer p)
    {
        var e = slot.data;
        if (slot.downTarget != null && IsAlive(slot.downTarget)) Execute(slot.downTarget, e, upCall);
        if (slot.clickEligible && slot.clickTarget != null && IsAlive(slot.clickTarget))
        {
            var under = Pick(e.canvasPosition, p.position, out _);
            if (under != null && FindHandler<IPointerClickHandler>(under) == slot.clickTarget)
                Execute(slot.clickTarget, e, clickCall);
        }
        if (slot.dragging && IsAlive(slot.dragTarget)) Execute(slot.dragTarget!, e, endDragCall);
        slot.Clear();
    }

    /// <summary>A pointer that vanished without a release (focus lost): handlers let go, nothing clicks.</summary>
    private void Cancel(PointerSlot slot)
    {
        var e = slot.data;
        if (slot.downTarget != null && IsAlive(slot.downTarget)) Execute(slot.downTarget, e, upCall);
        if (slot.dragging && IsAlive(slot.dragTarget)) Execute(slot.dragTarget!, e, endDragCall);
        slot.Clear();
    }

    private bool Scroll(in Pointer p, float wheel)
    {
        var e = scrollData;
        Fill(e, p);
        var g = Hit(e.canvasPosition);
        if (g == null) return false;
        var target = FindHandler<IScrollHandler>(g.gameObject);
        if (target != null)
        {
            var comps = target.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not IScrollHandler h || !comps[i].isActiveAndEnabled) continue;
                e.used = false;
                try { h.OnScroll(e, wheel); }
                catch (Exception ex) { Log.Error($"{comps[i].GetType().Name}.OnScroll on '{target.transform.GetPath()}' failed: {ex}"); }
            }
        }
        return true;
    }

    private void UpdateFocusForPress(GameObject? hit)
    {
        // Pressing anywhere but the focused widget ends its focus (a text field stops taking keys).
        var selected = focus?.selected;
        if (selected == null) return;
        if (hit == null || !hit.transform.IsChildOf(selected.transform)) focus!.Select(null);
    }

    private void Fill(PointerEventData e, in Pointer p)
    {
        var screen = World.Screen;
        e.pointerId = p.id;
        e.position = p.position;
        e.pressPosition = p.pressPosition;
        e.delta = p.delta;
        e.canvasPosition = screen.ScreenToCanvas(p.position);
        var cam = World.Rendering.MainCamera;
        if (cam != null)
        {
            var w = cam.ScreenToWorldPoint(p.position);
            e.worldPosition = new Vector2(w.X, w.Y);
        }
        else e.worldPosition = Vector2.Zero;
    }

    // ---- hit testing ----

    private GameObject? Pick(Vector2 canvasPoint, Vector2 screenPoint, out bool onUI)
    {
        var g = Hit(canvasPoint);
        onUI = g != null;
        if (g != null) return g.gameObject;
        for (int i = 0; i < providers.Count; i++)
        {
            try
            {
                var go = providers[i].PickAt(screenPoint);
                if (go != null && !go.IsDestroyed) return go;
            }
            catch (Exception ex)
            {
                Log.Error($"World pointer provider {providers[i].GetType().Name} failed at {screenPoint}: {ex}");
            }
        }
        return null;
    }

    private Graphic? Hit(Vector2 canvasPoint)
    {
        for (int i = canvasOrder.Count - 1; i >= 0; i--)
        {
            var c = canvasOrder[i];
            if (!c.isActiveAndEnabled) continue;
            var g = HitTree(c.gameObject, canvasPoint);
            if (g != null) return g;
        }
        return null;
    }

    /// <summary>Children before their parent and later siblings first: the reverse of the drawing order.</summary>
    private static Graphic? HitTree(GameObject go, Vector2 p)
    {
        if (!go.activeSelf) return null;
        var comps = go.Components;
        bool clipped = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.enabled || c.IsDestroyed) continue;
            if (c is CanvasGroup g && !g.blocksRaycasts) return null;
            if (c is RectMask m && !m.ContainsCanvasPoint(p)) clipped = true;
        }
        if (!clipped)
        {
            var t = go.transform;
            for (int i = t.childCount - 1; i >= 0; i--)
            {
                var hit = HitTree(t.GetChild(i).gameObject, p);
                if (hit != null) return hit;
            }
        }
        for (int i = comps.Count - 1; i >= 0; i--)
            if (comps[i] is Graphic g && g.raycastTarget && g.enabled && !g.IsDestroyed && g.Raycast(p)) return g;
        return null;
    }

    private void SortCanvases()
    {
        canvasOrder.Clear();
        var all = World.Rendering.Canvases;
        // Stable: canvases of equal order keep the order they were drawn in.
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            int at = canvasOrder.Count;
            while (at > 0 && canvasOrder[at - 1].sortingOrder > c.sortingOrder) at--;
            canvasOrder.Insert(at, c);
        }
    }

    /// <summary>Canvases in drawing order, as last sorted by the dispatcher.</summary>
    internal List<Canvas> SortedCanvases()
    {
        SortCanvases();
        return canvasOrder;
    }

    // ---- handlers ----

    private static bool IsAlive(GameObject? go) => go != null && !go.IsDestroyed && go.activeInHierarchy;

    /// <summary>The object itself or its nearest ancestor with an enabled component that handles T.</summary>
    internal static GameObject? FindHandler<T>(GameObject? start) where T : class
    {
        for (var t = start?.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].enabled && !comps[i].IsDestroyed) return t.gameObject;
        }
        return null;
    }

    private static void Execute<T>(GameObject go, PointerEventData e, Action<T, PointerEventData> call) where T : class
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not T handler || !c.isActiveAndEnabled) continue;
            e.used = false;
            try { call(handler, e); }
            catch (Exception ex) { Log.Error($"{c.GetType().Name} pointer callback on '{go.transform.GetPath()}' failed: {ex}"); }
        }
    }
}
