/*
 * Holds a private copy of number keys for one animated property, with their times in a parallel
 * array, and interpolates between neighbouring keys on demand.
 */
namespace TavroParty.Engine.Animation;

/// <summary>A number of the target object (position, rotation, scale, opacity) over the clip's time.</summary>
public sealed class FloatTrack : AnimationTrack
{
    private readonly Keyframe[] keys;
    private readonly float[] times;

    public FloatTrack(string path, AnimatedProperty property, params Keyframe[] keys) : base(path)
    {
        this.property = property;
        this.keys = (Keyframe[])keys.Clone();
        times = new float[keys.Length];
        for (int i = 0; i < keys.Length; i++) times[i] = keys[i].time;
        CheckOrder(times, this.path);
    }

    public AnimatedProperty property { get; }
    public ReadOnlySpan<Keyframe> Keys => keys;
    public override float endTime => times[^1];

    public float Sample(float t)
    {
        int i = IndexAt(times, t);
        var k = keys[i];
        // The last key has no successor to blend with, and a time at or before the found key takes
        // its value unchanged.
        if (i == keys.Length - 1 || t <= k.time) return k.value;
        var n = keys[i + 1];
        float span = n.time - k.time;
        float u = span > 0 ? (t - k.time) / span : 1f;
        // Values 10 and 20 with a blend of 0.25 give 12.5.
        return k.value + (n.value - k.value) * Blend(k.interpolation, k.ease, u);
    }
}
