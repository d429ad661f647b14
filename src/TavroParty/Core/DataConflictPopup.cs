using TavroParty.Engine.Objects;

namespace TavroParty.Core;

/// <summary>
/// Asks whether to keep the game on this machine or load the cloud copy. Nothing opens it, because
/// sign-in never compares the local profile with a cloud copy.
/// </summary>
public sealed class DataConflictPopup : Component
{
    public const string DescriptionPrefix = "DO YOU WANT TO LOAD THE GAME FROM THE SERVER: RANK ";

    /// <summary>The prompt's root object.</summary>
    public GameObject? syncPopup;

    public Action? onTapPushCallback;
    public Action? onTapPullCallback;

    /// <summary>Lets the prompt's text label follow <see cref="descriptionText"/>.</summary>
    public Action<string>? onDescriptionChanged;

    private string description = "";

    public string descriptionText
    {
        get => description;
        set
        {
            description = value;
            onDescriptionChanged?.Invoke(value);
        }
    }

    protected override void Awake() => syncPopup?.SetActive(false);

    public void ConfirmSyncPopup(int localXp, int dbXp, Action? pullCallback, Action? pushCallback)
    {
        descriptionText = DescriptionPrefix + XPCalculator.GetRank(dbXp);
        syncPopup?.SetActive(true);
        onTapPullCallback = pullCallback;
        onTapPushCallback = pushCallback;
    }

    /// <summary>Keep the local game.</summary>
    public void OnTapPush()
    {
        onTapPushCallback?.Invoke();
        syncPopup?.SetActive(false);
    }

    /// <summary>Load the cloud copy.</summary>
    public void OnTapPull()
    {
        onTapPullCallback?.Invoke();
        syncPopup?.SetActive(false);
    }
}
