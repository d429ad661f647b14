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

/// <summary>
/// Marks the opaque backing of a screen laid over another (the shop over the main menu): what is drawn
/// beneath it and lies wholly inside it cannot be seen, so Tavro's speech bubble need not keep clear of it.
/// Unlike a shade it takes nothing else away: the counters and tabs around it still count.
/// </summary>
public sealed class HostBubbleCover : Component
{
    public static T On<T>(T component) where T : Component
    {
        if (component.gameObject.GetComponent<HostBubbleCover>() == null) component.gameObject.AddComponent<HostBubbleCover>();
        return component;
    }
}
