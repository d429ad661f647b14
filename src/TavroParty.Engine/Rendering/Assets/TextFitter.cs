namespace TavroParty.Engine.Rendering;

/// <summary>Finds the largest text size at which a text fits a box, for labels that auto-size.</summary>
public static class TextFitter
{
    /// <summary>
    /// The largest size in [<paramref name="minSize"/>, <paramref name="maxSize"/>], on a grid of
    /// <paramref name="step"/> from the minimum (or the maximum itself), at which the text laid out with
    /// <paramref name="wrap"/> fits <paramref name="boxWidth"/> × <paramref name="boxHeight"/>. When even the
    /// minimum does not fit, the minimum is returned: the label overflows rather than vanishes.
    /// </summary>
    public static float FitSize(FontSet fonts, string text, float boxWidth, float boxHeight, float minSize, float maxSize,
        bool wrap, float step = 0.5f, TextLayout? scratch = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        return FitSize(fonts, text.AsSpan(), boxWidth, boxHeight, minSize, maxSize, wrap, step, scratch);
    }

    public static float FitSize(FontSet fonts, ReadOnlySpan<char> text, float boxWidth, float boxHeight, float minSize, float maxSize,
        bool wrap, float step = 0.5f, TextLayout? scratch = null)
    {
        ArgumentNullException.ThrowIfNull(fonts);
        if (!float.IsFinite(minSize) || minSize <= 0) throw new ArgumentOutOfRangeException(nameof(minSize), minSize, "Minimum size must be positive.");
        if (!float.IsFinite(maxSize) || maxSize < minSize) throw new ArgumentOutOfRangeException(nameof(maxSize), maxSize, "Maximum size must be at least the minimum.");
        if (!float.IsFinite(step) || step <= 0) throw new ArgumentOutOfRangeException(nameof(step), step, "Step must be positive.");

        if (Fits(fonts, text, maxSize, boxWidth, boxHeight, wrap, scratch)) return maxSize;
        if (!Fits(fonts, text, minSize, boxWidth, boxHeight, wrap, scratch)) return minSize;

        // Invariant: minSize + lo * step fits, minSize + hi * step does not (hi may stand for maxSize).
        int lo = 0;
        int hi = (int)MathF.Ceiling((maxSize - minSize) / step);
        while (hi - lo > 1)
        {
            int mid = lo + (hi - lo) / 2;
            if (Fits(fonts, text, minSize + mid * step, boxWidth, boxHeight, wrap, scratch)) lo = mid;
            else hi = mid;
        }
        return minSize + lo * step;
    }

    public static bool Fits(FontSet fonts, string text, float size, float boxWidth, float boxHeight, bool wrap, TextLayout? scratch = null) =>
        Fits(fonts, text.AsSpan(), size, boxWidth, boxHeight, wrap, scratch);

    public static bool Fits(FontSet fonts, ReadOnlySpan<char> text, float size, float boxWidth, float boxHeight, bool wrap, TextLayout? scratch = null)
    {
        var layout = fonts.Layout(text, size, boxWidth, wrap, scratch);
        return layout.Width <= boxWidth && layout.Height <= boxHeight;
    }
}
