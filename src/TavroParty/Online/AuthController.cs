using TavroParty.Core;
using TavroParty.Engine.Diagnostics;
using TavroParty.Engine.Objects;

namespace TavroParty.Online;

/// <summary>
/// Signs the player in twice: to the game services as the installation's local player (whose display name
/// is the player's own name), and to the cloud with a one-time authorisation code from them. Whichever of
/// "cloud ready" and "local player signed in" comes second starts the one cloud sign-in of the launch; a
/// cloud user still signed in from an earlier launch is announced as soon as the cloud is ready.
/// </summary>
public class AuthController : Component
{
    /// <summary>Raised with the cloud user id each time a cloud user becomes signed in.</summary>
    public Action<string>? cloudAuthAction;

    [NonCopied] public ICloudBackend? auth;
    /// <summary>The cloud user last seen; null while signed out.</summary>
    [NonCopied] public string? user;
    [NonCopied] public string authCode = "";
    [NonCopied] public bool isCloudReady;
    [NonCopied] public bool isCloudAuthAttempted;
    [NonCopied] public bool isSignedInCloud;
    [NonCopied] public bool isSignedInSocial;

    [NonCopied] private bool subscribed;
    [NonCopied] private Action? stateChangedOffThread;

    public void Initialize()
    {
        CloudManager.cloudInitAction -= CloudInitListener;
        CloudManager.cloudInitAction += CloudInitListener;
        var manager = CloudManager.instance;
        if (manager != null)
        {
            manager.GameServicesInitAction -= GameServicesInitListener;
            manager.GameServicesInitAction += GameServicesInitListener;
        }
    }

    protected override void OnDestroy()
    {
        CloudManager.cloudInitAction -= CloudInitListener;
        if (subscribed && auth != null) auth.AuthStateChanged -= stateChangedOffThread;
    }

    public void CloudInitListener(bool isReady)
    {
        if (!isReady) return;
        isCloudReady = true;
        auth = CloudManager.backend;
        if (auth == null) return;
        if (!subscribed)
        {
            // The sign-in service may announce a change on any thread; the game hears it on the main thread.
            stateChangedOffThread = () => CloudCalls.Post(AuthStateChanged);
            auth.AuthStateChanged += stateChangedOffThread;
            subscribed = true;
        }
        AuthStateChanged();
    }

    public void GameServicesInitListener() => SignInSocial();

    public void SignInSocial()
    {
        var backend = CloudManager.backend;
        if (backend == null) return;
        string name = PlayerProfileManager.instance?.GetPlayerName() ?? "";
        CloudCalls.Run("the game services sign-in", token => backend.AuthenticateLocalPlayerAsync(name, token),
            result => HandleSocialAuth(result.Success && result.Value));
    }

    public void AuthStateChanged()
    {
        if (auth == null) return;
        var current = auth.CurrentUserId;
        if (current != user)
        {
            isSignedInCloud = current != null;
            user = current;
            if (isSignedInCloud)
            {
                Log.Info($"online: signed in to the cloud as {current}");
                cloudAuthAction?.Invoke(current!);
            }
        }
        CheckCloudAuth();
    }

    public void HandleSocialAuth(bool isAuthenticated)
    {
        if (!isAuthenticated)
        {
            Log.Info("online: the game services did not sign the local player in; no cloud sign-in in this launch");
            return;
        }
        var backend = CloudManager.backend;
        string displayName = backend?.LocalPlayerDisplayName ?? "";
        // The display name is the player's own name, so this write keeps the name the player chose.
        if (displayName.Length > 0) UserController.store.SetString(Constants.Prefs.name, displayName);
        isSignedInSocial = true;
        CheckCloudAuth();
    }

    public void CheckCloudAuth()
    {
        if (!isCloudReady || !isSignedInSocial || isCloudAuthAttempted || isSignedInCloud) return;
        isCloudAuthAttempted = true;
        GenerateCodeAuthCloud();
    }

    public void GenerateCodeAuthCloud()
    {
        var backend = CloudManager.backend;
        if (backend == null) return;
        CloudCalls.Run("the authorisation code", backend.GetServerAuthCodeAsync, result =>
        {
            authCode = result.Success ? result.Value ?? "" : "";
            if (authCode.Length == 0)
            {
                Log.Info("online: no server authorisation code; no cloud sign-in in this launch");
                return;
            }
            SignInWithCredentials(authCode);
        });
    }

    public void SignInWithCredentials(string code)
    {
        var backend = CloudManager.backend;
        if (backend == null) return;
        CloudCalls.Run("the cloud sign-in", token => backend.SignInWithAuthCodeAsync(code, token), result =>
        {
            if (result.Success) Log.Info($"online: the cloud sign-in succeeded for {result.Value}");
            else Log.Warning($"online: the cloud sign-in failed: {result.Error}");
        });
    }
}
