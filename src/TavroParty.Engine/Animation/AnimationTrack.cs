namespace TavroParty.Engine.Animation;

/// <summary>
/// One animated value of a clip, on the object at <see cref="path"/> below the animated object
/// ("" is the animated object itself, "Body/Head" a grandchild).
/// </summary>
public abstract class AnimationTrack
{
    protected AnimationTrack(string path) => this.path = path ?? "";

    public string path { get; }

    /// <summary>Time of the last key.</summary>
    public abstract float endTime { get; }

    private protected static void CheckOrder(ReadOnlySpan<float> times, string path)
    {
        if (times.Length == 0) throw new ArgumentException($"The track for '{path}' has no keys.");
        for (int i = 1; i < times.Length; i++)
            if (times[i] < times[i - 1])
                throw new ArgumentException($"The keys of the track for '{path}' are not in time order (key {i} at {times[i]} s comes before {times[i - 1]} s).");
    }

    /// <summary>Index of the last key at or before <paramref name="t"/>, or 0 before the first key.</summary>
    private protected static int IndexAt(float[] times, float t)
    {
        int lo = 0, hi = times.Length - 1;
        if (t <= times[0]) return 0;
        if (t >= times[hi]) return hi;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (times[mid] <= t) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    private protected static float Blend(KeyInterpolation interpolation, Ease ease, float u) => interpolation switch
    {
        KeyInterpolation.Step => 0f,
        KeyInterpolation.Eased => Easing.Evaluate(ease, u),
        _ => u,
    };
}
