using System.Numerics;
using TavroParty.Engine;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Timing;

namespace TavroParty.Minigames.FoodOrNotFood;

/// <summary>
/// The burst of crumbs from the mouth when something is eaten: for a twentieth of a second, every frame two
/// crumbs of one random kind fly out either side of the mouth. Crumbs that have faded wait, hidden, to be
/// thrown again, so a round of eating makes no new objects once the first bursts have been made.
/// </summary>
public sealed class FONCrumbGenerator : Component
{
    public const float BurstSeconds = 0.05f;

    public List<GameObject> crumbs = new();
    public bool canGenerate;
    public float totalTimePassed;
    public float timePassed;
    /// <summary>Where the crumbs start, world units; the character's mouth sits at x = 0.</summary>
    public float mouthHeightMin = 0.8f;
    public float mouthHeightMax = 1.0f;

    /// <summary>Crumbs of each kind made before play: enough for a few quick bites in a row.</summary>
    public const int CrumbsMadeAhead = 10;

    [NonCopied] private readonly List<List<FONCrumbs>> idle = new();
    [NonCopied] private GameObject? holder;

    /// <summary>Faded crumbs ready to be thrown again.</summary>
    public int idleCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < idle.Count; i++) n += idle[i].Count;
            return n;
        }
    }

    protected override void Start()
    {
        // Made asleep under a hidden holder; the first throw wakes each one where it is thrown.
        for (int kind = 0; kind < crumbs.Count; kind++)
        {
            if (crumbs[kind] == null) continue;
            while (idle.Count <= kind) idle.Add(new List<FONCrumbs>(CrumbsMadeAhead * 2));
            if (holder == null)
            {
                holder = new GameObject("Kept crumbs");
                holder.SetActive(false);
            }
            while (idle[kind].Count < CrumbsMadeAhead)
            {
                var made = GameObject.Instantiate(crumbs[kind], holder.transform).GetComponent<FONCrumbs>();
                if (made == null) break;
                made.kind = kind;
                made.owner = this;
                idle[kind].Add(made);
            }
        }
    }

    protected override void Update()
    {
        if (!canGenerate) return;
        totalTimePassed += Time.deltaTime;
        if (crumbs.Count > 0)
        {
            var rnd = World.Current.Random;
            int kind = Math.Min(rnd.Range(0, 3), crumbs.Count - 1);
            float r = rnd.Range(0.07f, 0.15f);
            float h = rnd.Range(mouthHeightMin, mouthHeightMax);
            Spawn(kind, new Vector3(r, h, 0f));
            Spawn(kind, new Vector3(-r, h, 0f));
        }
        if (totalTimePassed > BurstSeconds)
        {
            canGenerate = false;
            totalTimePassed = 0f;
        }
    }

    private void Spawn(int kind, Vector3 at)
    {
        while (idle.Count <= kind) idle.Add(new List<FONCrumbs>());
        var pool = idle[kind];
        FONCrumbs? crumb = null;
        while (pool.Count > 0 && crumb == null)
        {
            var c = pool[pool.Count - 1];
            pool.RemoveAt(pool.Count - 1);
            if (!c.IsDestroyed) crumb = c;
        }
        if (crumb == null)
        {
            // A new crumb wakes where it is made and flies at once.
            var copy = GameObject.Instantiate(crumbs[kind], at);
            copy.transform.localRotation = 0f;
            copy.SetActive(true);
            var made = copy.GetComponent<FONCrumbs>();
            if (made == null) return;
            made.kind = kind;
            made.owner = this;
            return;
        }
        crumb.transform.position = at;
        crumb.transform.localRotation = 0f;
        if (crumb.transform.parent != null) crumb.transform.SetParent(null, true);
        crumb.gameObject.SetActive(true);
    }

    /// <summary>A crumb has faded: it waits hidden for the next burst.</summary>
    internal void Return(FONCrumbs crumb)
    {
        crumb.gameObject.SetActive(false);
        while (idle.Count <= crumb.kind) idle.Add(new List<FONCrumbs>());
        idle[crumb.kind].Add(crumb);
    }
}
