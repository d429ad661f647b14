namespace TavroParty.Engine.Audio;

/// <summary>
/// How the synthesiser voices one note: oscillator, envelope, pitch sweep, vibrato, chorus and filter.
/// Immutable; make variants with <c>with</c>. Frequencies are in Hz, times in seconds.
/// </summary>
public sealed record Instrument
{
    public Waveform Waveform { get; init; } = Waveform.Sine;
    public Envelope Envelope { get; init; } = Envelope.Organ;
    public float Volume { get; init; } = 1f;
    /// <summary>Duty cycle of <see cref="Waveform.Square"/>, 0.05…0.95.</summary>
    public float PulseWidth { get; init; } = 0.5f;

    /// <summary>The note starts this many semitones away and slides to its pitch over <see cref="SweepSeconds"/> (drums, zaps).</summary>
    public float SweepSemitones { get; init; }
    public float SweepSeconds { get; init; }

    public float VibratoRate { get; init; }
    /// <summary>Vibrato depth in semitones.</summary>
    public float VibratoDepth { get; init; }
    /// <summary>Seconds before the vibrato fades in, so short notes stay clean.</summary>
    public float VibratoDelay { get; init; }

    /// <summary>Detune in cents of two extra oscillators either side of the pitch; 0 turns chorus off.</summary>
    public float Chorus { get; init; }

    /// <summary>Low-pass cutoff at the note start; 0 leaves the sound unfiltered.</summary>
    public float LowPassHz { get; init; }
    /// <summary>Cutoff the filter glides to over the note; 0 keeps <see cref="LowPassHz"/>.</summary>
    public float LowPassEndHz { get; init; }
    /// <summary>Filter resonance 0…0.9.</summary>
    public float Resonance { get; init; }
    /// <summary>High-pass cutoff; 0 turns it off. Thins noise into hats and shakers.</summary>
    public float HighPassHz { get; init; }

    public static Instrument Sine => new();
    public static Instrument Lead => new() { Waveform = Waveform.Square, PulseWidth = 0.35f, Envelope = new(0.01f, 0.15f, 0.6f, 0.12f), VibratoRate = 5.5f, VibratoDepth = 0.15f, VibratoDelay = 0.18f, LowPassHz = 3200f, Volume = 0.5f };
    public static Instrument Bass => new() { Waveform = Waveform.Saw, Envelope = new(0.005f, 0.2f, 0.5f, 0.06f), LowPassHz = 1400f, LowPassEndHz = 380f, Resonance = 0.3f, Volume = 0.7f };
    public static Instrument Pad => new() { Waveform = Waveform.Saw, Envelope = Envelope.Pad, Chorus = 9f, LowPassHz = 1800f, Volume = 0.3f };
    public static Instrument Pluck => new() { Waveform = Waveform.Triangle, Envelope = Envelope.Pluck, Chorus = 5f, Volume = 0.6f };
    public static Instrument Bell => new() { Waveform = Waveform.Sine, Envelope = new(0.002f, 0.6f, 0f, 0.3f), VibratoRate = 6f, VibratoDepth = 0.05f, Volume = 0.5f };
    public static Instrument Kick => new() { Waveform = Waveform.Sine, Envelope = new(0.002f, 0.22f, 0f, 0.04f), SweepSemitones = 30f, SweepSeconds = 0.07f, Volume = 1f };
    public static Instrument Snare => new() { Waveform = Waveform.Noise, Envelope = Envelope.Percussive, LowPassHz = 6000f, LowPassEndHz = 2500f, HighPassHz = 180f, Volume = 0.55f };
    public static Instrument HiHat => new() { Waveform = Waveform.Noise, Envelope = new(0.002f, 0.04f, 0f, 0.02f), HighPassHz = 7000f, Volume = 0.3f };
}
