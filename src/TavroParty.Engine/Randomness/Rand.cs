/*
 * Passes each call on to the random source of the world that is current at that moment, so every
 * draw advances that world's sequence.
 */
using System.Numerics;

namespace TavroParty.Engine.Randomness;

/// <summary>The running world's random source, for game code.</summary>
public static class Rand
{
    private static GameRandom R => World.Current.Random;
    public static int Range(int min, int maxExclusive) => R.Range(min, maxExclusive);
    public static float Range(float min, float max) => R.Range(min, max);
    public static float value => R.value;
    public static Vector2 insideUnitCircle => R.insideUnitCircle;
}
