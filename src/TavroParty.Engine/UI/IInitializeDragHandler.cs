using TavroParty.Engine.Input;

namespace TavroParty.Engine.UI;

/// <summary>Told at the press when it might become a drag, before the drag threshold is passed (a moving list stops under the finger).</summary>
public interface IInitializeDragHandler
{
    void OnInitializeDrag(PointerEventData e);
}
