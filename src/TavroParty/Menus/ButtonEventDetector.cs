using TavroParty.Engine;
using TavroParty.Engine.Objects;
using TavroParty.Engine.UI;

namespace TavroParty.Menus;

/// <summary>Clears the keyboard selection whenever it rests on a button, so a pressed button does not stay highlighted.</summary>
public sealed class ButtonEventDetector : Component
{
    public UIFocus? myEventSystem;

    protected override void Start() => myEventSystem = World.Current.GetSystem<UIInputSystem>().Focus;

    protected override void Update()
    {
        var focus = myEventSystem;
        if (focus?.selected is Button) focus.Clear();
    }

    /// <summary>Kept from the design; it does nothing.</summary>
    public void PlayButtonSound() { }
}
