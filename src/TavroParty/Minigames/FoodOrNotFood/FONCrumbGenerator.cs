using System.Numerics;
using TavroParty.Engine;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Timing;

namespace TavroParty.Minigames.FoodOrNotFood;

/// <summary>
/// The burst of crumbs from the mouth when something is eaten: for a twentieth of a second, every frame two
/// crumbs of one random kind fly out either side of the mouth.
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

    protected override void Update()
    {
        if (!canGenerate) return;
        totalTimePassed += Time.deltaTime;
        if (crumbs.Count > 0)
        {
            var rnd = World.Current.Random;
            var template = crumbs[Math.Min(rnd.Range(0, 3), crumbs.Count - 1)];
            float r = rnd.Range(0.07f, 0.15f);
            float h = rnd.Range(mouthHeightMin, mouthHeightMax);
            Spawn(template, new Vector3(r, h, 0f));
            Spawn(template, new Vector3(-r, h, 0f));
        }
        if (totalTimePassed > BurstSeconds)
        {
            canGenerate = false;
            totalTimePassed = 0f;
        }
    }

    private static void Spawn(GameObject template, Vector3 at)
    {
        var copy = GameObject.Instantiate(template, at);
        copy.transform.localRotation = 0f;
        copy.SetActive(true);
    }
}
