using TavroParty.Engine.Objects;

namespace TavroParty.Menus;

/// <summary>
/// Decides which start-up pop-ups the main menu shows. Schedules no pop-ups yet: it only remembers the
/// launch count it was given at start.
/// </summary>
public class StartupPopupsSequencer : Component
{
    /// <summary>Launches counted from the one in which character creation was completed.</summary>
    public int launchesSinceCharacterCreation;

    public bool isInitialized { get; private set; }

    public virtual void Initialize(int launchesSinceCharacterCreation)
    {
        this.launchesSinceCharacterCreation = launchesSinceCharacterCreation;
        isInitialized = true;
    }
}
