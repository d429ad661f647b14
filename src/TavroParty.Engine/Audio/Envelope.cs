namespace TavroParty.Engine.Audio;

/// <summary>
/// Attack, decay and release in seconds, sustain as a level 0…1. The level starts at exactly zero and
/// returns to exactly zero at the end of the release, so a note never clicks in or out.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Shortest attack and release that keep a hard-edged waveform from clicking.</summary>
    public const float MinimumEdge = 0.002f;

    public static Envelope Pluck => new(0.003f, 0.25f, 0f, 0.05f);
    public static Envelope Organ => new(0.01f, 0.05f, 0.85f, 0.08f);
    public static Envelope Pad => new(0.25f, 0.3f, 0.7f, 0.5f);
    public static Envelope Percussive => new(0.002f, 0.12f, 0f, 0.03f);

    internal float SafeAttack => MathF.Max(MinimumEdge, Attack);
    internal float SafeDecay => MathF.Max(0f, Decay);
    internal float SafeSustain => Math.Clamp(Sustain, 0f, 1f);
    internal float SafeRelease => MathF.Max(MinimumEdge, Release);

    /// <summary>The level at time t after the note starts, for a key held for gateSeconds.</summary>
    public float Level(double t, double gateSeconds)
    {
        if (t <= 0) return 0f;
        if (t < gateSeconds) return HeldLevel(t);
        double r = (t - gateSeconds) / SafeRelease;
        if (r >= 1) return 0f;
        float fromLevel = HeldLevel(gateSeconds);
        float left = (float)(1 - r);
        return fromLevel * left * left;
    }

    private float HeldLevel(double t)
    {
        float a = SafeAttack;
        if (t < a) return (float)(t / a);
        float d = SafeDecay, s = SafeSustain;
        if (d <= 0 || t >= a + d) return s;
        float left = (float)(1 - (t - a) / d);
        return s + (1 - s) * left * left;
    }
}
