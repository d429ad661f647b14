using TavroParty.Engine;
using TavroParty.Engine.Objects;

namespace TavroParty.Core;

/// <summary>
/// A soft restart when its scene starts: every object tagged <see cref="Constants.PersistentTag"/> goes,
/// then scene 0 loads, which builds a fresh root, reloads the profile from the store and shows the splash.
/// </summary>
public sealed class RestartGame : Component
{
    protected override void Start()
    {
        var kept = GameObject.FindGameObjectsWithTag(Constants.PersistentTag);
        for (int i = 0; i < kept.Count; i++) GameObject.Destroy(kept[i]);
        World.Current.Scenes.LoadScene(SceneIndexes.Start);
    }
}
