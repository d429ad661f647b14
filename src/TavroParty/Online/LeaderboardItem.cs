using System.Globalization;
using TavroParty.Core;
using TavroParty.Engine.Objects;
using TavroParty.Engine.UI;

namespace TavroParty.Online;

/// <summary>
/// One row of a leaderboard list (and the player's own row): alternating backgrounds, a gold, silver or
/// bronze trophy, a ribbon for the first three all-time places, the rank, name, score and portrait.
/// </summary>
public class LeaderboardItem : Component
{
    public const string UnnamedText = "[ unnamed ]";
    public const string NoRankText = "-";

    public GameObject? itemBG1, itemBG2;
    public GameObject? goldTrophy, silverTrophy, bronzeTrophy;
    public GameObject? ribbonFirst, ribbonSecond, ribbonThird;
    public Label? rankText, nameText, scoreText;
    public LeaderboardPortrait? portraitIcon;

    public void SetValues(int bgId, int trophyId, int rank, string? name, long score, bool showRibbon)
    {
        if (bgId == 2) { Show(itemBG2, true); Show(itemBG1, false); }
        else if (bgId == 1) { Show(itemBG1, true); Show(itemBG2, false); }
        if (trophyId is >= 1 and <= 3)
        {
            Show(goldTrophy, trophyId == 1);
            Show(silverTrophy, trophyId == 2);
            Show(bronzeTrophy, trophyId == 3);
        }
        // Ribbons: every row has its place for them, shown only for the first three all-time ranks.
        bool ribbon = showRibbon && rank is >= 1 and <= 3;
        Show(ribbonFirst, ribbon && rank == 1);
        Show(ribbonSecond, ribbon && rank == 2);
        Show(ribbonThird, ribbon && rank == 3);
        if (ribbon)
        {
            Show(goldTrophy, false);
            Show(silverTrophy, false);
            Show(bronzeTrophy, false);
        }
        if (rankText != null) rankText.text = RankText(rank);
        if (nameText != null) nameText.text = DisplayName(name);
        if (scoreText != null) scoreText.text = ScoreText(score);
    }

    public void SetPortrait(int[] costumeIDs) => portraitIcon?.SetPortrait(costumeIDs);

    public static string RankText(int rank) => rank <= 0 ? NoRankText : rank.ToString(CultureInfo.InvariantCulture);

    /// <summary>Scores read "#,###0": thousands separators and at least one digit.</summary>
    public static string ScoreText(long score) => score.ToString(CurrencyFormat.Pattern, CultureInfo.CurrentCulture);

    /// <summary>The name as shown: "[ unnamed ]" for none; control characters dropped and long names cut, since names come from other players.</summary>
    public static string DisplayName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return UnnamedText;
        bool clean = name.Length <= LeaderboardController.MaxNameLength;
        foreach (char c in name) if (char.IsControl(c)) { clean = false; break; }
        if (clean) return name;
        var sb = new System.Text.StringBuilder(LeaderboardController.MaxNameLength + 1);
        foreach (char c in name)
        {
            if (char.IsControl(c)) continue;
            if (sb.Length == LeaderboardController.MaxNameLength) { sb.Append('…'); break; }
            sb.Append(c);
        }
        return sb.Length == 0 ? UnnamedText : sb.ToString();
    }

    private static void Show(GameObject? go, bool on)
    {
        if (go != null && go.activeSelf != on) go.SetActive(on);
    }
}

/// <summary>A place on the weekly podium: name, score and portrait.</summary>
public class LeaderboardTopPlayer : Component
{
    public Label? nameLabel, scoreLabel;
    public LeaderboardPortrait? portraitIcon;

    public void ResetItem()
    {
        if (nameLabel != null) nameLabel.text = "";
        if (scoreLabel != null) scoreLabel.text = "";
        gameObject.SetActive(false);
    }

    public void UpdateItem(string? name, long score)
    {
        if (nameLabel != null) nameLabel.text = LeaderboardItem.DisplayName(name);
        if (scoreLabel != null) scoreLabel.text = LeaderboardItem.ScoreText(score);
    }

    public void SetPortrait(int[] costumeIDs) => portraitIcon?.SetPortrait(costumeIDs);
}

/// <summary>
/// A player's portrait: four stacked pictures (skin, body, hair, head) from the costume catalogue's portrait
/// layers, with the catalogue's rule for headwear that hides the hair.
/// </summary>
public class LeaderboardPortrait : Component
{
    public Image? skin, body, hair, head;

    /// <summary>The costume last shown: gender, skin tone, torso, hair, head.</summary>
    public int[] shown { get; private set; } = Array.Empty<int>();

    public void SetPortrait(int[] ids)
    {
        if (ids == null || ids.Length < 5) return;
        SetAvatar(ids[0] != 0 ? Costumes.ItemGender.Female : Costumes.ItemGender.Male, ids[1], ids[2], ids[3], ids[4]);
    }

    public void SetAvatar(Costumes.ItemGender gender, int skinId, int bodyId, int hairId, int headId)
    {
        var library = GameManager.instance?.costumeItemsLibrary ?? GameObject.FindObjectOfType<Costumes.CostumeItemsLibrary>();
        int g = gender == Costumes.ItemGender.Female ? 1 : 0;
        shown = new[] { g, skinId, bodyId, hairId, headId };
        if (library == null) return;
        Set(skin, library.GetSkinAvatar(skinId, gender));
        Set(body, library.GetCostumeAvatar(bodyId));
        Set(hair, library.GetHairAvatar(hairId, gender));
        Set(head, library.GetCostumeAvatar(headId));
        if (hair != null && HairHidden(library, g, hairId, headId)) hair.gameObject.SetActive(false);
    }

    public static bool HairHidden(Costumes.CostumeItemsLibrary library, int gender, int hairId, int headId) =>
        Costumes.PortraitRenderer.HairHidden(library, gender, hairId, headId);

    public static int GetEquivalentID(Costumes.CostumeItemsLibrary library, int id) => Costumes.CostumeController.EquivalentID(library, id);

    private static void Set(Image? image, Engine.Rendering.Texture? texture)
    {
        if (image == null) return;
        // A missing picture (art not loaded) leaves its layer out rather than drawing a blank square.
        image.gameObject.SetActive(texture != null);
        if (texture != null && !ReferenceEquals(image.texture, texture)) image.texture = texture;
    }
}
