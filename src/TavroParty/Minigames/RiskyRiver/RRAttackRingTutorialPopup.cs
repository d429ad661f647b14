using TavroParty.Core;
using TavroParty.Engine.Objects;
using TavroParty.Services;

namespace TavroParty.Minigames.RiskyRiver;

/// <summary>The one-time pop-up that explains the attack ring; play waits until its button is pressed.</summary>
public sealed class RRAttackRingTutorialPopup : Component
{
    public event Action? popupDisableEvent;

    protected override void OnEnable() => AudioManager.instance?.PlaySoundEffect(Constants.Audios.MGCommon_PopupWoosh);

    public void CoolBtnCallback()
    {
        if (!gameObject.activeSelf) return;
        AudioManager.instance?.PlaySoundEffect(Constants.Audios.MM_ButtonTap);
        gameObject.SetActive(false);
        popupDisableEvent?.Invoke();
    }
}
