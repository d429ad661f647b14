using System.Numerics;

namespace TavroParty.Engine.Randomness;

/// <summary>The world's random source; seeded, so a recorded round replays identically.</summary>
public sealed class GameRandom
{
    private System.Random rng;

    public GameRandom(int seed) { Seed = seed; rng = new System.Random(seed); }

    public int Seed { get; private set; }

    public void Reseed(int seed) { Seed = seed; rng = new System.Random(seed); }

    /// <summary>An integer with min ≤ r &lt; maxExclusive; min when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : rng.Next(min, maxExclusive);

    /// <summary>A float with min ≤ r ≤ max.</summary>
    public float Range(float min, float max) => min + (float)rng.NextDouble() * (max - min);

    public float value => (float)rng.NextDouble();

    public Vector2 insideUnitCircle
    {
        get
        {
            float a = Range(0f, MathF.Tau), r = MathF.Sqrt(value);
            return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
    }
}
