/*
 * Fills in the round's closing summary when its object is enabled, so a replayed round shows fresh
 * numbers. OnEnable finds the round's controller once, then writes the score, the stored best and
 * the grade picture; a missing label, profile or badge is skipped by itself.
 */
using System.Globalization;
using TavroParty.Core;
using TavroParty.Engine.Objects;
using TavroParty.Engine.UI;

namespace TavroParty.Framework;

/// <summary>The end screen's summary: the round's score, the player's best and the grade badge, filled in each time it is shown.</summary>
public sealed class RoundEndScreen : Component
{
    public Label? scoreText;
    public Label? bestText;
    public Image? gradeBadge;
    public MinigamesController? commonController;

    protected override void OnEnable()
    {
        commonController ??= GameObject.FindObjectOfType<MinigamesController>();
        if (commonController == null) return;
        if (scoreText != null) scoreText.text = commonController.GetScore().ToString("N0", CultureInfo.CurrentCulture);
        var profile = GameManager.instance?.profileManager ?? PlayerProfileManager.instance;
        if (bestText != null && profile != null)
            bestText.text = "Best: " + profile.GetMinigameScore(commonController.GetMinigameType()).ToString("N0", CultureInfo.CurrentCulture);
        // The badge's width over 160 gives the drawing scale: the 170-wide badge asks for 170 /
        // 160 = 1.0625.
        if (gradeBadge != null)
            gradeBadge.sprite = RoundArt.Sprite(RoundArt.GradeBadge(commonController.GetLetterGrade()), gradeBadge.rectTransform.size.X / 160f);
    }
}
