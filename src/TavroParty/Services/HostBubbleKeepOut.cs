using TavroParty.Engine.Objects;

namespace TavroParty.Services;

/// <summary>
/// Marks an element that Tavro's speech bubble never covers: a modal card, a score board, the player's
/// character, a won item, a badge. Buttons and big text are kept clear without a mark.
/// </summary>
public sealed class HostBubbleKeepOut : Component
{
    /// <summary>Marks an object and returns it, for use while a screen is built.</summary>
    public static T On<T>(T component) where T : Component
    {
        Mark(component.gameObject);
        return component;
    }

    public static RectTransform On(RectTransform element)
    {
        Mark(element.gameObject);
        return element;
    }

    private static void Mark(GameObject target)
    {
        if (target.GetComponent<HostBubbleKeepOut>() == null) target.AddComponent<HostBubbleKeepOut>();
    }
}
