using TavroParty.Engine.Objects;

namespace TavroParty.Menus;

/// <summary>Keeps its object for the whole run once it wakes (a manager a scene creates when the start scene has none).</summary>
public sealed class KeepAcrossScenes : Component
{
    protected override void Awake() => GameObject.DontDestroyOnLoad(gameObject);
}
