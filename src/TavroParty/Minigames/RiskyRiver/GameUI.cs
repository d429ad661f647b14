using TavroParty.Engine.Objects;
using TavroParty.Framework;

namespace TavroParty.Minigames.RiskyRiver;

/// <summary>Risky River's round screen: the shared flow, with the scene's river controller as its round controller.</summary>
public sealed class GameUI : MiniGameUI
{
    protected override void Start()
    {
        gameplayController = GameObject.FindObjectOfType<RRGameManager>() ?? gameplayController;
        base.Start();
    }
}
