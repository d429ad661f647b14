using TavroParty.Core;
using TavroParty.Engine.Diagnostics;

namespace TavroParty.Online;

/// <summary>
/// The leaderboard points of rounds played while no leaderboard controller exists: added to the local
/// copy's weekly and all-time totals in the store, so nothing is lost offline and the cloud record picks
/// them up when it is reconciled with the local copy at sign-in.
/// </summary>
public sealed class LocalLeaderboardSink : ILeaderboardSink
{
    public static LocalLeaderboardSink Shared { get; } = new();

    public void UpdateUserScore(long score)
    {
        var user = PlayerProfileManager.instance?.userController;
        if (user == null || user.IsDestroyed)
        {
            Log.Error($"leaderboard: {score} points could not be recorded: no player profile is loaded");
            return;
        }
        long weekly = user.GetLong(Constants.Leaderboard.weeklyScore);
        long allTime = user.GetLong(Constants.Leaderboard.allTimeScore);
        user.SetLong(Constants.Leaderboard.weeklyScore, unchecked(weekly + score));
        user.SetLong(Constants.Leaderboard.allTimeScore, unchecked(allTime + score));
    }
}
