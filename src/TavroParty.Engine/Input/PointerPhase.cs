/*
 * Set per pointer by InputState.BeginFrame; Pressed and Held count as down.
 */
namespace TavroParty.Engine.Input;

public enum PointerPhase { None, Pressed, Held, Released }
