using TavroParty.Core;
using TavroParty.Engine.Animation;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Timing;
using TavroParty.Engine.UI;
using TavroParty.Framework;
using TavroParty.Services;

namespace TavroParty.Minigames.FoodOrNotFood;

/// <summary>
/// READY, then after a second GO!!!, which blows up and away; when that animation ends the text hides and
/// play starts. Set up hidden and silent, so nothing starts behind the instructions. Held under the pause
/// menu, it stands where it was (count, animation and jingle) and carries on from there when released.
/// </summary>
public sealed class FONReadyText : Component
{
    public float readyTime;
    public bool readyScreenShown;
    public FONUIManager? fONUIManager;

    [NonCopied] private readonly List<Label> texts = new();
    [NonCopied] private Animator? animator;
    [NonCopied] private bool held;

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        texts.AddRange(gameObject.GetComponentsInChildren<Label>(includeInactive: true));
        Hide();
    }

    public void ShowReady()
    {
        AudioManager.instance?.PlaySoundEffect(Constants.Audios.FNF_ReadyGo);
        // Shown afresh, so the pop-in plays from the start again after a continue.
        gameObject.SetActive(false);
        gameObject.SetActive(true);
        SetTexts(ReadyGo.ReadyText);
        readyScreenShown = true;
        readyTime = 0f;
        Release();
    }

    /// <summary>Whether the sequence stands under the pause menu.</summary>
    public bool isHeld => held;

    /// <summary>Stops (true) or carries on (false) the count, the pop and blow-up, and the jingle where they are.</summary>
    public void Hold(bool hold)
    {
        if (hold == held) return;
        held = hold;
        if (animator != null) animator.speed = hold ? 0f : 1f;
        var audio = AudioManager.instance;
        if (audio == null) return;
        if (hold) audio.HoldSoundEffect(Constants.Audios.FNF_ReadyGo);
        else audio.ResumeSoundEffect(Constants.Audios.FNF_ReadyGo);
    }

    protected override void Update()
    {
        if (!readyScreenShown || held) return;
        readyTime += Time.deltaTime;
        if (readyTime <= ReadyGo.ReadySeconds) return;
        SetTexts(ReadyGo.GoText);
        readyScreenShown = false;
        if (animator != null && animator.HasClip(ReadyGo.GoTrigger)) animator.SetTrigger(ReadyGo.GoTrigger);
        else HideReady();
    }

    /// <summary>The end of GO!!!: hides the text and starts play.</summary>
    public void HideReady()
    {
        Hide();
        fONUIManager?.HandleGameplayStart();
    }

    private void Hide()
    {
        Release();
        readyScreenShown = false;
        readyTime = 0f;
        gameObject.SetActive(false);
    }

    /// <summary>Whether READY or GO!!! is on screen.</summary>
    public bool isShowing => gameObject.activeSelf;

    /// <summary>Not held any more, without carrying a held jingle on (a new READY plays its own).</summary>
    private void Release()
    {
        held = false;
        if (animator != null) animator.speed = 1f;
    }

    private void SetTexts(string text)
    {
        for (int i = 0; i < texts.Count; i++) texts[i].text = text;
    }
}
