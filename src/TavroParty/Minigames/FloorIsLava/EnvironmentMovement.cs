using System.Numerics;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Rendering;
using TavroParty.Engine.Timing;

namespace TavroParty.Minigames.FloorIsLava;

/// <summary>
/// The living room and the lava scroll by texture offset with every jump, at their own speeds so the room
/// has depth: lava, the room's middle layer (<see cref="bgItem"/>) and the back walls. Each move takes
/// <see cref="moveTime"/> and eases out as the 60 Hz per-frame rule it was tuned with, at any frame rate.
/// The lava scrolls a private copy of its material.
/// </summary>
public sealed class EnvironmentMovement : Component
{
    public const float LavaShortStep = 0.09f, ItemShortStep = 0.075f, BackShortStep = 0.09f;

    public Material? lava;
    public Material? bgItem;
    public MaterialRenderer? lavaObject;
    public List<Material> allBgMaterials = new();
    public float moveTime = 0.15f;

    [NonCopied] private Layer lavaMove, itemMove, backMove;

    private struct Layer
    {
        public bool active;
        public float start, target, t;
    }

    protected override void Start()
    {
        if (lava != null)
        {
            var copy = new Material(lava.mainTexture, lava.secondTexture)
            {
                blend = lava.blend, textureOffset = lava.textureOffset, textureScale = lava.textureScale, color = lava.color,
            };
            lava = copy;
            if (lavaObject != null) lavaObject.material = copy;
        }
        for (int i = 0; i < allBgMaterials.Count; i++) allBgMaterials[i].textureOffset = Vector2.Zero;
    }

    public void MoveLavaSingleJump() => Move(LavaShortStep, ItemShortStep, BackShortStep);
    public void MoveLavaDoubleJump() => Move(2f * LavaShortStep, 2f * ItemShortStep, 2f * BackShortStep);
    public void MoveOnePlaceBack() => Move(-LavaShortStep, -ItemShortStep, -BackShortStep);

    private void Move(float lavaStep, float itemStep, float backStep)
    {
        Begin(ref lavaMove, lava, lavaStep);
        Begin(ref itemMove, bgItem, itemStep);
        Begin(ref backMove, allBgMaterials.Count > 0 ? allBgMaterials[0] : null, backStep);
    }

    private static void Begin(ref Layer layer, Material? m, float step)
    {
        if (m == null) return;
        // A move under way lands first, so a jump always scrolls by whole steps.
        float from = layer.active ? layer.target : m.textureOffset.X;
        layer.start = from;
        layer.target = from + step;
        layer.t = 0f;
        layer.active = true;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (Step(ref lavaMove, dt, out float x) && lava != null) lava.textureOffset = new Vector2(x, 0f);
        if (Step(ref itemMove, dt, out x) && bgItem != null) bgItem.textureOffset = new Vector2(x, 0f);
        if (Step(ref backMove, dt, out x))
            for (int i = 0; i < allBgMaterials.Count; i++) allBgMaterials[i].textureOffset = new Vector2(x, 0f);
    }

    private bool Step(ref Layer layer, float dt, out float x)
    {
        x = 0f;
        if (!layer.active) return false;
        layer.t = MathF.Min(1f, layer.t + dt / moveTime);
        float remaining = FrameRule.RemainingOfGrowingLerp(layer.t, moveTime);
        x = layer.target + (layer.start - layer.target) * remaining;
        if (layer.t >= 1f) layer.active = false;
        return true;
    }
}
