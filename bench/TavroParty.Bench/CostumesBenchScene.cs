/*
 * Supplies the scene that the costume frame benchmark draws: one camera and a grid of dressed
 * rigs, all derived from the rig's index so that each run builds the same picture. Build gives
 * every rig a director, which fires animation triggers on game time with a start delay that
 * differs per rig, so their clips do not change in step.
 */
using System.Numerics;
using TavroParty.Costumes;
using TavroParty.Engine;
using TavroParty.Engine.Animation;
using TavroParty.Engine.Hosting;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Rendering;

namespace TavroParty.Bench;

/// <summary>A camera and <see cref="Rigs"/> dressed character rigs in varied outfits, each playing clips; zero rigs is the baseline.</summary>
public sealed class CostumesBenchScene(int rigs, CharacterArt art, CostumeItemsLibrary library) : IGameDefinition
{
    public int Rigs { get; } = rigs;
    public int StartScene => 0;

    public void Register(World world) => world.Scenes.Register(0, "CostumesBench", Build);

    private void Build(Engine.Scenes.Scene scene)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.orthographicSize = 8f;
        cam.backgroundColor = Color.FromHex("#CFE8D8");
        for (int i = 0; i < Rigs; i++)
        {
            var rig = CharacterRigBuilder.Build(art, library, i % 2);
            // Ten rigs to a row, with rows 3 units apart and a separate depth for each rig. Rig 49
            // stands at x 4.1, y 4.5, z 4.9.
            rig.transform.localPosition = new Vector3(-4f + (i % 10) * 0.9f, -7.5f + (i / 10) * 3f, i * 0.1f);
            rig.transform.localScale = new Vector3(0.8f, 0.8f, 1f);
            rig.SetSkinTone(i % 3);
            rig.SetHairStyle(i % 6);
            rig.SetHeadCostume(CostumeItemsLibrary.FirstHeadID + (i * 7) % 21);
            rig.SetBodyCostume(CostumeItemsLibrary.FirstBodyID + (i * 5) % 21);
            rig.SetLegsCostume(CostumeItemsLibrary.FirstLegsID + (i * 3) % 21);
            rig.gameObject.AddComponent(new CostumesBenchDirector { offset = i * 0.31f });
        }
    }
}

/// <summary>Fires a reaction every two seconds so the rigs cycle through their clips.</summary>
public sealed class CostumesBenchDirector : Component
{
    /// <summary>
    /// Extra delay before the first trigger only; Update clears it when that trigger is due.
    /// </summary>
    public float offset;
    private float clock;
    private int next;
    private Animator? animator;
    private static readonly string[] Triggers = { "Happy", "EatingLeft", "JumpShortRight", "Angry", "Wave", "SwipeLeft", "Hit", "JumpLongLeft", "EatingRight", "Drowning" };

    protected override void Start() => animator = GetComponent<Animator>();

    protected override void Update()
    {
        clock += TavroParty.Engine.Timing.Time.deltaTime;
        if (clock < 2f + offset) return;
        // Resetting to zero drops any overshoot, so later triggers come at least two seconds
        // apart. With offset 0.31 the first is due at 2.31 seconds.
        clock = offset = 0f;
        // Every rig starts at the first trigger and wraps after the tenth. Without an animator the
        // index does not advance, since the argument is not evaluated.
        animator?.SetTrigger(Triggers[next++ % Triggers.Length]);
    }
}
