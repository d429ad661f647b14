namespace TavroParty.Engine.Animation;

/// <summary>
/// A named animation built in code: tracks of values on the animated object and its children, events at
/// times, and what follows it. A clip that does not loop holds its last frame when it ends, or goes on to
/// <see cref="next"/> ("Land" then "Idle"). Clips hold no play state, so one clip serves many animators.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<FloatTrack> floatTracks = new();
    private readonly List<ColorTrack> colorTracks = new();
    private readonly List<ActiveTrack> activeTracks = new();
    private readonly List<SpriteTrack> spriteTracks = new();
    private readonly List<AnimationEvent> events = new();
    private float explicitLength;

    /// <param name="length">Seconds; 0 or less takes the time of the last key or event.</param>
    public AnimationClip(string name, float length = 0f, bool loop = false)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("An animation clip needs a name.", nameof(name));
        this.name = name;
        explicitLength = length;
        this.loop = loop;
    }

    public string name { get; }
    public bool loop;
    /// <summary>The clip played when this one ends (not looping); null to hold the last frame.</summary>
    public string? next;
    public float nextCrossfade;
    /// <summary>Own play-rate multiplier.</summary>
    public float speed = 1f;
    /// <summary>Name of an animator float parameter that multiplies the play rate (a swim that quickens with the river); an unset parameter counts as 1.</summary>
    public string? speedParameter;

    public float length
    {
        get
        {
            if (explicitLength > 0) return explicitLength;
            float end = 0;
            for (int i = 0; i < floatTracks.Count; i++) end = MathF.Max(end, floatTracks[i].endTime);
            for (int i = 0; i < colorTracks.Count; i++) end = MathF.Max(end, colorTracks[i].endTime);
            for (int i = 0; i < activeTracks.Count; i++) end = MathF.Max(end, activeTracks[i].endTime);
            for (int i = 0; i < spriteTracks.Count; i++) end = MathF.Max(end, spriteTracks[i].endTime);
            for (int i = 0; i < events.Count; i++) end = MathF.Max(end, events[i].time);
            return end;
        }
        set => explicitLength = value;
    }

    public IReadOnlyList<FloatTrack> FloatTracks => floatTracks;
    public IReadOnlyList<ColorTrack> ColorTracks => colorTracks;
    public IReadOnlyList<ActiveTrack> ActiveTracks => activeTracks;
    public IReadOnlyList<SpriteTrack> SpriteTracks => spriteTracks;
    /// <summary>In time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    /// <summary>Bumped by every added track, so animators know to bind again.</summary>
    internal int revision { get; private set; }

    public AnimationClip AddFloat(string path, AnimatedProperty property, params Keyframe[] keys)
    {
        floatTracks.Add(new FloatTrack(path, property, keys));
        revision++;
        return this;
    }

    public AnimationClip AddColor(string path, params ColorKeyframe[] keys)
    {
        colorTracks.Add(new ColorTrack(path, keys));
        revision++;
        return this;
    }

    public AnimationClip AddActive(string path, params DiscreteKey<bool>[] keys)
    {
        activeTracks.Add(new ActiveTrack(path, keys));
        revision++;
        return this;
    }

    public AnimationClip AddSprite(string path, params DiscreteKey<object?>[] keys)
    {
        spriteTracks.Add(new SpriteTrack(path, keys));
        revision++;
        return this;
    }

    public AnimationClip AddEvent(float time, string eventName, Action? callback = null)
    {
        var e = new AnimationEvent(time, eventName, callback);
        int i = events.Count;
        while (i > 0 && events[i - 1].time > time) i--;
        events.Insert(i, e);
        return this;
    }

    /// <summary>Sets the clip that follows this one when it ends.</summary>
    public AnimationClip Then(string nextClip, float crossfade = 0f)
    {
        next = nextClip;
        nextCrossfade = crossfade;
        return this;
    }

    public override string ToString() => $"AnimationClip({name}, {length} s{(loop ? ", loop" : "")})";
}
