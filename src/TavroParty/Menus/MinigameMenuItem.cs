using System.Collections;
using System.Globalization;
using System.Numerics;
using TavroParty.Core;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Rendering;
using TavroParty.Engine.UI;
using TavroParty.Framework;

namespace TavroParty.Menus;

/// <summary>
/// One minigame tile of the main menu: playable (with the player's stars), locked until a rank, or
/// announced for later. The main menu scene is built afresh after every round, so the tile works its state
/// out once, when it first becomes active.
/// </summary>
public sealed class MinigameMenuItem : Component
{
    public const string LockedTileChildName = "LocakedGameTile";
    public const string ComingSoonText = "Coming Soon!";
    public const string ReachLevelText = "Reach Level ";

    public MiniGame gameType;
    public bool isComingSoon;
    public GameObject? lockedTileImage;
    public GameObject? speechBubble;
    public Label? lockedText;
    public Image? statusIcon;
    public Label? starCountLabel;
    public Label? starCountLabelShadow;
    public Texture? lockTexture;
    public Texture? dullStarTexture;
    public Texture? brightStarTexture;

    /// <summary>Whether the tile blocks play (rank too low, or coming soon), as last worked out.</summary>
    [NonCopied] public bool isBlocked;
    /// <summary>The big padlock over the tile's picture, shaken when a locked tile is tapped.</summary>
    public RectTransform? lockIcon;
    public const float ShakeSeconds = 0.5f;

    /// <summary>A locked tile was tapped and is saying so now.</summary>
    [NonCopied] public bool isShaking;
    [NonCopied] private TavroParty.Engine.Sequences.Sequence? shake;

    protected override void Start() => UpdateStatus();

    /// <summary>A tap on a blocked tile: the padlock shakes and the rank it needs swells, so the tap visibly answers.</summary>
    public void ShowLocked()
    {
        if (!isBlocked) return;
        if (lockedText != null) lockedText.gameObject.SetActive(true);
        StopSequence(shake);
        shake = StartSequence(Shake());
    }

    private IEnumerator Shake()
    {
        isShaking = true;
        bool calm = Services.MotionSettings.reduced;
        for (float t = 0f; t < ShakeSeconds; t += TavroParty.Engine.Timing.Time.unscaledDeltaTime)
        {
            float k = t / ShakeSeconds;
            if (lockIcon != null) lockIcon.localRotation = calm ? 0f : MathF.Sin(t * 45f) * 14f * (1f - k);
            float grow = 1f + (calm ? 0.12f : 0.25f) * MathF.Sin(MathF.PI * k);
            if (lockedText != null) lockedText.transform.localScale = new Vector3(grow, grow, 1f);
            yield return null;
        }
        if (lockIcon != null) lockIcon.localRotation = 0f;
        if (lockedText != null) lockedText.transform.localScale = Vector3.One;
        isShaking = false;
    }

    public void UpdateStatus()
    {
        if (lockedTileImage == null) lockedTileImage = transform.Find(LockedTileChildName)?.gameObject;
        var profile = GameManager.instance?.profileManager ?? PlayerProfileManager.instance;
        int rank = profile?.GetPlayerRank() ?? 1;
        bool rankLocked = !MinigamesLibrary.IsMiniGameUnlocked(gameType, rank);
        bool blocked = rankLocked || isComingSoon;
        isBlocked = blocked;
        int stars = profile?.GetMinigameStars(gameType) ?? 0;

        string starText = !blocked && stars >= 2 ? stars.ToString(CultureInfo.InvariantCulture) : "";
        if (starCountLabel != null) starCountLabel.text = starText;
        if (starCountLabelShadow != null) starCountLabelShadow.text = starText;

        if (statusIcon != null)
        {
            var picture = blocked ? lockTexture : stars <= 0 ? dullStarTexture : brightStarTexture;
            if (picture != null) statusIcon.texture = picture;
        }

        lockedTileImage?.SetActive(blocked);
        speechBubble?.SetActive(!blocked);
        if (lockedText != null)
        {
            lockedText.gameObject.SetActive(blocked);
            if (blocked)
                lockedText.text = isComingSoon ? ComingSoonText : ReachLevelText + MinigamesLibrary.GetUnlockRank(gameType).ToString(CultureInfo.InvariantCulture);
        }
    }
}
