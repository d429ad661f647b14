using TavroParty.Core;
using TavroParty.Engine;
using TavroParty.Engine.Animation;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Timing;
using TavroParty.Engine.UI;
using TavroParty.Framework;
using TavroParty.Services;

namespace TavroParty.Minigames.FoodOrNotFood;

/// <summary>
/// The round clock of Food or Not Food: it counts the play time towards 15 seconds and ends the round at
/// 14.9, empties and colours the clock face (green, orange, red), shakes the clock and counts 3-2-1 in the
/// last stretch from 11.25 s, and says "GAME OVER". Eating moves it: a food takes <see cref="foodBenifitTime"/>
/// off, a gold watch 4 s, a non-food adds 1 s. It stands while play is over or paused.
/// </summary>
public sealed class FONTimer : Component
{
    public const float EndTime = 14.9f;
    public const float LastStretch = 11.25f;
    public const float ContinueTime = 7.5f;
    public const float GoldWatchBenefit = 4f;
    public const float Penalty = 1f;
    public const float MinimumFoodBenefit = 0.5f;
    public const float FoodBenefitStep = 0.1f;
    public const string GameOverText = "GAME OVER";

    public static readonly Color Green = Color32(1, 172, 67, 230);
    public static readonly Color Orange = Color32(223, 128, 1, 230);
    public static readonly Color Red = Color32(253, 11, 30, 230);
    public static readonly Color FinalRed = Color32(253, 11, 30, 255);

    private static readonly string[] countdownDigits = { "0", "1", "2", "3" };

    public float timePassed;
    public float totalTime = 15f;
    public FONGameController? fONGameController;
    public Animator? animator;
    public Image? timerOverlay;
    public bool endTime;
    public float foodBenifitTime = 1f;
    public Label? remainingTimerText_1;
    public Label? remainingTimerText_2;
    public RedFlash? redFlash;

    public static Color Color32(byte r, byte g, byte b, byte a) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>The clock face's colour at a share of the round used (0..100).</summary>
    public static Color ColorFor(float percent) => percent < 50f ? Green : percent < 75f ? Orange : Red;

    /// <summary>The big countdown number in the last stretch: 3, 2, then 1, never 0 or more than 3.</summary>
    public static int CountdownFor(float elapsed) => Math.Clamp((int)MathF.Ceiling(EndTime - elapsed), 1, 3);

    protected override void Start()
    {
        endTime = false;
        timePassed = 0f;
        foodBenifitTime = 1f;
        SetTexts("");
        redFlash ??= GameObject.FindObjectOfType<RedFlash>(includeInactive: true);
        redFlash?.Restart();
    }

    protected override void Update()
    {
        var gc = fONGameController;
        if (gc == null || gc.GetGameOver() || gc.GetIsPaused()) return;
        timePassed += Time.deltaTime;
        Tick();
    }

    /// <summary>One step of the clock's face and its end-of-round check at the current elapsed time.</summary>
    public void Tick()
    {
        float p = timePassed / totalTime * 100f;
        if (timerOverlay != null)
        {
            timerOverlay.color = ColorFor(p);
            timerOverlay.fillAmount = 1f - p / 100f;
        }
        if (timePassed >= LastStretch)
        {
            if (!endTime)
            {
                animator?.SetTrigger("shake");
                endTime = true;
                redFlash?.ShowFlash();
            }
            SetTexts(countdownDigits[CountdownFor(timePassed)]);
            fONGameController?.DisableBonusTimeCallout();
        }
        if (timePassed >= EndTime)
        {
            AudioManager.instance?.PlaySoundEffect(Constants.Audios.FNF_GameOverCountDown);
            fONGameController?.GameOver();
            if (timerOverlay != null)
            {
                timerOverlay.fillAmount = 1f;
                timerOverlay.color = FinalRed;
            }
            animator?.SetTrigger("stopShake");
            SetTexts(GameOverText);
        }
        else if (timePassed < LastStretch)
        {
            if (endTime)
            {
                animator?.SetTrigger("stopShake");
                endTime = false;
            }
            SetTexts("");
        }
    }

    public void ContinueGame()
    {
        timePassed = ContinueTime;
        SetTexts("");
    }

    public void ChangeFoodBenefitTime()
    {
        // Five steps of 0.1 from 1 leave 0.5000001 in single precision; that counts as having reached the floor.
        if (foodBenifitTime > MinimumFoodBenefit + 1e-4f) foodBenifitTime = MathF.Max(foodBenifitTime - FoodBenefitStep, MinimumFoodBenefit);
    }

    public void AddBenefit() => timePassed = MathF.Max(timePassed - foodBenifitTime, 0f);

    public void AddGoldWatchBenefit() => timePassed = MathF.Max(timePassed - GoldWatchBenefit, 0f);

    public void AddPenalty() => timePassed += Penalty;

    private void SetTexts(string text)
    {
        if (remainingTimerText_1 != null) remainingTimerText_1.text = text;
        if (remainingTimerText_2 != null) remainingTimerText_2.text = text;
    }
}
