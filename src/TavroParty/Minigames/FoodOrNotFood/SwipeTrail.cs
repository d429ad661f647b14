using System.Numerics;
using TavroParty.Engine;
using TavroParty.Engine.Input;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Rendering;

namespace TavroParty.Minigames.FoodOrNotFood;

/// <summary>
/// The streak behind the player's finger while it swipes: the last fraction of a second of the primary
/// pointer's path, drawn as a ribbon that is thick and bright at the finger and thins and fades behind
/// it. It follows the finger in real time, so it answers at once even while the game clock is slowed.
/// </summary>
public sealed class SwipeTrail : Renderer
{
    public const int Capacity = 32;

    /// <summary>Seconds a point of the path stays visible.</summary>
    public float lifetime = 0.2f;
    /// <summary>Width at the finger, in world units.</summary>
    public float headWidth = 0.4f;
    public Color glowColor = Color.FromHex("#FFCC1F").WithAlpha(0.75f);
    public Color coreColor = Color.White;
    public FONGameController? fONGameController;

    [NonCopied] private readonly Vector2[] points = new Vector2[Capacity];
    [NonCopied] private readonly float[] times = new float[Capacity];
    [NonCopied] private int start;
    [NonCopied] private int count;
    [NonCopied] private float clock;

    public int pointCount => count;

    protected override void Update()
    {
        var world = World.Current;
        clock += world.Time.unscaledDeltaTime;
        while (count > 0 && clock - times[start] > lifetime)
        {
            start = (start + 1) % Capacity;
            count--;
        }
        var gc = fONGameController;
        var p = world.Input.primary;
        bool playing = gc == null || (gc.CheckIfCanSwipe() && !gc.GetIsPaused());
        if (!playing || !p.isDown || world.Input.pointerOverUI) return;
        var cam = Camera.main;
        if (cam == null) return;
        var w = cam.ScreenToWorldPoint(p.position);
        var at = new Vector2(w.X, w.Y);
        if (p.phase == PointerPhase.Pressed) { start = 0; count = 0; }
        if (count > 0 && Vector2.DistanceSquared(points[(start + count - 1) % Capacity], at) < 0.0004f)
        {
            times[(start + count - 1) % Capacity] = clock;
            return;
        }
        if (count == Capacity)
        {
            start = (start + 1) % Capacity;
            count--;
        }
        int i = (start + count) % Capacity;
        points[i] = at;
        times[i] = clock;
        count++;
    }

    public override void Draw(DrawContext ctx)
    {
        if (count < 2) return;
        var m = ctx.WorldToWindow;
        DrawRibbon(ctx, m, headWidth, glowColor);
        DrawRibbon(ctx, m, headWidth * 0.45f, coreColor);
    }

    private void DrawRibbon(DrawContext ctx, in Matrix3x2 m, float width, Color color)
    {
        for (int k = 0; k < count - 1; k++)
        {
            var a = points[(start + k) % Capacity];
            var b = points[(start + k + 1) % Capacity];
            var d = b - a;
            float len = d.Length();
            if (len < 1e-5f) continue;
            var n = new Vector2(-d.Y, d.X) / len;
            // Thin at the tail, full at the finger; older points fade.
            float ta = (k + 1f) / count, tb = (k + 2f) / count;
            float wa = width * 0.5f * ta, wb = width * 0.5f * tb;
            float age = Math.Clamp(1f - (clock - times[(start + k + 1) % Capacity]) / lifetime, 0f, 1f);
            var c = color.WithAlpha(color.A * age);
            var tl = Vector2.Transform(a + n * wa, m);
            var bl = Vector2.Transform(a - n * wa, m);
            var tr = Vector2.Transform(b + n * wb, m);
            var br = Vector2.Transform(b - n * wb, m);
            ctx.List.AddQuad(null, tl, tr, br, bl, DrawContext.FullUv, c, this);
        }
    }
}
