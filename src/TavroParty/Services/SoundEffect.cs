using TavroParty.Engine.Audio;

namespace TavroParty.Services;

/// <summary>
/// One entry of the audio manager's effect list: the name other screens ask for, how it plays, its clips
/// (what each index means depends on <see cref="type"/>), volume and base pitch, and the source it plays
/// through. Clips may come from a loader, so a bank that renders its sounds is only asked on first use.
/// </summary>
public sealed class SoundEffect
{
    private AudioClip[]? clipArray;
    private Func<AudioClip[]>? loader;

    public SoundEffect(string name, SoundEffectType type, AudioClip[] clips, float volume = 1f, float pitch = 1f, AudioBus bus = AudioBus.Effects)
        : this(name, type, volume, pitch, bus)
    {
        clipArray = clips ?? throw new ArgumentNullException(nameof(clips));
    }

    /// <summary>An effect whose clips are made by loader the first time they are needed.</summary>
    public SoundEffect(string name, SoundEffectType type, Func<AudioClip[]> loader, float volume = 1f, float pitch = 1f, AudioBus bus = AudioBus.Effects)
        : this(name, type, volume, pitch, bus)
    {
        this.loader = loader ?? throw new ArgumentNullException(nameof(loader));
    }

    private SoundEffect(string name, SoundEffectType type, float volume, float pitch, AudioBus bus)
    {
        this.name = name ?? throw new ArgumentNullException(nameof(name));
        this.type = type;
        this.volume = volume;
        this.pitch = pitch;
        this.bus = bus;
    }

    public string name { get; }
    public SoundEffectType type { get; }
    public float volume { get; }
    /// <summary>The base pitch (playback rate).</summary>
    public float pitch { get; }
    /// <summary>Effects play on the effects bus; the host's voice lines on the voice bus, with their own volume.</summary>
    public AudioBus bus { get; }

    /// <summary>The effect's own source, made by the audio manager at creation.</summary>
    public SoundSource? source { get; internal set; }

    /// <summary>Game-clock seconds of the last play of a pitch-shifting effect.</summary>
    public float lastPitchShiftTime { get; internal set; }

    /// <summary>False until a pitch-shifting effect first plays: its first play is at the base pitch, even early in the game.</summary>
    internal bool pitchShiftedBefore;

    /// <summary>The clips, loaded on first use.</summary>
    public AudioClip[] clips
    {
        get
        {
            if (clipArray == null)
            {
                var load = loader!;
                loader = null;
                clipArray = load() ?? Array.Empty<AudioClip>();
            }
            return clipArray;
        }
    }

    public bool clipsLoaded => clipArray != null;

    /// <summary>A <see cref="SoundEffectType.StartLoopEnd"/> effect asked for and waiting for the next frame to begin.</summary>
    internal bool startLoopPending;

    /// <summary>Where a held effect stopped (seconds into its clip), or −1 when none is held.</summary>
    internal double heldAt = -1;

    /// <summary>Whether this play of a start-then-loop effect has already reported a refused request.</summary>
    internal bool refusalLogged;

    public override string ToString() => $"{name} ({type})";
}
