using TavroParty.Engine.Animation;
using TavroParty.Engine;
using System.Numerics;
using TavroParty.Engine.Diagnostics;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Randomness;

namespace TavroParty.Minigames.FloorIsLava;

/// <summary>
/// The endless row of furniture: built once from the pattern (one place every 2 units, "1" a piece, anything
/// else a gap, the first place never built), sofas first, then chairs, then tables, each in one of three
/// looks. A piece that scrolls off to the left jumps one whole pattern to the right and becomes the last child
/// of the row, so the order of the row's children follows the pieces along the row; landing scores and the
/// watch placement read it. A restart puts every piece back where it was built.
/// </summary>
public sealed class PlatformSpawner : Component
{
    public const float PlaceWidth = 2f;
    public const float PieceY = -1.44f;
    public const int SofaCount = 30;
    public const int LastChair = 60;
    /// <summary>The watch reads the children up to this position (8 to 11 places ahead, plus 3, plus 3).</summary>
    public const int WatchReachChildren = 18;

    public string platformsPattern = "";
    public List<float> allPlatformsXPos = new();
    public int currentIndex;
    public Transform? allPlatformParent;
    public List<GameObject> allPlatforms = new();
    public GameObject? chairTemplate;
    public GameObject? sofaTemplate;
    public GameObject? tableTemplate;
    public int platformsUsed;

    [NonCopied] private bool built;

    public bool isBuilt => built;

    /// <summary>Tweens kept ready: a landing dips one piece (two tweens), and a few may dip at once.</summary>
    public const int ReservedTweens = 16;

    protected override void Start()
    {
        FillAllPlatformsXPos();
        World.Current.GetSystem<TweenSystem>().Reserve(ReservedTweens);
    }

    /// <summary>Builds the row once, then asks the round controller to put the watch on it.</summary>
    public void FillAllPlatformsXPos()
    {
        if (built) return;
        built = true;
        if (allPlatformParent == null) throw new InvalidOperationException("Floor Is Lava: the furniture row has no parent to build under");
        string error = CheckBuildable(platformsPattern);
        if (error.Length > 0) throw new InvalidOperationException(error);
        for (int i = 1; i < platformsPattern.Length; i++)
        {
            if (platformsPattern[i] != '1') continue;
            float x = PlaceWidth * i;
            int n = allPlatforms.Count;
            var template = KindTemplate(n, out string kind);
            if (template == null) throw new InvalidOperationException("Floor Is Lava: no " + kind + " template to build the row from");
            allPlatformsXPos.Add(x);
            int look = Rand.Range(0, 3);
            var piece = GameObject.Instantiate(template, allPlatformParent);
            piece.SetActive(true);
            piece.transform.localPosition = new Vector3(x, PieceY, 0f);
            for (int c = 0; c < piece.transform.childCount && c < 3; c++) piece.transform.GetChild(c).gameObject.SetActive(c == look);
            piece.name = kind + "_" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            allPlatforms.Add(piece);
            var platform = piece.GetComponent<Platform>() ?? piece.AddComponent<Platform>();
            platform.platformSpawner = this;
        }
        GameController.instance?.SpawnWatchOnRestart();
    }

    /// <summary>Why a pattern builds no row at all, or "" when it builds one.</summary>
    public static string CheckBuildable(string? pattern)
    {
        if (string.IsNullOrEmpty(pattern)) return "Floor Is Lava: the furniture pattern is empty";
        for (int i = 1; i < pattern.Length; i++) if (pattern[i] == '1') return "";
        return "Floor Is Lava: the furniture pattern \"" + pattern + "\" has no furniture, only gaps";
    }

    /// <summary>Why a pattern cannot make a row the round can be played on, or "" when it can.</summary>
    public static string CheckPattern(string? pattern)
    {
        string error = CheckBuildable(pattern);
        if (error.Length > 0) return error;
        int pieces = 0;
        for (int i = 1; i < pattern!.Length; i++) if (pattern[i] == '1') pieces++;
        // The start piece is child 0; the watch reads up to child 17, so the row needs 17 built pieces.
        if (pieces < WatchReachChildren - 1)
            return "Floor Is Lava: the furniture pattern \"" + pattern + "\" builds " + pieces + " pieces; the gold watch needs at least " + (WatchReachChildren - 1);
        // A piece recycled at x -8 must land right of the screen: the pattern's period must pass the view.
        if (PlaceWidth * (pattern.Length - 1) < MinimumPeriod)
            return "Floor Is Lava: the furniture pattern \"" + pattern + "\" is " + pattern.Length + " places long; it needs " + (int)(MinimumPeriod / PlaceWidth + 1) + " so recycled furniture appears off screen";
        return "";
    }

    /// <summary>From the recycling point (-8) past the right edge of the view with a long jump to spare.</summary>
    public const float MinimumPeriod = 24f;

    private GameObject? KindTemplate(int built, out string kind)
    {
        if (built < SofaCount) { kind = "Sofa"; return sofaTemplate; }
        if (built <= LastChair) { kind = "Chair"; return chairTemplate; }
        kind = "Table";
        return tableTemplate;
    }

    /// <summary>A restart: the row back at its start, every piece at its built place, in build order.</summary>
    public void ResetPlatforms()
    {
        if (allPlatformParent == null) return;
        allPlatformParent.localPosition = Vector3.Zero;
        for (int i = 0; i < allPlatforms.Count; i++)
        {
            var t = allPlatforms[i].transform;
            t.SetAsLastSibling();
            t.localPosition = new Vector3(allPlatformsXPos[i], t.localPosition.Y, 0f);
        }
        platformsUsed = 0;
    }

    /// <summary>One piece scrolled off to the left: it goes one whole pattern to the right, last in the row.</summary>
    public void MovePlatformToEnd(Transform platform)
    {
        var p = platform.localPosition;
        platform.localPosition = new Vector3(p.X + PlaceWidth * platformsPattern.Length - PlaceWidth, p.Y, p.Z);
        platform.SetAsLastSibling();
        platformsUsed++;
    }

    /// <summary>Local x of the row's child at <paramref name="platIndex"/> + 3 (0 if the row is shorter).</summary>
    public float GetPlatformPositionByIndex(int platIndex)
    {
        int i = platIndex + 3;
        if (allPlatformParent == null || i < 0 || i >= allPlatformParent.childCount)
        {
            Log.Warning("Floor Is Lava: no furniture at row position " + i + " for the watch");
            return 0f;
        }
        return allPlatformParent.GetChild(i).localPosition.X;
    }

    public Vector3 GetPlatformPosition(int offset)
    {
        int i = currentIndex + offset;
        if (allPlatformParent == null || i < 0 || i >= allPlatformParent.childCount) return Vector3.Zero;
        return allPlatformParent.GetChild(i).position;
    }

    public void SetCurrentPlatformIndex(int index) => currentIndex = index;

    public int GetPlatformsCount() => allPlatforms.Count;
}
