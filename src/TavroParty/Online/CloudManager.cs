using System.Collections;
using TavroParty.Core;
using TavroParty.Engine.Diagnostics;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Sequences;
using TavroParty.Engine.Timing;
using TavroParty.Services;

namespace TavroParty.Online;

/// <summary>
/// Sequences the online start-up over several frames: it waits in 1-second steps until the configured
/// server answers, wires the sign-in, profile, leaderboard and push-message components together (their
/// listeners join in a fixed order), starts the game services' sign-in and then the cloud's readiness
/// check. Nothing waits for it: the game plays the whole time, and with no backend (online switched off)
/// it simply never gets past the wait. It also hands every online answer to the main thread each frame.
/// </summary>
public class CloudManager : Component
{
    public const float NetworkPollSeconds = 1f;

    public static CloudManager? instance { get; internal set; }

    /// <summary>The online side the game talks to; null when online is switched off. Set before scene 0.</summary>
    public static ICloudBackend? backend;

    /// <summary>Raised once when the cloud check has completed; the bool says whether the cloud is usable.</summary>
    public static Action<bool>? cloudInitAction;

    /// <summary>Raised once when the game services client is active.</summary>
    public Action? GameServicesInitAction;

    [NonCopied] public AuthController? authController;
    [NonCopied] public UserController? userController;
    [NonCopied] public LeaderboardController? leaderboardController;
    [NonCopied] public PlayerProfileManager? playerProfileManager;
    [NonCopied] public CloudMessageInitializer? cloudMessageInitializer;

    public CloudStartupState state { get; private set; } = CloudStartupState.WaitingForNetwork;

    /// <summary>Real seconds since start-up when the server first answered; negative until then.</summary>
    public float connectedAt { get; private set; } = -1f;

    [NonCopied] private bool isInstance;

    protected override void Awake()
    {
        if (instance != null && !instance.IsDestroyed && instance != this) return;
        instance = this;
        isInstance = true;
        GameObject.DontDestroyOnLoad(gameObject);
        if (backend == null) Log.Info("online: switched off in the settings; the game plays offline");
        StartSequence(StartUp());
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Update()
    {
        if (!isInstance) return;
        GameManager.device.Reachability.Update(Time.realtimeSinceStartup);
        CloudCalls.Pump();
    }

    private static bool Reachable => backend != null && GameManager.device.InternetReachable;

    private IEnumerator StartUp()
    {
        // A probe every second; its answer is looked at every frame, so a connection is noticed within a second.
        float lastPoll = float.NegativeInfinity;
        while (!Reachable)
        {
            if (Time.realtimeSinceStartup - lastPoll >= NetworkPollSeconds)
            {
                lastPoll = Time.realtimeSinceStartup;
                GameManager.device.Reachability.RefreshSoon();
            }
            yield return null;
        }
        connectedAt = Time.realtimeSinceStartup;
        state = CloudStartupState.Initialising;
        Init();
        StartGameServices();
        state = CloudStartupState.WaitingForCloudCheck;
        StartCloudCheck();
    }

    private void Init()
    {
        authController = GameObject.FindObjectOfType<AuthController>();
        userController = GameObject.FindObjectOfType<UserController>();
        leaderboardController = GameObject.FindObjectOfType<LeaderboardController>();
        playerProfileManager = GameObject.FindObjectOfType<PlayerProfileManager>();
        cloudMessageInitializer = GetComponent<CloudMessageInitializer>();
        authController?.Initialize();
        userController?.Initialize();
        leaderboardController?.Initialize();
        playerProfileManager?.Initialize();
        cloudMessageInitializer?.Initialize();
    }

    private void StartGameServices()
    {
        Log.Info("online: the game services are active");
        GameServicesInitAction?.Invoke();
    }

    private void StartCloudCheck()
    {
        var cloud = backend!;
        CloudCalls.Run("the cloud check", cloud.CheckDependenciesAsync, result =>
        {
            bool ready = result.Success && result.Value;
            if (!ready) Log.Error($"online: the cloud is not available ({result.Error ?? "it said it is not ready"})");
            state = CloudStartupState.Finished;
            cloudInitAction?.Invoke(ready);
        });
    }
}

public enum CloudStartupState
{
    WaitingForNetwork = 0,
    Initialising = 1,
    WaitingForCloudCheck = 2,
    Finished = 3,
}
