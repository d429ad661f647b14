using TavroParty.Engine;

namespace TavroParty.Menus;

/// <summary>
/// Lets one press of the back key (Escape) close one thing. Whoever handles the press takes it, so the
/// screen that a pop-up or menu closes to does not see the same press in the same frame and close too.
/// </summary>
public sealed class BackKeyGate : WorldSystem
{
    private long takenFrame = -1;

    /// <summary>The back key went down this frame and nobody has handled it yet.</summary>
    public bool isPending => World.Input.backPressed && takenFrame != World.Time.frameCount;

    /// <summary>Takes this frame's press; false when there is none or it was already taken.</summary>
    public bool TryTake()
    {
        if (!isPending) return false;
        takenFrame = World.Time.frameCount;
        return true;
    }

    public static BackKeyGate Current => World.Current.GetSystem<BackKeyGate>();
}
