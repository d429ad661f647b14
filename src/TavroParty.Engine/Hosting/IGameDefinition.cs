namespace TavroParty.Engine.Hosting;

/// <summary>What a host needs of a game: register its scenes and systems, and name the scene to start in.</summary>
public interface IGameDefinition
{
    void Register(World world);
    int StartScene { get; }
}
