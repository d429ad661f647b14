using TavroParty.Engine.Objects;

namespace TavroParty.Core;

/// <summary>Keeps its object across scene loads; only the first one of the run survives, so reloading scene 0 never duplicates it.</summary>
public sealed class PersistentObject : Component
{
    public static PersistentObject? instance { get; internal set; }

    protected override void Start()
    {
        if (instance == null || instance.IsDestroyed)
        {
            instance = this;
            GameObject.DontDestroyOnLoad(gameObject);
        }
        else if (instance != this)
        {
            GameObject.Destroy(gameObject);
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
