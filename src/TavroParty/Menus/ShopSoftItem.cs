using TavroParty.Engine.Objects;
using TavroParty.Engine.UI;

namespace TavroParty.Menus;

/// <summary>An exchange button of the shop: it carries its bundle's key and reports it when tapped.</summary>
public sealed class ShopSoftItem : Component
{
    public string softProductID = "";
    public Button? button;

    public event Action<string>? onSoftItemPressed;

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
        if (button != null) button.onClick += Pressed;
    }

    /// <summary>What a tap does: tells the shop which bundle was chosen.</summary>
    public void Pressed() => onSoftItemPressed?.Invoke(softProductID);
}
