using TavroParty.Engine.Objects;

namespace TavroParty.Engine.UI;

/// <summary>
/// A widget the player operates — button, toggle, text field. It reacts only while <see cref="interactable"/>
/// and every <see cref="CanvasGroup"/> above it lets it; the keyboard reaches it through <see cref="UIFocus"/>.
/// </summary>
public abstract class Selectable : Component
{
    public bool interactable = true;
    /// <summary>The graphic that shows the widget's state; its own object's graphic when not set.</summary>
    public Graphic? targetGraphic;

    protected Graphic? graphic => targetGraphic ??= GetComponent<Graphic>();

    /// <summary>Interactable itself, active, and not switched off by a canvas group above it.</summary>
    public bool IsInteractable()
    {
        if (!interactable || !isActiveAndEnabled) return false;
        for (var t = transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is CanvasGroup g && g.enabled && !g.interactable) return false;
        }
        return true;
    }

    /// <summary>Whether the keyboard focus is on this widget.</summary>
    public bool isFocused => World.CurrentOrNull?.FindSystem<UIInputSystem>()?.Focus.selected == this;

    protected override void OnEnable() => UIRuntime.Ensure();

    protected override void OnDisable()
    {
        var focus = World.CurrentOrNull?.FindSystem<UIInputSystem>()?.Focus;
        if (focus?.selected == this) focus.Select(null);
    }

    /// <summary>A field that takes typed text keeps Tab, arrows and Enter for itself while focused.</summary>
    protected internal virtual bool capturesKeyboard => false;

    /// <summary>Enter while focused.</summary>
    protected internal virtual void OnSubmit() { }

    protected internal virtual void OnFocus() { }

    protected internal virtual void OnBlur() { }

    /// <summary>Widgets animate in real time so that menus move while a round is paused.</summary>
    protected static float UnscaledDeltaTime => World.Current.Time.unscaledDeltaTime;
}
