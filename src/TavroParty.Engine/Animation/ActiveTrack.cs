namespace TavroParty.Engine.Animation;

/// <summary>Shows and hides the target object over the clip's time; each key holds until the next.</summary>
public sealed class ActiveTrack : AnimationTrack
{
    private readonly DiscreteKey<bool>[] keys;
    private readonly float[] times;

    public ActiveTrack(string path, params DiscreteKey<bool>[] keys) : base(path)
    {
        this.keys = (DiscreteKey<bool>[])keys.Clone();
        times = new float[keys.Length];
        for (int i = 0; i < keys.Length; i++) times[i] = keys[i].time;
        CheckOrder(times, this.path);
    }

    public ReadOnlySpan<DiscreteKey<bool>> Keys => keys;
    public override float endTime => times[^1];

    public bool Sample(float t) => keys[IndexAt(times, t)].value;
}
