using TavroParty.Engine.Objects;

namespace TavroParty.Framework;

/// <summary>On the level-up pop-up's rank disc: its animation calls <see cref="MaxScaleReached"/> at its largest size.</summary>
public sealed class LevelUpDiscEventListener : Component
{
    public LevelUpPopup? levelUpPopup;

    public static event Action? maxScaleReachedEvent;

    internal static void ForgetListeners() => maxScaleReachedEvent = null;

    public void MaxScaleReached() => maxScaleReachedEvent?.Invoke();
}
