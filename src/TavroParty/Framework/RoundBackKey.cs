using TavroParty.Engine.Objects;
using TavroParty.Engine.UI;
using TavroParty.Menus;

namespace TavroParty.Framework;

/// <summary>
/// The back key (Escape) presses this button while it is on screen and usable, as a tap would: the round
/// screens' ways back (pause and resume, leaving the instructions, home from the end screen, closing the
/// sponsor break) answer the key without each flow handling it. One press works one button.
/// </summary>
public sealed class RoundBackKey : Component
{
    public Button? button;

    /// <summary>Adds the key to a button and returns the button.</summary>
    public static Button On(Button button)
    {
        var key = button.gameObject.GetComponent<RoundBackKey>() ?? button.gameObject.AddComponent<RoundBackKey>();
        key.button = button;
        return button;
    }

    protected override void Update()
    {
        var target = button;
        if (target == null || !target.IsInteractable()) return;
        var gate = BackKeyGate.Current;
        if (!gate.TryTake()) return;
        target.Press();
    }
}
