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
        if (zap != null) ShowAmount(zap, "ZAP! +", points, "", at);
    }

    private void HandlePass(int combo)
    {
        // A zap's word wins over a pass at the same moment.
        if (zap != null && zap.isShowing) return;
        var at = gameManager!.playerObject?.transform.position ?? default;
        if (pass != null) ShowAmount(pass, "+", combo, "", at);
    }

    private void HandleZone(int number)
    {
        if (number <= 1 || zone == null) return;
        ShowAmount(zone, "ZONE ", number, "!", new System.Numerics.Vector3(0f, 1.2f, 0f));
    }

    /// <summary>Writes the words of an amount ("+1,194", "ZONE 3!") straight into the callout: no string per amount.</summary>
    private static void ShowAmount(RRCallout callout, string prefix, int amount, string suffix, System.Numerics.Vector3 at)
    {
        Span<char> buffer = stackalloc char[48];
        prefix.AsSpan().CopyTo(buffer);
        int n = prefix.Length;
        if (!amount.TryFormat(buffer[n..], out int written, "#,##0", CultureInfo.InvariantCulture)) return;
        n += written;
        suffix.AsSpan().CopyTo(buffer[n..]);
        n += suffix.Length;
        callout.Show(buffer[..n], at);
    }
}
