using System.Globalization;
using TavroParty.Engine.Objects;

namespace TavroParty.Minigames.RiskyRiver;

/// <summary>
/// Tells the player what just happened on the river, in a word over the character: "−1 SEC" (or −2 from
/// zone 8) for a hit, the zone's pay for a zap, the combo for a passed animal; and "ZONE 3!" across the
/// river when it speeds up. The words are made once.
/// </summary>
public sealed class RRCallouts : Component
{
    public const string OneSecond = "-1 SEC";
    public const string TwoSeconds = "-2 SEC";

    public RRGameManager? gameManager;
    public RRCallout? hit;
    public RRCallout? zap;
    public RRCallout? pass;
    /// <summary>"ZONE 2!" across the river when it speeds up.</summary>
    public RRCallout? zone;

    [NonCopied] private RRGameManager? listened;
    [NonCopied] private readonly Dictionary<int, string> words = new();

    protected override void Start()
    {
        gameManager ??= GameObject.FindObjectOfType<RRGameManager>();
        if (gameManager == null || listened == gameManager) return;
        gameManager.playerHitEvent += HandleHit;
        gameManager.enemyZappedEvent += HandleZap;
        gameManager.animalPassedEvent += HandlePass;
        gameManager.zoneUpdateEvent += HandleZone;
        listened = gameManager;
    }

    protected override void OnDestroy()
    {
        if (listened == null) return;
        listened.playerHitEvent -= HandleHit;
        listened.enemyZappedEvent -= HandleZap;
        listened.animalPassedEvent -= HandlePass;
        listened.zoneUpdateEvent -= HandleZone;
        listened = null;
    }

    private void HandleHit()
    {
        var gm = gameManager!;
        var at = gm.playerObject?.transform.position ?? default;
        hit?.Show(gm.enemyCollisionTimePenalty >= 2f ? TwoSeconds : OneSecond, at);
    }

    private void HandleZap(int points)
    {
        var at = gameManager!.playerObject?.transform.position ?? default;
        zap?.Show(Word(points, "ZAP! +"), at);
    }

    private void HandlePass(int combo)
    {
        // A zap's word wins over a pass at the same moment.
        if (zap != null && zap.isShowing) return;
        var at = gameManager!.playerObject?.transform.position ?? default;
        pass?.Show(Word(combo, "+"), at);
    }

    private void HandleZone(int number)
    {
        if (number <= 1 || zone == null) return;
        if (!zoneWords.TryGetValue(number, out var w))
        {
            w = "ZONE " + number.ToString(CultureInfo.InvariantCulture) + "!";
            zoneWords[number] = w;
        }
        zone.Show(w, new System.Numerics.Vector3(0f, 1.2f, 0f));
    }

    [NonCopied] private readonly Dictionary<int, string> zoneWords = new();

    /// <summary>The word for an amount, made the first time it is needed and kept.</summary>
    private string Word(int amount, string prefix)
    {
        int key = prefix.Length == 1 ? amount : -amount;
        if (!words.TryGetValue(key, out var w))
        {
            w = prefix + amount.ToString("#,##0", CultureInfo.InvariantCulture);
            words[key] = w;
        }
        return w;
    }
}
