using System.Numerics;
using TavroParty.Engine.Objects;

namespace TavroParty.Engine.UI;

/// <summary>Chainable placement for built elements: <c>UIBuilder.Label(panel, "Title", "Hi", 80).At(Anchors.Top, new(0, -60), new(900, 120))</c>.</summary>
public static class UIExtensions
{
    /// <summary>
    /// Anchors the element at a point of its parent with a fixed size. The pivot is the same point, so the
    /// position is measured from that edge or corner: At(Anchors.TopLeft, (20, -20), …) keeps 20 units in from the corner.
    /// </summary>
    public static T At<T>(this T c, Vector2 anchor, Vector2 position, Vector2 size) where T : Component
    {
        c.rectTransform.Place(anchor, position, size, anchor);
        return c;
    }

    /// <summary>Centres the element on its parent's centre plus an offset, with a fixed size.</summary>
    public static T Centered<T>(this T c, Vector2 offset, Vector2 size) where T : Component
    {
        c.rectTransform.Place(Anchors.Center, offset, size);
        return c;
    }

    /// <summary>Stretches the element over its parent, with margins.</summary>
    public static T Stretched<T>(this T c, float left = 0, float bottom = 0, float right = 0, float top = 0) where T : Component
    {
        c.rectTransform.Stretch(left, bottom, right, top);
        return c;
    }

    /// <summary>Sets the element's size, keeping its anchors.</summary>
    public static T Sized<T>(this T c, Vector2 size) where T : Component
    {
        c.rectTransform.size = size;
        return c;
    }

    /// <summary>Gives a child of a layout group a size the group keeps.</summary>
    public static T Preferred<T>(this T c, float width = -1f, float height = -1f) where T : Component
    {
        var le = c.gameObject.GetComponent<LayoutElement>() ?? c.gameObject.AddComponent<LayoutElement>();
        le.preferredWidth = width;
        le.preferredHeight = height;
        if (width >= 0 || height >= 0)
        {
            var s = c.rectTransform.size;
            c.rectTransform.size = new Vector2(width >= 0 ? width : s.X, height >= 0 ? height : s.Y);
        }
        return c;
    }
}
