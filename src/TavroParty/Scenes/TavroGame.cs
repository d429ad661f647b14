using TavroParty.Core;
using TavroParty.Engine;
using TavroParty.Engine.Hosting;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Scenes;
using TavroParty.Engine.UI;

namespace TavroParty.Scenes;

/// <summary>The game as the hosts see it: its scene table and the scene it starts in.</summary>
public sealed class TavroGame : IGameDefinition
{
    public int StartScene => SceneIndexes.Start;

    public void Register(World world)
    {
        var scenes = world.Scenes;
        scenes.Register(SceneIndexes.Start, "StartScene", Scenes.StartScene.Build);
        scenes.Register(SceneIndexes.MainMenu, SceneIndexes.MainMenuSceneName, MainMenuScene.Build);
        scenes.Register(SceneIndexes.FoodOrNotFood, FoodOrNotFoodScene.SceneName, FoodOrNotFoodScene.Build);
        scenes.Register(SceneIndexes.FloorIsLava, FloorIsLavaScene.SceneName, FloorIsLavaScene.Build);
        scenes.Register(SceneIndexes.RiskyRiver, RiskyRiverScene.SceneName, RiskyRiverScene.Build);
        scenes.Register(5, SceneIndexes.MiniGameCommonsSceneName, static _ => { });
        // The profile has loaded (scene 0) or a scene changed: a calm moment to fold the store's log into its file.
        scenes.sceneLoaded += GameStartup.OnSceneLoaded;
        world.GetSystem<UIInputSystem>();
        world.GetSystem<Engine.Rendering.VibrationNudge>().Listen(GameManager.device);
    }
}
