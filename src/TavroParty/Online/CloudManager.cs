using TavroParty.Engine.Objects;

namespace TavroParty.Online;

/// <summary>
/// Sequences the online start-up. For now it only carries the notification raised once the cloud
/// service has been checked (true when it is usable); nothing raises it yet, so the game plays offline.
/// </summary>
public class CloudManager : Component
{
    /// <summary>Raised once when the cloud check has completed; the bool says whether the cloud is usable.</summary>
    public static Action<bool>? cloudInitAction;
}
