using TavroParty.Core;
using TavroParty.Engine.Device;
using TavroParty.Engine.Storage;
using TavroParty.Menus;
using TavroParty.Online;
using TavroParty.Scenes;
using TavroParty.Services;
using TavroParty.Tests.Menus;

namespace TavroParty.Tests.Online;

/// <summary>
/// A run of the game with its online side: the menus of <see cref="MenuFixture"/> plus scene 0's online
/// object, talking to the backend the test gives (a real server on loopback or a fake). Online answers come
/// back on the thread pool, so <see cref="WaitFor"/> steps frames until a condition holds or time is up.
/// </summary>
public sealed class OnlineFixture : IDisposable
{
    public MenuFixture Menus { get; }
    public ICloudBackend? Backend { get; }
    public string NotificationsFolder { get; } = Path.Combine(Path.GetTempPath(), "tavro-online-tests-" + Guid.NewGuid().ToString("N"));

    public OnlineFixture(ICloudBackend? backend, IPreferenceStore? store = null, TimeSpan? timeout = null)
    {
        Forget();
        Backend = backend;
        CloudManager.backend = backend;
        CloudCalls.Timeout = timeout ?? TimeSpan.FromSeconds(10);
        LocalNotifications.scheduler = new KeptNotifications(NotificationsFolder);
        Menus = new MenuFixture(store, startScene: _ => StartScene.BuildOnline());
        var probe = backend == null ? null : new Reachability("http://127.0.0.1/", (_, token) => backend.ProbeAsync(token), refreshSeconds: 1);
        GameManager.device = new DeviceServices(_ => true, probe);
    }

    public static void Forget()
    {
        CloudManager.instance = null;
        CloudManager.backend = null;
        CloudManager.cloudInitAction = null;
        CloudCalls.Reset();
        CloudCalls.Timeout = CloudCalls.DefaultTimeout;
        LocalNotifications.scheduler = null;
        WeeklyResetCountdown.serverNextReset = null;
    }

    public Engine.Hosting.HeadlessHost Host => Menus.Host;
    public PlayerProfileManager Profile => Menus.Profile;
    public CloudManager Cloud => CloudManager.instance ?? throw new InvalidOperationException("no cloud manager");
    public AuthController Auth => Cloud.GetComponent<AuthController>()!;
    public LeaderboardController Leaderboard => Cloud.GetComponent<LeaderboardController>()!;
    public LeaderboardScreen Screen => Menus.Screen<LeaderboardScreen>();

    /// <summary>Steps frames (a sixtieth of a second each) until the condition holds; false when it did not within the real-time limit.</summary>
    public bool WaitFor(Func<bool> condition, double realSeconds = 20)
    {
        var until = DateTime.UtcNow.AddSeconds(realSeconds);
        while (DateTime.UtcNow < until)
        {
            if (condition()) return true;
            Host.Step();
            Thread.Sleep(2);
        }
        return condition();
    }

    /// <summary>Launches and opens the main menu, then waits until the record's sign-in handling has ended.</summary>
    public void StartSignedIn(Action<PlayerProfileManager>? prepare = null)
    {
        Menus.Start(prepare);
        Assert.True(WaitFor(() => Leaderboard.lastSync is not SyncOutcome.None), "the sign-in did not finish: " + Cloud.state);
    }

    public void Dispose()
    {
        Menus.Dispose();
        Forget();
        try { Directory.Delete(NotificationsFolder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
