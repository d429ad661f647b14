using TavroParty.Framework;

namespace TavroParty.Tests.Support;

/// <summary>
/// A round controller for tests only: the shared round clock runs while play runs, points come from
/// the test, a continue gives back <see cref="continueBonusSeconds"/> and a restart starts the clock again.
/// </summary>
public sealed class TestRoundController : MiniGameManager
{
    public float continueBonusSeconds = 7.5f;
    public int points;
    public int goAgainRestarts;
    public int goAgainContinues;

    protected override void Update()
    {
        if (currentGameState == GameplayState.Running) UpdateTimeEvent(TimeTick);
    }

    public void AddPoints(int amount)
    {
        points += amount;
        InvokePlayerPointsEvent(points);
    }

    public override void HandleGoAgain(bool isRestarted)
    {
        if (isRestarted)
        {
            goAgainRestarts++;
            gameTimeElapsed = 0f;
            points = 0;
            InvokePlayerPointsEvent(0);
        }
        else
        {
            goAgainContinues++;
            gameTimeElapsed = MathF.Max(0f, gameTimeElapsed - continueBonusSeconds);
        }
    }
}
