using TavroParty.Core;
using TavroParty.Engine.Animation;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Timing;
using TavroParty.Engine.UI;
using TavroParty.Services;

namespace TavroParty.Framework;

/// <summary>
/// The READY / GO countdown before play: READY for one second of game time, then GO!!! and the
/// completion notification, on the frame GO is shown. Every text under it shows the word. Its animator
/// pops READY in and, on the trigger "Go", blows GO!!! up and away, then hides it.
/// </summary>
public sealed class ReadyGo : Component
{
    public const string ReadyText = "READY";
    public const string GoText = "GO!!!";
    public const string GoTrigger = "Go";
    public const float ReadySeconds = 1f;

    public event Action? readyGoCompletionEvent;
    public float readyTime;
    public bool readyScreenShown;
    public Animator? animator;

    [NonCopied] private readonly List<Label> texts = new();

    protected override void Awake()
    {
        animator ??= GetComponent<Animator>();
        texts.AddRange(gameObject.GetComponentsInChildren<Label>(includeInactive: true));
        HideReady();
    }

    public void ShowReady()
    {
        gameObject.SetActive(false);
        AudioManager.instance?.PlaySoundEffect(Constants.Audios.FNF_ReadyGo);
        gameObject.SetActive(true);
        SetTexts(ReadyText);
        readyScreenShown = true;
        readyTime = 0f;
    }

    public void HideReady()
    {
        readyScreenShown = false;
        readyTime = 0f;
        gameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (!readyScreenShown) return;
        readyTime += Time.deltaTime;
        if (readyTime <= ReadySeconds) return;
        SetTexts(GoText);
        animator?.SetTrigger(GoTrigger);
        readyScreenShown = false;
        readyGoCompletionEvent?.Invoke();
    }

    private void SetTexts(string text)
    {
        for (int i = 0; i < texts.Count; i++) texts[i].text = text;
    }

    /// <summary>The pop of READY and the blow-up of GO!!!, which hides the countdown when it ends.</summary>
    public static void AddClips(Animator animator, Action hide)
    {
        animator.AddClip(new AnimationClip("Ready", 0.4f)
            .AddFloat("", AnimatedProperty.LocalScaleX, Keyframe.Eased(0f, 0.3f, Ease.OutBack), Keyframe.Linear(0.35f, 1f))
            .AddFloat("", AnimatedProperty.LocalScaleY, Keyframe.Eased(0f, 0.3f, Ease.OutBack), Keyframe.Linear(0.35f, 1f))
            .AddFloat("", AnimatedProperty.Alpha, Keyframe.Linear(0f, 1f), Keyframe.Linear(0.4f, 1f)));
        animator.AddClip(new AnimationClip(GoTrigger, 0.6f)
            .AddFloat("", AnimatedProperty.LocalScaleX, Keyframe.Eased(0f, 0.7f, Ease.OutBack), Keyframe.Eased(0.3f, 1.25f, Ease.InQuad), Keyframe.Linear(0.6f, 1.8f))
            .AddFloat("", AnimatedProperty.LocalScaleY, Keyframe.Eased(0f, 0.7f, Ease.OutBack), Keyframe.Eased(0.3f, 1.25f, Ease.InQuad), Keyframe.Linear(0.6f, 1.8f))
            .AddFloat("", AnimatedProperty.Alpha, Keyframe.Linear(0f, 1f), Keyframe.Linear(0.45f, 1f), Keyframe.Linear(0.6f, 0f))
            .AddEvent(0.6f, "Hidden", hide));
        animator.defaultClip = "Ready";
    }
}
