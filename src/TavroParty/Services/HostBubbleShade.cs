using TavroParty.Engine.Objects;

namespace TavroParty.Services;

/// <summary>
/// Marks the dimmed, tap-taking backdrop of a modal screen or pop-up: what is drawn beneath it is hidden
/// and out of reach, so Tavro's speech bubble need only keep clear of what is drawn over it.
/// </summary>
public sealed class HostBubbleShade : Component
{
    public static T On<T>(T component) where T : Component
    {
        if (component.gameObject.GetComponent<HostBubbleShade>() == null) component.gameObject.AddComponent<HostBubbleShade>();
        return component;
    }
}
