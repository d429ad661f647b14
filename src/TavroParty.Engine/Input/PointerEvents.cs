using System.Numerics;

namespace TavroParty.Engine.Input;

/// <summary>What a pointer callback receives: the pointer, where it is in screen and world space, and who was pressed.</summary>
public sealed class PointerEventData
{
    public int pointerId;
    /// <summary>Screen pixels, bottom-left origin, y up.</summary>
    public Vector2 position;
    public Vector2 pressPosition;
    public Vector2 delta;
    /// <summary>The same point in canvas reference space (1080 × 1920).</summary>
    public Vector2 canvasPosition;
    public Vector2 worldPosition;
    public Objects.GameObject? pressTarget;
    public bool dragging;
    /// <summary>Set by a handler to stop the event reaching objects beneath.</summary>
    public bool used;
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
