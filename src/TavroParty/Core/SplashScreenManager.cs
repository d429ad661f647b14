using System.Collections;
using TavroParty.Engine;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Scenes;
using TavroParty.Engine.Sequences;
using TavroParty.Engine.Timing;

namespace TavroParty.Core;

/// <summary>
/// The splash: it outlives scene 0, loads the main menu in the background, and stays at least
/// <see cref="MinimumSeconds"/> and until the main menu (or, on a first launch, the character creation
/// screen) exists; then it gives the main menu its "restart" cue and removes itself. With neither screen
/// ever appearing it simply stays.
/// </summary>
public sealed class SplashScreenManager : Component
{
    public const float MinimumSeconds = 2.0f;
    public const string MainMenuScreenPath = "Canvas/MainMenuScreen";
    public const string CharacterSelectScreenPath = "Canvas/CharacterSelectScreen";
    public const string RestartTrigger = "restart";

    /// <summary>Engine time at which the splash started.</summary>
    public float startTime;

    /// <summary>Set by the scene set-up: starts the main-menu music and the splash voice line.</summary>
    public Action? onStartAudio;

    /// <summary>Set by the scene set-up: fires a trigger on the animator of the given screen object.</summary>
    public Action<GameObject, string>? fireAnimatorTrigger;

    public SceneLoadOperation? mainMenuLoad { get; private set; }

    protected override void Start()
    {
        GameObject.DontDestroyOnLoad(gameObject);
        startTime = Time.time;
        mainMenuLoad = World.Current.Scenes.LoadSceneAsync(SceneIndexes.MainMenu);
        onStartAudio?.Invoke();
        StartSequence(HandOver());
    }

    private IEnumerator HandOver()
    {
        while (Time.time - startTime < MinimumSeconds) yield return WaitForEndOfFrame.Instance;

        GameObject? mainMenu = GameObject.Find(MainMenuScreenPath);
        while (mainMenu == null && GameObject.Find(CharacterSelectScreenPath) == null)
        {
            yield return null;
            mainMenu = GameObject.Find(MainMenuScreenPath);
        }
        if (mainMenu != null) fireAnimatorTrigger?.Invoke(mainMenu, RestartTrigger);
        yield return null;
        GameObject.Destroy(gameObject);
    }
}
