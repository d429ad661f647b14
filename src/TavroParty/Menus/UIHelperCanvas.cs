using TavroParty.Engine.Objects;

namespace TavroParty.Menus;

/// <summary>
/// Keeps the canvas that holds the helper's pop-ups alive across scene loads. The first one becomes
/// <see cref="instance"/>; a second (the main menu scene loaded again) removes itself, so there is one
/// pop-up canvas and one <see cref="UIHelper"/> for the whole run.
/// </summary>
public sealed class UIHelperCanvas : Component
{
    public static UIHelperCanvas? instance { get; internal set; }

    protected override void Awake()
    {
        if (instance != null && !instance.IsDestroyed && instance != this)
        {
            GameObject.Destroy(gameObject);
            return;
        }
        instance = this;
        if (transform.parent == null) GameObject.DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
