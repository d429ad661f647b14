using TavroParty.Core;
using TavroParty.Framework;
using TavroParty.Menus;
using TavroParty.Minigames.FloorIsLava;
using TavroParty.Minigames.FoodOrNotFood;
using TavroParty.Online;
using TavroParty.Services;

namespace TavroParty.Tests.Support;

/// <summary>
/// What a new process would start with: no live managers, nothing remembered from an earlier game in this
/// process. An earlier test's world is dropped, never torn down, so whatever of it sits in a static stays
/// "alive" for the next game; FreshRunTests checks that nothing of a played game is left.
/// </summary>
public static class FreshRun
{
    public static void Forget()
    {
        GameManager.instance = null;
        GameManager.showCustomizeIntroThisSession = false;
        PlayerProfileManager.instance = null;
        AnalyticsManager.instance = null;
        AudioManager.instance = null;
        AdsManager.instance = null;
        AdsManager.ForgetListeners();
        LevelUpDiscEventListener.ForgetListeners();
        StartupPopupsSequencer.ForgetListeners();
        SwipeDetector.ForgetListeners();
        HostSpeechBubble.instance = null;
        PersistentObject.instance = null;
        CloudManager.instance = null;
        GameController.instance = null;
        MenuController.instance = null;
        // The pop-up canvas is kept for a whole run: an earlier game's would take this one's start-up prompts
        // (the consent prompt opened on it, out of sight, and the tap meant for it fell through to a tile).
        UIHelper.instance = null;
        UIHelperCanvas.instance = null;
        MenuServices.leaderboard = null;
        MenuServices.playerRenamed = null;
        MenuServices.quitApplication = null;
        // A menu test's lighter character art would stand in for the art a launch draws.
        MenuCharacters.Art = null;
        // Marks of an earlier world would still be read by the bubble of this one.
        HostBubbleWorldKeepOut.Active.Clear();
    }
}
