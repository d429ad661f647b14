using TavroParty.Core;
using TavroParty.Engine.Objects;
using TavroParty.Services;

namespace TavroParty.Framework;

/// <summary>The pop-up shown when an offer's video is not ready; its OK button hides it and the offer stays.</summary>
public sealed class NoAdsAvailable : Component
{
    protected override void OnEnable() => AudioManager.instance?.PlaySoundEffect(Constants.Audios.MGCommon_PopupWoosh);

    public void HandleOKButton()
    {
        AudioManager.instance?.PlaySoundEffect(Constants.Audios.MM_ButtonTap);
        gameObject.SetActive(false);
    }
}
