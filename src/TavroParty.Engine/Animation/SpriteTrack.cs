/*
 * Keeps a private copy of picture keys and splits sampling in two: a time gives a key index, and
 * the index gives the picture.
 */
namespace TavroParty.Engine.Animation;

/// <summary>Swaps the picture of the target object's <see cref="ISpriteTarget"/>; each key holds until the next.</summary>
public sealed class SpriteTrack : AnimationTrack
{
    private readonly DiscreteKey<object?>[] keys;
    private readonly float[] times;

    public SpriteTrack(string path, params DiscreteKey<object?>[] keys) : base(path)
    {
        this.keys = (DiscreteKey<object?>[])keys.Clone();
        times = new float[keys.Length];
        for (int i = 0; i < keys.Length; i++) times[i] = keys[i].time;
        CheckOrder(times, this.path);
    }

    public ReadOnlySpan<DiscreteKey<object?>> Keys => keys;
    public override float endTime => times[^1];

    /// <summary>
    /// Returning the index lets a caller notice a key change without comparing pictures.
    /// </summary>
    public int KeyIndexAt(float t) => IndexAt(times, t);

    public object? SpriteAt(int keyIndex) => keys[keyIndex].value;
}
