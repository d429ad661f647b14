using TavroParty.Core;
using TavroParty.Engine;
using TavroParty.Engine.Objects;

namespace TavroParty.Minigames.FoodOrNotFood;

/// <summary>The end of a round's screens: unloads the shared minigame scene loaded on top of this one.</summary>
public sealed class FoodOrNot : Component
{
    public void GameOverCallback() => World.Current.Scenes.UnloadScene(SceneIndexes.MiniGameCommonsSceneName);
}
