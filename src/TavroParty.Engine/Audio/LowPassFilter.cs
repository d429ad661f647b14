/*
 * Set turns a cutoff into coefficients and Process runs one sample through them, carrying ic1 and
 * ic2 between calls; until Set has run, a default instance outputs only zeros.
 */
namespace TavroParty.Engine.Audio;

/// <summary>Two-pole state-variable low-pass, stable at any cutoff below Nyquist.</summary>
internal struct LowPassFilter
{
    private float a1, a2, a3, ic1, ic2;

    public void Set(float cutoffHz, float resonance, int sampleRate)
    {
        // Capping at 0.45 of the sample rate keeps the tangent's argument below π/2, where it
        // would blow up.
        float fc = Math.Clamp(cutoffHz, 20f, sampleRate * 0.45f);
        float g = MathF.Tan(MathF.PI * fc / sampleRate);
        float k = 1.414f - 1.3f * Math.Clamp(resonance, 0f, 0.9f);
        a1 = 1f / (1f + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    public float Process(float x)
    {
        float v3 = x - ic2;
        float v1 = a1 * ic1 + a2 * v3;
        float v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2 * v1 - ic1;
        ic2 = 2 * v2 - ic2;
        return v2;
    }
}
