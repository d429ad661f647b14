using TavroParty.Menus;
using TavroParty.Online;
using TavroParty.Services;
using TavroParty.Tests.Support;

namespace TavroParty.WindowTests;

/// <summary>
/// For window tests that run the game in this process: what a new game process starts with. An earlier
/// test's world is never torn down, so its managers stay alive in their statics and a new root would
/// defer to them (a rank-3 profile of a round test unlocks a tile the tour expects locked, and its menus
/// are not the ones on screen). Called before a run and after it, so no order of tests depends on it.
/// </summary>
internal static class InProcessRun
{
    public static void Forget()
    {
        TestRoundGame.ForgetRun();
        MenuController.instance = null;
        UIHelper.instance = null;
        UIHelperCanvas.instance = null;
        CloudManager.instance = null;
        MenuServices.leaderboard = null;
        // Marks of an earlier world would still be read by the bubble of this one.
        HostBubbleWorldKeepOut.Active.Clear();
    }
}
