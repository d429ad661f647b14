/*
 * Copies colour keys at construction, keeps their times in a parallel array for the lookup, and
 * blends from the found key towards its successor when sampled.
 */
namespace TavroParty.Engine.Animation;

/// <summary>The tint of the target object's <see cref="IColorTarget"/> over the clip's time.</summary>
public sealed class ColorTrack : AnimationTrack
{
    private readonly ColorKeyframe[] keys;
    private readonly float[] times;

    public ColorTrack(string path, params ColorKeyframe[] keys) : base(path)
    {
        this.keys = (ColorKeyframe[])keys.Clone();
        times = new float[keys.Length];
        for (int i = 0; i < keys.Length; i++) times[i] = keys[i].time;
        CheckOrder(times, this.path);
    }

    public ReadOnlySpan<ColorKeyframe> Keys => keys;
    public override float endTime => times[^1];

    public Color Sample(float t)
    {
        int i = IndexAt(times, t);
        var k = keys[i];
        if (i == keys.Length - 1 || t <= k.time) return k.value;
        var n = keys[i + 1];
        float span = n.time - k.time;
        // With keys at 1 and 3, a sample at 1.5 gives 0.25; a zero span gives 1, which avoids
        // dividing by zero.
        float u = span > 0 ? (t - k.time) / span : 1f;
        return Color.Lerp(k.value, n.value, Blend(k.interpolation, k.ease, u));
    }
}
