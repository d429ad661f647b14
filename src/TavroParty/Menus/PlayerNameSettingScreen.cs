using TavroParty.Core;
using TavroParty.Engine.Objects;
using TavroParty.Engine.UI;

namespace TavroParty.Menus;

/// <summary>
/// The pop-up where the player changes their name. OK keeps the typed text in <see cref="playerName"/>;
/// a name that passes <see cref="PlayerNameRules"/> becomes the profile's name and the pop-up closes, one
/// that does not stays on screen with the reason and the old name is kept. The back key first leaves the
/// text field (undoing the edit), then closes the pop-up.
/// </summary>
public sealed class PlayerNameSettingScreen : BaseMenu
{
    public InputField? inputField;
    public string playerName = "";
    /// <summary>Shows why a name was refused; empty otherwise.</summary>
    public Label? reasonText;

    [NonCopied] private bool fieldWasFocused;

    public PlayerNameSettingScreen()
    {
        type = MenuType.PlayerNameSettingScreen;
        isPopup = true;
    }

    public override void Init() => base.Init();

    public override void Enable(string arguments)
    {
        base.Enable(arguments);
        var profile = GameManager.instance?.profileManager ?? PlayerProfileManager.instance;
        if (inputField?.textComponent != null) PlayerNameFont.Use(inputField.textComponent);
        inputField?.SetTextWithoutNotify(profile?.GetPlayerName() ?? "");
        ShowReason("");
        inputField?.Focus();
    }

    public override void Disable() => base.Disable();

    public override void UpdateValues() => base.UpdateValues();

    protected override void Update()
    {
        // An Escape that leaves the text field belongs to the field.
        if (!fieldWasFocused) MyUpdate();
    }

    protected override void LateUpdate() => fieldWasFocused = inputField != null && inputField.isFocused;

    public override void HandleBackButton() => menuController?.BackButtonCallback("PreviousMenu");

    public void OkCallback()
    {
        playerName = inputField?.text ?? "";
        if (!PlayerNameRules.Validate(playerName, out var name, out var reason))
        {
            ShowReason(reason);
            // The player mends the name where they typed it.
            inputField?.Focus();
            return;
        }
        var profile = GameManager.instance?.profileManager ?? PlayerProfileManager.instance;
        profile?.SetPlayerName(name);
        MenuServices.playerRenamed?.Invoke(name);
        ShowReason("");
        menuController?.BackButtonCallback("PreviousMenu");
    }

    /// <summary>A new keystroke answers the last refusal: its reason goes away.</summary>
    public void HandleTyping(string text)
    {
        if (reasonText != null && reasonText.text.Length > 0) ShowReason("");
    }

    private void ShowReason(string reason)
    {
        if (reasonText == null) return;
        reasonText.text = reason;
        reasonText.gameObject.SetActive(reason.Length > 0);
    }
}
