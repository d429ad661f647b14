using TavroParty.Engine.Input;
using TavroParty.Engine.Objects;

namespace TavroParty.Minigames.RiskyRiver;

/// <summary>The tap control over the play area: a press anywhere on the river switches lanes at once.</summary>
public sealed class RRTapArea : Component, IPointerDownHandler
{
    public RRPlayerController? player;

    public void OnPointerDown(PointerEventData e) => player?.SwitchLane();
}
