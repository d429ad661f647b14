using TavroParty.Engine.Objects;

namespace TavroParty.Online;

/// <summary>
/// Signs the player in to the cloud. For now it only carries the signed-in notification; no sign-in
/// happens yet, so the notification is never raised and the profile stays local.
/// </summary>
public class AuthController : Component
{
    /// <summary>Raised with the cloud user id each time a cloud user becomes signed in.</summary>
    public Action<string>? cloudAuthAction;
}
