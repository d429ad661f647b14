using System.Numerics;
using TavroParty.Engine;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Timing;

namespace TavroParty.Minigames.FoodOrNotFood;

/// <summary>
/// Decides what appears where and how fast: a first food half a second into play, then every
/// <see cref="foodSpawnRate"/> seconds a roll of 70 % food, 25 % non-food and 5 % gold watch on a random
/// spawn point (the first free one in list order when that point is taken; nothing when all are). The
/// interval shortens as the round's clock runs: 1.5 s, then 1 s after 7.5 s, then 0.5 s after 11.25 s.
/// It stands still while play is over or paused and resumes with its counters as they were.
/// </summary>
public sealed class FONSpawnController : Component
{
    public const float FirstSpawnDelay = 0.5f;

    public List<Transform> spawnPositions = new();
    public List<GameObject> foodItems = new();
    public List<GameObject> nonFoodItems = new();
    public List<GameObject> goldFoodItems = new();
    public FONGameController? fONGameController;
    public FONTimer? fONTimer;
    public float foodSpawnTime;
    public float foodSpawnRate = 1.5f;
    public float nonFoodSpawnTime;
    public GameObject? smoke;
    public float initTime;
    public bool firstSpawned;

    [NonCopied] private FONPool<FONSmokeController>? smokePool;
    [NonCopied] private readonly Dictionary<GameObject, FONPool<FONFoodItem>> itemPools = new();

    /// <summary>Seconds between spawns for the round's elapsed time.</summary>
    public static float SpawnRateFor(float elapsed) => elapsed <= 7.5f ? 1.5f : elapsed <= 11.25f ? 1f : 0.5f;

    /// <summary>The item a roll of 1 to 100 gives.</summary>
    public static ItemType ItemForRoll(int d) => d <= 70 ? ItemType.food : d <= 95 ? ItemType.notFood : ItemType.goldFood;

    /// <summary>Copies of each item made before play; more are made only if a round ever needs them.</summary>
    public const int ItemsMadeAhead = 3;
    public const int PuffsMadeAhead = 4;

    protected override void Start()
    {
        foodSpawnTime = 0f;
        nonFoodSpawnTime = 0f;
        initTime = 0f;
        firstSpawned = false;
        MakeAhead(foodItems);
        MakeAhead(nonFoodItems);
        MakeAhead(goldFoodItems);
        if (smoke != null)
        {
            smokePool ??= new FONPool<FONSmokeController>(smoke);
            smokePool.Prewarm(PuffsMadeAhead);
        }
    }

    private void MakeAhead(List<GameObject> templates)
    {
        for (int i = 0; i < templates.Count; i++)
            if (templates[i] != null && templates[i].GetComponent<FONFoodItem>() != null) PoolOf(templates[i]).Prewarm(ItemsMadeAhead);
    }

    protected override void Update()
    {
        var gc = fONGameController;
        if (gc == null || gc.GetGameOver() || gc.GetIsPaused()) return;
        float dt = Time.deltaTime;
        if (!firstSpawned)
        {
            initTime += dt;
            if (initTime > FirstSpawnDelay)
            {
                SpawnFoodItem(ItemType.food, -1);
                firstSpawned = true;
                initTime = 0f;
            }
        }
        else
        {
            foodSpawnTime += dt;
            if (foodSpawnTime > foodSpawnRate)
            {
                SpawnFoodItem(GetItemToSpawn(), -1);
                foodSpawnTime = 0f;
            }
        }
        foodSpawnRate = SpawnRateFor(fONTimer?.timePassed ?? 0f);
    }

    public ItemType GetItemToSpawn() => ItemForRoll(World.Current.Random.Range(1, 101));

    /// <summary>Creates one item of the given kind; <paramref name="spawnPos"/> −1 picks a random point.</summary>
    public GameObject? SpawnFoodItem(ItemType itemType, int spawnPos)
    {
        int n = spawnPositions.Count;
        if (n == 0) return null;
        var rnd = World.Current.Random;
        if (spawnPos < 0 || spawnPos >= n) spawnPos = rnd.Range(0, n);
        if (IsOccupied(spawnPos))
        {
            spawnPos = -1;
            for (int i = 0; i < n; i++)
                if (!IsOccupied(i)) { spawnPos = i; break; }
            if (spawnPos < 0) return null;
        }
        var template = PickTemplate(itemType, rnd);
        if (template == null) return null;
        var point = spawnPositions[spawnPos];
        GameObject copy;
        if (template.GetComponent<FONFoodItem>() != null)
        {
            // Items that have left are kept and shown again: a round makes no new items once warmed up.
            var item = PoolOf(template).Take(point.position)!;
            copy = item.gameObject;
            copy.transform.localRotation = 0f;
            item.SetDetails(spawnPos);
        }
        else
        {
            copy = GameObject.Instantiate(template, point.position);
            copy.transform.localRotation = 0f;
            copy.SetActive(true);
        }
        point.gameObject.GetComponent<FONSpawnPosition>()?.SetStatus(FONSpawnPosition.Occupied);
        return copy;
    }

    private FONPool<FONFoodItem> PoolOf(GameObject template)
    {
        if (!itemPools.TryGetValue(template, out var pool)) itemPools[template] = pool = new FONPool<FONFoodItem>(template);
        return pool;
    }

    /// <summary>Items of every kind waiting to be shown again.</summary>
    public int idleItemCount
    {
        get
        {
            int n = 0;
            foreach (var pool in itemPools.Values) n += pool.idleCount;
            return n;
        }
    }

    private bool IsOccupied(int index)
    {
        var p = spawnPositions[index].gameObject.GetComponent<FONSpawnPosition>();
        return p != null && p.GetStatus() == FONSpawnPosition.Occupied;
    }

    private GameObject? PickTemplate(ItemType itemType, Engine.Randomness.GameRandom rnd)
    {
        switch (itemType)
        {
            case ItemType.goldFood:
                return goldFoodItems.Count == 0 ? null : goldFoodItems[rnd.Range(0, goldFoodItems.Count)];
            case ItemType.food:
                return foodItems.Count == 0 ? null : foodItems[rnd.Range(0, foodItems.Count)];
            default:
                if (nonFoodItems.Count == 0) return null;
                // The first three kinds come one time in four each, the other three one time in twelve.
                int r = rnd.Range(0, 4);
                int k = r <= 2 ? r : rnd.Range(3, 6);
                return nonFoodItems[Math.Min(k, nonFoodItems.Count - 1)];
        }
    }

    public void SpawnPositonVacated(int positionNumber)
    {
        if (positionNumber < 0 || positionNumber >= spawnPositions.Count) return;
        spawnPositions[positionNumber].gameObject.GetComponent<FONSpawnPosition>()?.SetStatus(FONSpawnPosition.Free);
    }

    /// <summary>The puff of smoke where an item left its spawn point; faded puffs are shown again.</summary>
    public void InstantiateSmoke(int positionNumber)
    {
        if (smoke == null || positionNumber < 0 || positionNumber >= spawnPositions.Count) return;
        if (smokePool == null || smokePool.Template != smoke) smokePool = new FONPool<FONSmokeController>(smoke);
        smokePool.Take(spawnPositions[positionNumber].position);
    }

    /// <summary>Faded puffs waiting to be shown again.</summary>
    public int idleSmokeCount => smokePool?.idleCount ?? 0;
}
