using TavroParty.Engine;
using TavroParty.Engine.Objects;
using TavroParty.Engine.UI;

namespace TavroParty.Menus;

/// <summary>
/// Makes a horizontal scroll strip settle on whole pages. The strip's normalised position runs from 0
/// (first page) to 1 (last page); page i sits at i ÷ (pages − 1). While the finger drags, the target page
/// follows the finger; when it lifts, the strip eases at once onto the nearest page, or, after a flick faster
/// than <see cref="flickSpeed"/>, onto the next page the flick points at: it never coasts on with items
/// cut off, and is settled within a third of a second. A strip of one page stays at its start.
/// </summary>
public sealed class ScrollSnapper : Component
{
    public ScrollRect? myScrollRect;
    /// <summary>Kept from the design; the operations do not use it.</summary>
    public RectTransform? scrollviewContent;
    public float snapSpeed = 30f;
    public float velocityCutoff = 30f;
    /// <summary>Release speed (canvas units a second) from which a lifted finger counts as a flick to the next page.</summary>
    public float flickSpeed = 400f;
    public int numElements = 5;
    public bool isDragging;
    public bool startLerping;
    public float wantedPosition = 1f;
    public float currentPosition = 1f;
    public float increment;
    public int elementIndexToSnapTo;

    [NonCopied] private bool wasDragging;

    protected override void Start()
    {
        myScrollRect ??= GetComponent<ScrollRect>();
        Activated();
    }

    /// <summary>Recomputes the distance between pages (none for a single page).</summary>
    public void Activated() => increment = numElements > 1 ? 1f / (numElements - 1) : 0f;

    public void SnapToIndex(int index)
    {
        Activated();
        elementIndexToSnapTo = Math.Clamp(index, 0, Math.Max(0, numElements - 1));
        wantedPosition = currentPosition = increment * elementIndexToSnapTo;
        if (myScrollRect == null) return;
        myScrollRect.StopMovement();
        myScrollRect.horizontalNormalizedPosition = currentPosition;
    }

    public void SetNumberOfElements(int numberOfElements, int snapTo)
    {
        if (myScrollRect != null) myScrollRect.horizontalNormalizedPosition = 0f;
        numElements = numberOfElements;
        SnapToIndex(snapTo);
    }

    public void SetWantedPosition() => wantedPosition = increment * elementIndexToSnapTo;

    public int GetScrollIndex() => elementIndexToSnapTo;

    public void SetScrollIndex(int index) => elementIndexToSnapTo = index;

    public int GetElementIndex() => numElements - elementIndexToSnapTo;

    public bool IsLerping() => startLerping;

    public void OnDrag()
    {
        isDragging = true;
        startLerping = false;
    }

    public void OnEndDrag()
    {
        isDragging = false;
        startLerping = false;
        var strip = myScrollRect;
        if (strip == null) return;
        int page = NearestPage();
        float speed = strip.velocity.X;
        if (numElements > 1 && MathF.Abs(speed) >= flickSpeed)
        {
            // The content moving left shows later pages.
            float exact = strip.horizontalNormalizedPosition * (numElements - 1);
            page = speed < 0f ? (int)MathF.Floor(exact) + 1 : (int)MathF.Ceiling(exact) - 1;
            page = Math.Clamp(page, 0, numElements - 1);
        }
        elementIndexToSnapTo = page;
        SetWantedPosition();
        currentPosition = strip.horizontalNormalizedPosition;
        strip.StopMovement();
        startLerping = true;
    }

    /// <summary>The page nearest the strip's position.</summary>
    public int NearestPage()
    {
        if (myScrollRect == null || numElements <= 1) return 0;
        int page = (int)MathF.Round(myScrollRect.horizontalNormalizedPosition * (numElements - 1), MidpointRounding.ToEven);
        return Math.Clamp(page, 0, numElements - 1);
    }

    protected override void Update()
    {
        var strip = myScrollRect;
        if (strip == null) return;
        // The strip reports its drags; the snapper follows them rather than taking them from it.
        bool dragging = strip.isDragging;
        if (dragging && !wasDragging) OnDrag();
        else if (!dragging && wasDragging) OnEndDrag();
        wasDragging = dragging;

        if (isDragging)
        {
            elementIndexToSnapTo = NearestPage();
            SetWantedPosition();
            currentPosition = strip.horizontalNormalizedPosition;
            return;
        }
        if (!startLerping && MathF.Abs(strip.velocity.X) < velocityCutoff)
        {
            startLerping = true;
            elementIndexToSnapTo = NearestPage();
            SetWantedPosition();
            currentPosition = strip.horizontalNormalizedPosition;
        }
        if (!startLerping) return;
        // A long frame must not carry the strip past its page (a step fraction above 1 would swing ever wider).
        float t = MathF.Min(1f, World.Current.Time.unscaledDeltaTime * snapSpeed);
        currentPosition = Mathf.LerpUnclamped(currentPosition, wantedPosition, t);
        strip.StopMovement();
        strip.horizontalNormalizedPosition = currentPosition;
    }
}
