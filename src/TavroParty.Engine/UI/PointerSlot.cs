using System.Numerics;
using TavroParty.Engine.Input;
using TavroParty.Engine.Objects;

namespace TavroParty.Engine.UI;

/// <summary>What the dispatcher remembers about one pointer from its press to its release.</summary>
internal sealed class PointerSlot
{
    public readonly PointerEventData data = new();
    public bool active;
    /// <summary>The press landed on a user-interface element (not the world, not nothing).</summary>
    public bool overUI;
    public GameObject? downTarget;
    public GameObject? clickTarget;
    public GameObject? dragTarget;
    public bool dragging;
    public bool clickEligible;
    public Vector2 pressCanvas;

    public void Clear()
    {
        active = false;
        overUI = false;
        downTarget = null;
        clickTarget = null;
        dragTarget = null;
        dragging = false;
        clickEligible = false;
        data.pressTarget = null;
        data.dragging = false;
        data.used = false;
    }
}
