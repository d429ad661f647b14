using TavroParty.Engine.Objects;

namespace TavroParty.Engine.UI;

/// <summary>
/// Makes a scroll strip settle on whole pages: while the finger drags, the page under the view follows it;
/// after the drag, once the glide has slowed below <see cref="velocityCutoff"/>, the strip eases onto the
/// nearest page. Page i of n sits at normalised position i ÷ (n − 1); a strip of one page rests at 0.
/// Put it on (or point it at) the <see cref="ScrollRect"/> it steers.
/// </summary>
public sealed class ScrollSnap : Component
{
    public ScrollRect? scrollRect;
    /// <summary>Pages run along the horizontal axis (false: vertical).</summary>
    public bool horizontal = true;
    /// <summary>Number of pages; 0 counts the active children of the content.</summary>
    public int pageCount;
    /// <summary>Fraction of the remaining distance covered per second, roughly.</summary>
    public float snapSpeed = 12f;
    /// <summary>Canvas units per second below which a glide gives way to settling.</summary>
    public float velocityCutoff = 300f;

    public event Action<int>? onPageChanged;

    [NonCopied] private int page;
    [NonCopied] private bool wasDragging;
    [NonCopied] private bool pendingSettle;
    [NonCopied] private bool settling;

    /// <summary>The page the strip is on or settling towards.</summary>
    public int currentPage => page;

    public bool isSettling => settling;

    public int pages
    {
        get
        {
            if (pageCount > 0) return pageCount;
            var content = Strip?.content;
            if (content == null) return 1;
            int n = 0;
            for (int i = 0; i < content.childCount; i++) if (content.GetChild(i).gameObject.activeSelf) n++;
            return Math.Max(1, n);
        }
    }

    private ScrollRect? Strip => scrollRect ??= GetComponent<ScrollRect>();

    /// <summary>The normalised position of a page.</summary>
    public float PagePosition(int index)
    {
        int n = pages;
        return n <= 1 ? 0f : Math.Clamp(index, 0, n - 1) / (float)(n - 1);
    }

    /// <summary>The page nearest the strip's current position.</summary>
    public int NearestPage()
    {
        int n = pages;
        if (n <= 1 || Strip == null) return 0;
        return Math.Clamp((int)MathF.Round(Position * (n - 1)), 0, n - 1);
    }

    /// <summary>Turns to a page (clamped to the pages there are): eased, or at once.</summary>
    public void SnapTo(int index, bool immediate = false)
    {
        var strip = Strip;
        SetPage(Math.Clamp(index, 0, pages - 1));
        pendingSettle = false;
        if (strip == null) return;
        strip.StopMovement();
        if (immediate)
        {
            Position = PagePosition(page);
            settling = false;
        }
        else settling = true;
    }

    protected internal override void Update()
    {
        var strip = Strip;
        if (strip == null) return;
        bool dragging = strip.isDragging;
        if (dragging)
        {
            settling = false;
            pendingSettle = false;
            SetPage(NearestPage());
        }
        else if (wasDragging) pendingSettle = true;
        wasDragging = dragging;
        if (dragging) return;

        if (pendingSettle)
        {
            float speed = horizontal ? strip.velocity.X : strip.velocity.Y;
            if (MathF.Abs(speed) < velocityCutoff)
            {
                pendingSettle = false;
                settling = true;
                SetPage(NearestPage());
            }
        }
        if (!settling) return;
        strip.StopMovement();
        float target = PagePosition(page);
        float t = MathF.Min(1f, World.Current.Time.unscaledDeltaTime * snapSpeed);
        float next = Mathf.LerpUnclamped(Position, target, t);
        if (MathF.Abs(next - target) < 0.0005f)
        {
            next = target;
            settling = false;
        }
        Position = next;
    }

    private float Position
    {
        get => horizontal ? Strip!.horizontalNormalizedPosition : Strip!.verticalNormalizedPosition;
        set
        {
            if (horizontal) Strip!.horizontalNormalizedPosition = value;
            else Strip!.verticalNormalizedPosition = value;
        }
    }

    private void SetPage(int value)
    {
        if (value == page) return;
        page = value;
        onPageChanged?.Invoke(value);
    }
}
