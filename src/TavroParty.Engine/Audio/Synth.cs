namespace TavroParty.Engine.Audio;

/// <summary>
/// Renders sounds in memory: notes and glides through an <see cref="Instrument"/>, buffers mixed,
/// joined, filtered and faded, and whole <see cref="MusicSequence"/> loops. The same seed and the same
/// calls always give the same samples (noise comes from the seeded generator), so rendered assets are
/// reproducible. Buffers are mono float arrays at <see cref="SampleRate"/>.
/// </summary>
public sealed class Synth
{
    /// <summary>Peak that <see cref="Normalize"/> aims for: a little headroom below full scale.</summary>
    public const float DefaultPeak = 0.89f;

    private const double VibratoFadeInSeconds = 0.15;
    private const int FilterUpdateInterval = 16;
    private const int PitchUpdateInterval = 8;

    private uint noiseState;

    public Synth(int seed = 1, int sampleRate = AudioClip.DefaultSampleRate)
    {
        if (sampleRate < 8000 || sampleRate > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rate must be 8000…192000 Hz.");
        Seed = seed;
        SampleRate = sampleRate;
        noiseState = SeedState(seed);
    }

    public int Seed { get; }
    public int SampleRate { get; }

    // ---- notes -------------------------------------------------------------------------------

    /// <summary>One note held for gateSeconds, followed by its release.</summary>
    public float[] Note(Instrument instrument, double hz, double gateSeconds, float velocity = 1f)
    {
        ArgumentNullException.ThrowIfNull(instrument);
        CheckGate(gateSeconds);
        var buffer = new float[NoteFrames(instrument, gateSeconds)];
        RenderNote(buffer, 0, false, instrument, hz, hz, gateSeconds, instrument.Volume * velocity);
        return buffer;
    }

    public float[] Note(Instrument instrument, string note, double gateSeconds, float velocity = 1f) =>
        Note(instrument, NoteName.ToHz(note), gateSeconds, velocity);

    /// <summary>A note whose pitch glides smoothly (evenly in semitones) from fromHz to toHz while the key is held.</summary>
    public float[] Glide(Instrument instrument, double fromHz, double toHz, double gateSeconds, float velocity = 1f)
    {
        ArgumentNullException.ThrowIfNull(instrument);
        CheckGate(gateSeconds);
        var buffer = new float[NoteFrames(instrument, gateSeconds)];
        RenderNote(buffer, 0, false, instrument, fromHz, toHz, gateSeconds, instrument.Volume * velocity);
        return buffer;
    }

    /// <summary>Notes played at once.</summary>
    public float[] Chord(Instrument instrument, double gateSeconds, params string[] notes)
    {
        ArgumentNullException.ThrowIfNull(instrument);
        CheckGate(gateSeconds);
        var buffer = new float[NoteFrames(instrument, gateSeconds)];
        float gain = instrument.Volume / MathF.Sqrt(Math.Max(1, notes.Length));
        foreach (string n in notes) RenderNote(buffer, 0, false, instrument, NoteName.ToHz(n), NoteName.ToHz(n), gateSeconds, gain);
        return buffer;
    }

    /// <summary>Notes one after another, stepSeconds apart, each held for noteGateSeconds; tails overlap.</summary>
    public float[] Arpeggio(Instrument instrument, double stepSeconds, double noteGateSeconds, params string[] notes)
    {
        ArgumentNullException.ThrowIfNull(instrument);
        CheckGate(noteGateSeconds);
        if (!(stepSeconds > 0)) throw new ArgumentOutOfRangeException(nameof(stepSeconds), stepSeconds, "Steps are longer than zero seconds.");
        int noteFrames = NoteFrames(instrument, noteGateSeconds);
        int total = notes.Length == 0 ? 0 : (int)Math.Round((notes.Length - 1) * stepSeconds * SampleRate) + noteFrames;
        var buffer = new float[total];
        for (int i = 0; i < notes.Length; i++)
        {
            double hz = NoteName.ToHz(notes[i]);
            int at = (int)Math.Round(i * stepSeconds * SampleRate);
            RenderNote(buffer.AsSpan(at), 0, false, instrument, hz, hz, noteGateSeconds, instrument.Volume);
        }
        return buffer;
    }

    /// <summary>Frames of a note held for gateSeconds: the gate, the release and one frame that lands on zero.</summary>
    public int NoteFrames(Instrument instrument, double gateSeconds) =>
        (int)Math.Ceiling((gateSeconds + instrument.Envelope.SafeRelease) * SampleRate) + 1;

    // ---- music -------------------------------------------------------------------------------

    /// <summary>
    /// Renders the sequence as a seamless loop: exactly <see cref="MusicSequence.LengthFrames"/> long, with
    /// the tails of notes that ring past the end folded back onto the start, so the loop point is inaudible.
    /// </summary>
    public float[] RenderLoop(MusicSequence sequence)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        int length = sequence.LengthFrames(SampleRate);
        var buffer = new float[length];
        double stepSeconds = sequence.StepSeconds;
        int totalSteps = sequence.TotalSteps;
        foreach (var track in sequence.Tracks)
        {
            foreach (var note in track.Notes)
            {
                if (note.Step >= totalSteps)
                    throw new ArgumentException($"A note at step {note.Step} lies outside the {totalSteps} steps of the loop.", nameof(sequence));
                int start = (int)Math.Round(note.Step * stepSeconds * SampleRate) % length;
                double gate = Math.Max(Envelope.MinimumEdge, note.LengthSteps * stepSeconds * Math.Clamp(track.Gate, 0.05f, 1f));
                double hz = NoteName.MidiToHz(note.Midi);
                RenderNote(buffer, start, true, track.Instrument, hz, hz, gate, track.Instrument.Volume * track.Volume * note.Velocity);
            }
        }
        return buffer;
    }

