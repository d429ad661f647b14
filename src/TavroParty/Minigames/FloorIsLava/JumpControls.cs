using TavroParty.Engine;
using TavroParty.Engine.Input;
using TavroParty.Engine.Objects;
using TavroParty.Engine.UI;

namespace TavroParty.Minigames.FloorIsLava;

/// <summary>
/// The two jump controls: the big on-screen buttons (short on the left, long on the right) jump the moment
/// they go down, not when they are let go; on the keyboard Left, A or Space jump one place and Right or D two.
/// A held key or button does not jump again; two controls on one frame make one jump (the short one).
/// </summary>
public sealed class JumpControls : Component
{
    public Player? player;
    public Button? shortJumpButton;
    public Button? longJumpButton;

    [NonCopied] private bool shortWasDown, longWasDown;

    protected override void Update()
    {
        if (player == null) return;
        var input = World.Current.Input;
        bool shortDown = shortJumpButton != null && shortJumpButton.isPressed;
        bool longDown = longJumpButton != null && longJumpButton.isPressed;
        bool shortPressed = (shortDown && !shortWasDown) || input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.A) || input.GetKeyDown(Key.Space);
        bool longPressed = (longDown && !longWasDown) || input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.D);
        shortWasDown = shortDown;
        longWasDown = longDown;
        if (shortPressed) player.Jump(true);
        else if (longPressed) player.Jump(false);
    }
}
