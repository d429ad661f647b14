namespace TavroParty.Menus;

/// <summary>
/// Where the menus send the player's costume for the leaderboard record: the five IDs gender, skin tone,
/// torso, hair, head, and the write of the record's costume to the cloud. The leaderboard controller plugs
/// itself in through <see cref="MenuServices.leaderboard"/>.
/// </summary>
public interface ICostumeLeaderboard
{
    void SetUserCostumeIDs(ReadOnlySpan<int> costumeIds);

    void SaveUserCostumeIDsToDB();
}
