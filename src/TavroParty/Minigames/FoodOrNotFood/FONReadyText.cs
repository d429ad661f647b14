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
/// play starts. Set up hidden and silent, so nothing starts behind the instructions.
/// </summary>
public sealed class FONReadyText : Component
{
    public float readyTime;
    public bool readyScreenShown;
    public FONUIManager? fONUIManager;

    [NonCopied] private readonly List<Label> texts = new();
    [NonCopied] private Animator? animator;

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
    }

    protected override void Update()
    {
        if (!readyScreenShown) return;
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
        readyScreenShown = false;
        readyTime = 0f;
        gameObject.SetActive(false);
    }

    /// <summary>Whether READY or GO!!! is on screen.</summary>
    public bool isShowing => gameObject.activeSelf;

    private void SetTexts(string text)
    {
        for (int i = 0; i < texts.Count; i++) texts[i].text = text;
    }
}
