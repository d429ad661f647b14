using TavroParty.Core;
using TavroParty.Engine.Objects;
using TavroParty.Engine.UI;

namespace TavroParty.Menus;

/// <summary>
/// The badge on the Customize tab: shown when some costume unlock is affordable, hidden while the customize
/// screen itself is open. It refreshes whenever the wallet changes.
/// </summary>
public sealed class CustomizeButtonBadge : Component
{
    public CustomizeScreen? customizeScreen;
    public Image? buttonImage;

    protected override void Start()
    {
        if (buttonImage == null)
        {
            buttonImage = GetComponent<Image>();
            UpdateStatus();
        }
    }

    protected override void OnEnable()
    {
        CurrencyManager.standardCurrencyPotentiallyUpdatedEvent += UpdateStatus;
        CurrencyManager.premiumCurrencyPotentiallyUpdatedEvent += UpdateStatus;
        UpdateStatus();
    }

    protected override void OnDisable()
    {
        CurrencyManager.standardCurrencyPotentiallyUpdatedEvent -= UpdateStatus;
        CurrencyManager.premiumCurrencyPotentiallyUpdatedEvent -= UpdateStatus;
    }

    public void UpdateStatus()
    {
        if (buttonImage == null) return;
        bool show;
        if (customizeScreen != null && customizeScreen.gameObject.activeInHierarchy) show = false;
        else show = GameManager.instance?.costumeItemsInventory?.GetIsAnyItemAffordable() ?? false;
        // A badge on its own child is hidden whole (with its mark); one on this object only stops drawing.
        if (buttonImage.gameObject != gameObject) buttonImage.gameObject.SetActive(show);
        else buttonImage.enabled = show;
    }

    /// <summary>Whether the badge shows now.</summary>
    public bool isShown => buttonImage != null && (buttonImage.gameObject != gameObject ? buttonImage.gameObject.activeSelf : buttonImage.enabled);
}
