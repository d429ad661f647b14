using System.Numerics;

namespace TavroParty.Engine.Input;

/// <summary>
/// One pointer (the mouse, or a finger) this frame. Positions are in screen pixels of the game's
/// letter-boxed screen, origin at its bottom-left, y up.
/// </summary>
public struct Pointer
{
    public int id;
    public Vector2 position;
    public Vector2 pressPosition;
    public Vector2 delta;
    public PointerPhase phase;
    /// <summary>Real time of the press, seconds.</summary>
    public double pressTime;

    public readonly bool isDown => phase is PointerPhase.Pressed or PointerPhase.Held;
}
