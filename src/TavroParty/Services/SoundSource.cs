using TavroParty.Engine.Audio;

namespace TavroParty.Services;

/// <summary>
/// One sound at a time on one bus of the mixer, with its own clip, volume, pitch and looping: what an
/// effect or the music plays through. A disabled source is silent and plays nothing; disabling keeps the
/// position, and a source marked <see cref="resumeOnEnable"/> (the music) carries on from there when it
/// is enabled again. Main thread only.
/// </summary>
public sealed class SoundSource
{
    private readonly AudioMixer mixer;
    private AudioVoice voice;
    private AudioClip? clipField;
    private float volumeField = 1f;
    private float pitchField = 1f;
    private bool loopField;
    private bool enabledField = true;
    private double startPosition;
    private bool wantsToPlay;

    public SoundSource(AudioMixer mixer, AudioBus bus)
    {
        this.mixer = mixer ?? throw new ArgumentNullException(nameof(mixer));
        this.bus = bus;
    }

    public AudioBus bus { get; }

    /// <summary>When set, enabling the source starts its clip again from <see cref="time"/> if it was meant to be playing.</summary>
    public bool resumeOnEnable { get; init; }

    /// <summary>Seconds over which the music fades across when a new clip starts; 0 cuts over.</summary>
    public float crossFadeSeconds { get; set; }

    /// <summary>The clip now sounding (a start part hands over to its loop part), else the one set last.</summary>
    public AudioClip? clip
    {
        get => voice.IsValid ? voice.Clip : clipField;
        set
        {
            if (ReferenceEquals(value, clip)) return;
            clipField = value;
            if (voice.IsValid) voice.Stop();
            startPosition = 0;
        }
    }

    public float volume
    {
        get => volumeField;
        set
        {
            volumeField = value;
            voice.Volume = value;
        }
    }

    public float pitch
    {
        get => pitchField;
        set
        {
            pitchField = value;
            voice.Pitch = value;
        }
    }

    public bool loop
    {
        get => voice.IsValid ? voice.Loop : loopField;
        set
        {
            loopField = value;
            voice.Loop = value;
        }
    }

    public bool enabled
    {
        get => enabledField;
        set
        {
            if (value == enabledField) return;
            enabledField = value;
            if (!value)
            {
                if (voice.IsValid)
                {
                    startPosition = voice.Position;
                    clipField = voice.Clip;
                    loopField = voice.Loop;
                    voice.Stop();
                }
                voice = AudioVoice.None;
            }
            else if (resumeOnEnable && wantsToPlay) Start();
        }
    }

    public bool isPlaying => voice.IsPlaying;

    /// <summary>Position in the clip in seconds. Setting it moves a playing sound there and is where the next play starts.</summary>
    public double time
    {
        get => voice.IsValid ? voice.Position : startPosition;
        set
        {
            startPosition = double.IsFinite(value) ? Math.Max(0, value) : 0;
            if (voice.IsValid) voice.Position = startPosition;
        }
    }

    /// <summary>The voice now playing (stale when nothing plays).</summary>
    public AudioVoice currentVoice => voice;

    /// <summary>Starts the clip from the beginning, or from the position set since the last play; a play already running is cut short.</summary>
    public void Play()
    {
        wantsToPlay = true;
        if (!enabledField) return;
        Start();
    }

    /// <summary>When the clip now playing ends, carries straight on with next (no gap), looping it if asked.</summary>
    public void PlayNext(AudioClip next, bool loopNext)
    {
        if (!voice.IsValid) return;
        clipField = next;
        loopField = loopNext;
        voice.PlayNext(next, loopNext);
    }

    public void Stop()
    {
        wantsToPlay = false;
        startPosition = 0;
        if (voice.IsValid) voice.Stop();
        voice = AudioVoice.None;
    }

    private void Start()
    {
        if (voice.IsValid) voice.Stop();
        voice = AudioVoice.None;
        double from = startPosition;
        startPosition = 0;
        if (clipField == null) return;
        voice = bus == AudioBus.Music
            ? mixer.PlayMusic(clipField, crossFadeSeconds, from, volumeField)
            : mixer.Play(clipField, bus, volumeField, pitchField, loopField, from);
        if (bus == AudioBus.Music)
        {
            voice.Pitch = pitchField;
            voice.Loop = loopField;
        }
    }
}
