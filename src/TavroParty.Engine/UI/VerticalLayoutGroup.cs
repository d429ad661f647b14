/*
 * Works in two passes over the children: the first adds up heights and finds the widest child so
 * the group can be fitted, the second walks downwards and places each child inside the padding.
 */
using System.Numerics;
using TavroParty.Engine.Objects;

namespace TavroParty.Engine.UI;

/// <summary>Stacks its children top to bottom, <see cref="spacing"/> apart; rows fill the width when <see cref="controlChildWidth"/>.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    public bool controlChildWidth = true;

    protected override void Arrange(RectTransform self, List<RectTransform> children, List<Vector2> sizes)
    {
        var r = self.rect;
        float innerWidth = r.Width - padding.Horizontal;
        float total = 0f, widest = 0f;
        for (int i = 0; i < children.Count; i++)
        {
            var s = sizes[i];
            total += s.Y;
            widest = MathF.Max(widest, controlChildWidth ? 0f : s.X);
        }
        // Gaps lie only between children: three with spacing 10 add 20. Unchecked, an empty list
        // would subtract one gap.
        if (children.Count > 1) total += spacing * (children.Count - 1);
        FitTo(self, controlChildWidth ? innerWidth : widest, total);
        // FitTo may have resized the group, so the inner size is measured again before placing.
        r = self.rect;
        innerWidth = r.Width - padding.Horizontal;
        float innerHeight = r.Height - padding.Vertical;

        float hFrac = childAlignment.Horizontal();
        // With 100 inside, 60 used and Vertical() at 0.5, the first row starts 20 below the top
        // padding.
        float y = padding.Top + (innerHeight - total) * (1f - childAlignment.Vertical());
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            var s = sizes[i];
            float w = controlChildWidth ? innerWidth : s.X;
            Place(c, padding.Left + (innerWidth - w) * hFrac, y, w, s.Y);
            y += s.Y + spacing;
        }
    }
}
