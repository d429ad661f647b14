namespace TavroParty.Engine.Animation;

/// <summary>A trigger that starts a clip; with <see cref="from"/> set, only while that clip is playing.</summary>
public sealed class AnimatorTransition
{
    public AnimatorTransition(string trigger, string to, string? from = null, float crossfade = 0f)
    {
        this.trigger = trigger;
        this.to = to;
        this.from = from;
        this.crossfade = crossfade;
    }

    public string trigger { get; }
    public string to { get; }
    public string? from { get; }
    public float crossfade { get; }
}
