namespace TavroParty.Framework;

/// <summary>Whether a round's play is running. Only Idle and Running are used by the shared round clock.</summary>
public enum GameplayState
{
    Idle = 0,
    Running = 1,
    Exit = 2,
    Tutorial = 3,
}
