namespace TavroParty.Engine.Audio;

/// <summary>
/// A handle to a sound playing on an <see cref="AudioMixer"/>. Voices are pooled: once the sound ends or
/// is stopped the handle goes stale (<see cref="IsValid"/> false) and every call on it does nothing,
/// even after its slot plays another sound. The default handle is never valid.
/// </summary>
public readonly struct AudioVoice : IEquatable<AudioVoice>
{
    private readonly AudioMixer? mixer;
    private readonly int slot;
    private readonly int generation;

    internal AudioVoice(AudioMixer mixer, int slot, int generation)
    {
        this.mixer = mixer;
        this.slot = slot;
        this.generation = generation;
    }

    public static AudioVoice None => default;

    internal AudioMixer? Owner => mixer;
    internal int Slot => slot;
    internal int Generation => generation;

    /// <summary>Still playing or paused.</summary>
    public bool IsValid => Get() != null;
    public bool IsPlaying => Get() is { Paused: false };
    public bool IsPaused => Get() is { Paused: true };
    public AudioClip? Clip => Get()?.Clip;
    public AudioBus Bus => Get()?.Bus ?? AudioBus.Effects;

    /// <summary>Position in the current clip in seconds; setting it seeks (wrapping on a looping voice).</summary>
    public double Position
    {
        get => Get() is { } v ? v.Position / v.Clip!.SampleRate : 0;
        set { if (Get() is { } v) mixer!.Seek(v, value); }
    }

    public float Volume
    {
        get => Get()?.Volume ?? 0f;
        set { if (Get() is { } v) v.Volume = AudioMixer.CleanVolume(value); }
    }

    /// <summary>Playback rate: 2 plays an octave higher and twice as fast.</summary>
    public float Pitch
    {
        get => Get()?.Pitch ?? 0f;
        set { if (Get() is { } v) v.Pitch = AudioMixer.CleanPitch(value); }
    }

    /// <summary>−1 left … 1 right.</summary>
    public float Pan
    {
        get => Get()?.Pan ?? 0f;
        set { if (Get() is { } v) v.Pan = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f; }
    }

    public bool Loop
    {
        get => Get()?.Loop ?? false;
        set { if (Get() is { } v) v.Loop = value; }
    }

    public void Pause()
    {
        if (Get() is not { } v || v.Paused) return;
        v.Paused = true;
        // Resuming starts from silence and ramps up, so a pause in mid-note does not click on resume.
        v.LastGainLeft = v.LastGainRight = 0f;
    }

    public void Resume()
    {
        if (Get() is { } v) v.Paused = false;
    }

    /// <summary>Stops at once, or fades out over fadeSeconds and then stops.</summary>
    public void Stop(float fadeSeconds = 0f)
    {
        if (Get() is not { } v) return;
        if (fadeSeconds > 0) mixer!.StartFade(v, 0f, fadeSeconds, stopWhenFaded: true);
        else mixer!.Release(v);
    }

    /// <summary>Fades the voice's fade gain (on top of its volume) to target over seconds.</summary>
    public void FadeTo(float target, float seconds)
    {
        if (Get() is { } v) mixer!.StartFade(v, Math.Clamp(target, 0f, 1f), seconds, stopWhenFaded: false);
    }

    /// <summary>When the current clip reaches its end, carry on with next without a gap (a start part into its loop).</summary>
    public void PlayNext(AudioClip next, bool loop)
    {
        ArgumentNullException.ThrowIfNull(next);
        if (Get() is not { } v) return;
        v.NextClip = next;
        v.NextLoop = loop;
        v.Loop = false;
    }

    private MixerVoice? Get() => mixer?.Resolve(slot, generation);

    public bool Equals(AudioVoice other) => ReferenceEquals(mixer, other.mixer) && slot == other.slot && generation == other.generation;
    public override bool Equals(object? obj) => obj is AudioVoice other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(mixer, slot, generation);
    public static bool operator ==(AudioVoice a, AudioVoice b) => a.Equals(b);
    public static bool operator !=(AudioVoice a, AudioVoice b) => !a.Equals(b);
}