    public AudioClip RenderLoopClip(string name, MusicSequence sequence, bool normalize = true) =>
        ToClip(name, RenderLoop(sequence), normalize);

    // ---- buffers -----------------------------------------------------------------------------

    public AudioClip ToClip(string name, float[] samples, bool normalize = true)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (normalize) Normalize(samples);
        return new AudioClip(name, samples, SampleRate);
    }

    public float[] Silence(double seconds) => new float[Math.Max(0, (int)Math.Round(seconds * SampleRate))];

    /// <summary>The parts one after another.</summary>
    public static float[] Concat(params float[][] parts)
    {
        int total = 0;
        foreach (var p in parts) total += p.Length;
        var result = new float[total];
        int at = 0;
        foreach (var p in parts)
        {
            p.CopyTo(result, at);
            at += p.Length;
        }
        return result;
    }

    /// <summary>The parts summed, as long as the longest.</summary>
    public static float[] Mix(params float[][] parts)
    {
        int longest = 0;
        foreach (var p in parts) longest = Math.Max(longest, p.Length);
        var result = new float[longest];
        foreach (var p in parts)
            for (int i = 0; i < p.Length; i++) result[i] += p[i];
        return result;
    }

    /// <summary>Adds source into target starting atSeconds in; what would fall past the end is dropped.</summary>
    public void MixInto(float[] target, ReadOnlySpan<float> source, double atSeconds, float gain = 1f)
    {
        int start = (int)Math.Round(atSeconds * SampleRate);
        if (start < 0) throw new ArgumentOutOfRangeException(nameof(atSeconds), atSeconds, "Cannot mix before the start of the buffer.");
        int count = Math.Min(source.Length, target.Length - start);
        for (int i = 0; i < count; i++) target[start + i] += source[i] * gain;
    }

    /// <summary>Scales so the loudest sample reaches peak; silence stays silence.</summary>
    public static void Normalize(Span<float> samples, float peak = DefaultPeak)
    {
        float max = 0;
        foreach (float s in samples) max = MathF.Max(max, MathF.Abs(s));
        if (max < 1e-9f) return;
        Gain(samples, peak / max);
    }

    public static void Gain(Span<float> samples, float gain)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
    }

    public void FadeIn(Span<float> samples, double seconds)
    {
        int n = Math.Min(samples.Length, (int)Math.Round(seconds * SampleRate));
        for (int i = 0; i < n; i++) samples[i] *= (float)i / n;
    }

    /// <summary>Fades the end to exactly zero.</summary>
    public void FadeOut(Span<float> samples, double seconds)
    {
        int n = Math.Min(samples.Length, (int)Math.Round(seconds * SampleRate));
        int start = samples.Length - n;
        for (int i = 0; i < n; i++) samples[start + i] *= n <= 1 ? 0f : 1f - (float)i / (n - 1);
    }

    /// <summary>Two-pole low-pass in place; resonance 0…0.9 adds a peak at the cutoff.</summary>
    public void LowPass(Span<float> samples, float cutoffHz, float resonance = 0f)
    {
        var filter = new LowPassFilter();
        filter.Set(cutoffHz, resonance, SampleRate);
        for (int i = 0; i < samples.Length; i++) samples[i] = filter.Process(samples[i]);
    }

    /// <summary>High-pass in place (two one-pole stages, 12 dB per octave).</summary>
    public void HighPass(Span<float> samples, float cutoffHz)
    {
        float a = HighPassCoefficient(cutoffHz);
        float state1 = 0, state2 = 0;
        for (int i = 0; i < samples.Length; i++)
            samples[i] = HighPassStep(HighPassStep(samples[i], a, ref state1), a, ref state2);
    }

    /// <summary>The sound followed by repeats, each delaySeconds later and feedback times quieter.</summary>
    public float[] Echo(ReadOnlySpan<float> samples, double delaySeconds, float feedback, int repeats)
    {
        int delay = Math.Max(1, (int)Math.Round(delaySeconds * SampleRate));
        repeats = Math.Max(0, repeats);
        var result = new float[samples.Length + delay * repeats];
        float gain = 1f;
        for (int r = 0; r <= repeats; r++, gain *= feedback)
            for (int i = 0; i < samples.Length; i++) result[r * delay + i] += samples[i] * gain;
        return result;
    }

    // ---- core --------------------------------------------------------------------------------

    private void RenderNote(Span<float> dest, int start, bool wrap, Instrument ins, double hz, double glideToHz, double gate, float gain)
    {
        int frames = NoteFrames(ins, gate);
        if (!wrap) frames = Math.Min(frames, dest.Length - start);
        if (frames <= 0 || dest.Length == 0 || gain == 0) return;

        double dt = 1.0 / SampleRate;
        Envelope env = ins.Envelope;
        bool glide = glideToHz > 0 && hz > 0 && Math.Abs(glideToHz - hz) > 1e-9;
        double glideRatio = glide ? Math.Log2(glideToHz / hz) : 0;
        bool sweep = ins.SweepSemitones != 0 && ins.SweepSeconds > 0;
        bool vibrato = ins.VibratoDepth != 0 && ins.VibratoRate > 0;
        bool chorus = ins.Chorus != 0 && ins.Waveform != Waveform.Noise;
        double chorusUp = Math.Pow(2, ins.Chorus / 1200.0), chorusDown = 1 / chorusUp;
        float pulseWidth = Math.Clamp(ins.PulseWidth, 0.05f, 0.95f);

        bool lowPass = ins.LowPassHz > 0;
        double lpFrom = ins.LowPassHz, lpTo = ins.LowPassEndHz > 0 ? ins.LowPassEndHz : ins.LowPassHz;
        double noteSeconds = frames * dt;
        var filter = new LowPassFilter();
        bool highPass = ins.HighPassHz > 0;
        float hpA = highPass ? HighPassCoefficient(ins.HighPassHz) : 0f;
        float hpState1 = 0, hpState2 = 0;

        // Chorus voices start at spread phases so they do not add up into one louder onset.
        double phase = 0, phaseUp = 0.31, phaseDown = 0.67;
        int length = dest.Length;
        int index = start;
        bool pitchMoves = glide || sweep || vibrato;
        double increment = Math.Min(0.45, hz * dt);
        for (int i = 0; i < frames; i++)
        {
            double t = i * dt;
            // Pitch moves slowly next to the waveform: every 8 samples (0.2 ms) is smooth to the ear.
            if (pitchMoves && (i & (PitchUpdateInterval - 1)) == 0)
            {
                double octaves = 0;
                if (glide) octaves += glideRatio * Math.Min(1.0, t / gate);
                double semitones = 0;
                if (sweep) semitones += ins.SweepSemitones * Math.Max(0.0, 1.0 - t / ins.SweepSeconds);
                if (vibrato)
                {
                    double fadeIn = Math.Clamp((t - ins.VibratoDelay) / VibratoFadeInSeconds, 0.0, 1.0);
                    semitones += ins.VibratoDepth * fadeIn * Math.Sin(2 * Math.PI * ins.VibratoRate * t);
                }
                increment = Math.Min(0.45, hz * Math.Pow(2.0, octaves + semitones / 12.0) * dt);
            }

            float s = Oscillator(ins.Waveform, phase, increment, pulseWidth);
            phase = Wrap(phase + increment);
            if (chorus)
            {
                double upIncrement = Math.Min(0.45, increment * chorusUp), downIncrement = increment * chorusDown;
                s = (s + 0.7f * (Oscillator(ins.Waveform, phaseUp, upIncrement, pulseWidth) + Oscillator(ins.Waveform, phaseDown, downIncrement, pulseWidth))) * (1f / 2.4f);
                phaseUp = Wrap(phaseUp + upIncrement);
                phaseDown = Wrap(phaseDown + downIncrement);
            }

            if (lowPass)
            {
                if (i == 0 || (lpFrom != lpTo && i % FilterUpdateInterval == 0))
                {
                    double cutoff = lpFrom == lpTo ? lpFrom : lpFrom * Math.Pow(lpTo / lpFrom, t / noteSeconds);
                    filter.Set((float)cutoff, ins.Resonance, SampleRate);
                }
                s = filter.Process(s);
            }
            if (highPass)
            {
                // Two one-pole stages: steep enough that hats and shakers lose their thump.
                s = HighPassStep(s, hpA, ref hpState1);
                s = HighPassStep(s, hpA, ref hpState2);
            }

            dest[index] += s * env.Level(t, gate) * gain;
            index++;
            if (index >= length) index = wrap ? 0 : length;
        }
    }

    private float Oscillator(Waveform waveform, double phase, double increment, float pulseWidth)
    {
        switch (waveform)
        {
            case Waveform.Sine:
                return (float)Math.Sin(2 * Math.PI * phase);
            case Waveform.Saw:
                return (float)(2 * phase - 1 - PolyBlep(phase, increment));
            case Waveform.Square:
                double v = phase < pulseWidth ? 1 : -1;
                v += PolyBlep(phase, increment) - PolyBlep(Wrap(phase + 1 - pulseWidth), increment);
                return (float)(v - (2 * pulseWidth - 1));
            case Waveform.Triangle:
                return (float)(4 * Math.Abs(phase - 0.5) - 1);
            default:
                return NextNoise();
        }
    }

    /// <summary>Smooths the jump of a saw or square edge so high notes do not alias into harsh tones.</summary>
    private static double PolyBlep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }

    private static double Wrap(double phase) => phase >= 1 ? phase - Math.Floor(phase) : phase;

    /// <summary>Gain of a one-pole stage matched at its cutoff (bilinear), so high tones pass at full level.</summary>
    private float HighPassCoefficient(float cutoffHz)
    {
        double g = Math.Tan(Math.PI * Math.Clamp(cutoffHz, 10f, SampleRate * 0.45f) / SampleRate);
        return (float)(g / (1 + g));
    }

    private static float HighPassStep(float x, float gain, ref float state)
    {
        float v = (x - state) * gain;
        float low = v + state;
        state = low + v;
        return x - low;
    }

    private float NextNoise()
    {
        uint x = noiseState;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        noiseState = x;
        return (x >> 8) * (2f / 16777216f) - 1f;
    }

    private static uint SeedState(int seed)
    {
        // SplitMix-style scramble so neighbouring seeds give unrelated noise; never zero for xorshift.
        ulong z = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        uint s = (uint)(z ^ (z >> 31));
        return s == 0 ? 0x6D2B79F5u : s;
    }

    private static void CheckGate(double gateSeconds)
    {
        if (!(gateSeconds >= 0) || gateSeconds > 600)
            throw new ArgumentOutOfRangeException(nameof(gateSeconds), gateSeconds, "A note is held 0…600 seconds.");
    }
}
