namespace TavroParty.Online;

/// <summary>
/// Where a finished round's leaderboard points go: a tenth of the round's score, rounded, only when
/// positive. The leaderboard controller adds them to the weekly and all-time totals of the local copy and
/// of the cloud record; without it the local copy still grows (<see cref="LocalLeaderboardSink"/>).
/// </summary>
public interface ILeaderboardSink
{
    void UpdateUserScore(long score);
}
