namespace TavroParty.Engine.Scenes;

/// <summary>A scene loading in the background; a sequence may yield it to wait until it is done.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName, int buildIndex) { SceneName = sceneName; BuildIndex = buildIndex; }

    public string SceneName { get; }
    public int BuildIndex { get; }
    /// <summary>0 at the start, 1 when the scene's objects exist.</summary>
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    /// <summary>When false the load stops just before its objects appear (progress 0.9) until set true.</summary>
    public bool allowSceneActivation { get; set; } = true;
    public event Action<SceneLoadOperation>? completed;
    internal void RaiseCompleted() => completed?.Invoke(this);
}
