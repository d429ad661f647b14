using TavroParty.Costumes;
using TavroParty.Engine.Device;
using TavroParty.Engine.Diagnostics;
using TavroParty.Engine.Objects;
using TavroParty.Menus;

namespace TavroParty.Core;

/// <summary>
/// The persistent root: the one way every screen reaches the profile, the wallet and the costume
/// managers. It keeps its object across scene loads, so those managers must sit on it or below it in
/// scene 0. A second root (scene 0 loaded again) removes its own object and the first stays in charge.
/// </summary>
public sealed class GameManager : Component
{
    public static GameManager? instance { get; internal set; }

    /// <summary>True once the player's very first Food or Not Food round ends; the main menu then points to the customize screen during this run.</summary>
    public static bool showCustomizeIntroThisSession;

    private static DeviceServices? deviceServices;

    /// <summary>The machine's services; the host sets its own before scene 0 loads.</summary>
    public static DeviceServices device
    {
        get => deviceServices ??= new DeviceServices();
        set => deviceServices = value;
    }

    public StartupPopupsSequencer startupPopupsSequencer = null!;
    public PlayerProfileManager profileManager = null!;
    public CurrencyManager currencyManager = null!;
    public CostumeItemInventory costumeItemsInventory = null!;
    public CostumeItemsLibrary costumeItemsLibrary = null!;

    /// <summary>Always false here; callers skip their branch for that platform.</summary>
    public static bool IsiOS14Plus() => false;

    protected override void Awake()
    {
        if (instance != null && !instance.IsDestroyed && instance != this)
        {
            GameObject.Destroy(gameObject);
            return;
        }
        instance = this;
        GameObject.DontDestroyOnLoad(gameObject);
        device.SleepTimeout = DeviceServices.NeverSleep;

        startupPopupsSequencer = GetComponent<StartupPopupsSequencer>() ?? Missing<StartupPopupsSequencer>("on its own object");
        profileManager = GameObject.FindObjectOfType<PlayerProfileManager>() ?? Missing<PlayerProfileManager>("in scene 0");
        currencyManager = GameObject.FindObjectOfType<CurrencyManager>() ?? Missing<CurrencyManager>("in scene 0");
        costumeItemsInventory = GameObject.FindObjectOfType<CostumeItemInventory>() ?? Missing<CostumeItemInventory>("in scene 0");
        costumeItemsLibrary = GameObject.FindObjectOfType<CostumeItemsLibrary>() ?? Missing<CostumeItemsLibrary>("in scene 0");
    }

    protected override void Start()
    {
        if (instance != this) return;
        if (startupPopupsSequencer != null && profileManager != null)
            startupPopupsSequencer.Initialize(profileManager.GetAppLaunchCount() - profileManager.GetFirstLaunchOffset());
        costumeItemsInventory?.Initialize();
        if (profileManager != null) Services.MotionSettings.Apply(profileManager.GetReducedMotion());
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private T Missing<T>(string where)
    {
        Log.Error($"GameManager on '{transform.GetPath()}': no {typeof(T).Name} {where}; screens that need it will not work");
        return default!;
    }
}
