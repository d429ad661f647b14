using TavroParty.Engine.Input;

namespace TavroParty.Engine.UI;

/// <summary>Receives the mouse wheel while the pointer is over the element (or a child without its own handler).</summary>
public interface IScrollHandler
{
    /// <summary><paramref name="delta"/> is in wheel notches; positive when the wheel turns away from the player.</summary>
    void OnScroll(PointerEventData e, float delta);
}
