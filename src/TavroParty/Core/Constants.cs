namespace TavroParty.Core;

/// <summary>
/// Names shared across the game: stored keys, analytics events, sounds, cloud fields. Each table lives in
/// its own file of this partial class. The stored key texts are part of the save format: never change one.
/// </summary>
public static partial class Constants
{
    /// <summary>Tag of the objects kept across scene loads; a soft restart destroys everything that carries it.</summary>
    public const string PersistentTag = "Persistent";

    // Plain keys written straight to the store by the round screens and menus (not part of the profile).

    /// <summary>How many continue offers this round has used: 0, 1, then 3 when none are left.</summary>
    public const string BonusScreenFlow = "BonusScreenFlow";

    /// <summary>1 shows the pre-game instructions at round start, 0 goes straight into play.</summary>
    public const string ShowInstructions = "ShowInstructions";

    /// <summary>Set to 1 once the first menu has been chosen.</summary>
    public const string FirstLaunch = "FirstLaunch";

    /// <summary>The rate-us prompt's launch counter.</summary>
    public const string LaunchNumber = "LaunchNumber";

    /// <summary>Written as 0 when the ads-personalisation screen opens.</summary>
    public const string FirstAdShown = "FirstAdShown";
}
