using System.Numerics;
using TavroParty.Core;
using TavroParty.Engine;
using TavroParty.Engine.Objects;
using TavroParty.Engine.UI;
using TavroParty.Services;

namespace TavroParty.Framework;

/// <summary>
/// The instructions before a round: the minigame's name and how to play, the host's score to beat and
/// the bucks for beating it. It shows the bucks once, when first started, and whooshes in each time.
/// A tap on the screen starts the round; its back button (or the back key) leaves for the main menu.
/// </summary>
public sealed class PreGameScreen : Component
{
    public Label? cashLabel;
    /// <summary>Shows the host's score of the round each time the screen is shown.</summary>
    public Label? tavroScoreLabel;
    public MinigamesController? commonController;

    protected override void OnEnable()
    {
        AudioManager.instance?.PlaySoundEffect(Constants.Audios.MGCommon_PopupWoosh);
        commonController ??= GameObject.FindObjectOfType<MinigamesController>();
        if (tavroScoreLabel != null && commonController != null)
            tavroScoreLabel.text = commonController.GetTavroHighscore().ToString("N0", System.Globalization.CultureInfo.CurrentCulture);
    }

    /// <summary>Whether a press at this screen point lands on a button (the way back), not on the screen that starts the round.</summary>
    public static bool PressIsOnButton(Vector2 screenPoint)
    {
        var world = World.Current;
        var hit = world.FindSystem<UIInputSystem>()?.RaycastUI(world.Screen.ScreenToCanvas(screenPoint));
        for (var t = hit?.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<Selectable>() is { } widget && widget.IsInteractable()) return true;
        return false;
    }

    protected override void Start()
    {
        commonController ??= GameObject.FindObjectOfType<MinigamesController>();
        if (cashLabel != null && commonController != null)
            cashLabel.text = "$" + CurrencyFormat.Format(commonController.GetCashAmountForBeatingTavro());
    }
}
