using TavroParty.Engine;
using TavroParty.Engine.Hosting;

namespace TavroParty.Showcase;

/// <summary>Start-up with the engine showcase as the only scene.</summary>
public sealed class ShowcaseGame : IGameDefinition
{
    public int StartScene => 0;

    public void Register(World world) => world.Scenes.Register(0, ShowcaseScene.Name, ShowcaseScene.Build);
}
