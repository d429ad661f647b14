/*
 * Forwards every read to the InputState of World.Current and stores nothing itself.
 */
using System.Numerics;

namespace TavroParty.Engine.Input;

/// <summary>The running world's input this frame, for game code.</summary>
public static class GameInput
{
    /// <summary>
    /// Looked up on each read, so a switch of world takes effect at once.
    /// </summary>
    private static InputState S => World.Current.Input;
    public static Vector2 pointerPosition => S.pointerPosition;
    public static bool pointerPressed => S.pointerPressed;
    public static bool pointerHeld => S.pointerHeld;
    public static bool pointerReleased => S.pointerReleased;
    /// <summary>
    /// Highest id in use plus one, at least 1 once a frame has begun; lower ids may be idle.
    /// </summary>
    public static int pointerCount => S.pointerCountThisFrame;
    public static Pointer GetPointer(int index) => S.GetPointer(index);
    public static bool GetKey(Key k) => S.GetKey(k);
    public static bool GetKeyDown(Key k) => S.GetKeyDown(k);
    public static bool GetKeyUp(Key k) => S.GetKeyUp(k);
    public static bool backPressed => S.backPressed;
    public static bool pointerOverUI => S.pointerOverUI;
}
