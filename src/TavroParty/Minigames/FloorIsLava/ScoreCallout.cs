using System.Numerics;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Sequences;
using TavroParty.Engine.UI;

namespace TavroParty.Minigames.FloorIsLava;

/// <summary>
/// The points of a landing fly up from the character into the score, and "+ BONUS TIME!" shows for 1.2 s
/// after a watch. Callouts that have arrived are kept hidden and shown again for the next landing.
/// </summary>
public sealed class ScoreCallout : Component
{
    public const float BonusCaptionSeconds = 1.2f;
    /// <summary>Callouts made with the scene: landings come about a second apart and a callout flies well under one, so a few always suffice.</summary>
    public const int KeptCallouts = 4;

    public GameObject? callout;
    public Transform? scoreParentCanvas;
    public RectTransform? targetToMoveTo;
    public GameObject? bonusTimeObject;
    public List<ScoreCalloutMovement> allScoreCallouts = new();
    /// <summary>Where a callout starts, in the canvas's reference units.</summary>
    public Vector2 spawnPosition;

    [NonCopied] private readonly List<ScoreCalloutMovement> spare = new();
    [NonCopied] private KeptDelayedCall? bonusCaption;

    protected override void Awake()
    {
        bonusCaption = new KeptDelayedCall(this, BonusCaptionSeconds, DisableBonusTimeCallout);
        bonusTimeObject?.SetActive(false);
        allScoreCallouts.Capacity = Math.Max(allScoreCallouts.Capacity, KeptCallouts * 2);
        spare.Capacity = KeptCallouts * 2;
        for (int i = 0; i < KeptCallouts; i++)
        {
            var m = MakeCallout();
            if (m == null) break;
            m.gameObject.SetActive(false);
            spare.Add(m);
        }
    }

    private ScoreCalloutMovement? MakeCallout()
    {
        if (callout == null || scoreParentCanvas == null) return null;
        var go = GameObject.Instantiate(callout, scoreParentCanvas);
        var m = go.GetComponent<ScoreCalloutMovement>() ?? go.AddComponent<ScoreCalloutMovement>();
        m.owner = this;
        return m;
    }

    public void SpawnScoreCallout(int score)
    {
        if (callout == null || scoreParentCanvas == null) return;
        ScoreCalloutMovement? m = null;
        while (spare.Count > 0 && m == null)
        {
            m = spare[^1];
            spare.RemoveAt(spare.Count - 1);
            if (m.IsDestroyed) m = null;
        }
        m ??= MakeCallout()!;
        m.target = targetToMoveTo;
        if (m.transform is RectTransform rect) rect.anchoredPosition = spawnPosition;
        m.SetNumber(score);
        m.gameObject.SetActive(true);
        allScoreCallouts.Add(m);
    }

    /// <summary>A callout has arrived at the score: hidden and kept for the next one.</summary>
    internal void Arrived(ScoreCalloutMovement m)
    {
        m.gameObject.SetActive(false);
        allScoreCallouts.Remove(m);
        spare.Add(m);
    }

    public void SpawnBonusTimeCallout()
    {
        if (bonusTimeObject == null) return;
        bonusTimeObject.SetActive(false);
        bonusTimeObject.SetActive(true);
        (bonusCaption ??= new KeptDelayedCall(this, BonusCaptionSeconds, DisableBonusTimeCallout)).Run();
    }

    public void DisableBonusTimeCallout()
    {
        if (bonusTimeObject != null && bonusTimeObject.activeSelf) bonusTimeObject.SetActive(false);
    }

    public void DeleteAllCallouts()
    {
        for (int i = 0; i < allScoreCallouts.Count; i++)
        {
            var m = allScoreCallouts[i];
            if (m == null || m.IsDestroyed) continue;
            m.gameObject.SetActive(false);
            spare.Add(m);
        }
        allScoreCallouts.Clear();
    }
}
