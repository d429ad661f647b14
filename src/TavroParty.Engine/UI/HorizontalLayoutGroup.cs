/*
 * Sums the children's widths and gaps, hands the total to FitTo, then walks a running x across the
 * row to place each child. The rectangle is read again after FitTo, so alignment and filled
 * heights use the size it left.
 */
using System.Numerics;
using TavroParty.Engine.Objects;

namespace TavroParty.Engine.UI;

/// <summary>Lines its children up left to right, <see cref="spacing"/> apart; they fill the height when <see cref="controlChildHeight"/>.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    public float spacing;
    public bool controlChildHeight;

    protected override void Arrange(RectTransform self, List<RectTransform> children, List<Vector2> sizes)
    {
        var r = self.rect;
        float innerHeight = r.Height - padding.Vertical;
        float total = 0f, tallest = 0f;
        for (int i = 0; i < children.Count; i++)
        {
            var s = sizes[i];
            total += s.X;
            // Filled children count as 0 because their height comes from the group, not the other
            // way round.
            tallest = MathF.Max(tallest, controlChildHeight ? 0f : s.Y);
        }
        if (children.Count > 1) total += spacing * (children.Count - 1);
        FitTo(self, total, controlChildHeight ? innerHeight : tallest);
        r = self.rect;
        float innerWidth = r.Width - padding.Horizontal;
        innerHeight = r.Height - padding.Vertical;

        float vDown = 1f - childAlignment.Vertical();
        // Spare width goes before the first child: inner width 300 and total 160, centred, start
        // 70 past the left padding.
        float x = padding.Left + (innerWidth - total) * childAlignment.Horizontal();
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            var s = sizes[i];
            float h = controlChildHeight ? innerHeight : s.Y;
            Place(c, x, padding.Top + (innerHeight - h) * vDown, s.X, h);
            x += s.X + spacing;
        }
    }
}
