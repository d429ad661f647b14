using System.Numerics;
using TavroParty.Engine.Device;

namespace TavroParty.Engine.Rendering;

/// <summary>
/// A desktop has no motor: a vibration becomes a short nudge of the main camera instead. The nudge adds
/// to whatever shake the scene applies and takes back exactly what it added.
/// </summary>
public sealed class VibrationNudge : WorldSystem
{
    public const float Seconds = 0.18f;
    /// <summary>Set for players who asked for reduced motion: a vibration then leaves the screen still.</summary>
    public static bool suppressed;
    public const float Strength = 0.06f;

    private DeviceServices? device;
    private float remaining;
    private Vector2 applied;
    private Vector2 before;
    private Camera? nudged;

    public override int Order => 900;

    public void Listen(DeviceServices services)
    {
        if (device != null) device.Vibrated -= OnVibrated;
        device = services;
        device.Vibrated += OnVibrated;
    }

    private void OnVibrated() => remaining = suppressed ? 0f : Seconds;

    public override void BeforeDraw()
    {
        Restore();
        if (remaining <= 0) return;
        remaining -= World.Time.unscaledDeltaTime;
        var cam = World.Rendering.MainCamera;
        if (cam == null) return;
        float k = MathF.Max(0f, remaining / Seconds) * Strength * cam.orthographicSize;
        applied = new Vector2(World.Random.Range(-k, k), World.Random.Range(-k, k));
        before = cam.shakeOffset;
        cam.shakeOffset = before + applied;
        nudged = cam;
    }

    /// <summary>Undone after drawing, so game code never sees the nudge in the camera's offset.</summary>
    public override void EndOfFrame() => Restore();

    private void Restore()
    {
        if (nudged != null && !nudged.IsDestroyed)
            nudged.shakeOffset = nudged.shakeOffset == before + applied ? before : nudged.shakeOffset - applied;
        applied = Vector2.Zero;
        nudged = null;
    }
}
