using TavroParty.Engine.Diagnostics;

namespace TavroParty.Engine.Audio;

/// <summary>
/// Plays clips on a fixed pool of voices and mixes them into interleaved float frames. Positions move
/// only through <see cref="Mix"/> (a real device pulling sound) or <see cref="Advance"/> (the silent
/// device following the clock), so a music position read back is always where the sound really is.
/// Volumes: voice × fade × bus × master; a muted mixer outputs silence while its voices keep moving.
/// Main thread only: devices call it from their per-frame update, never from an audio thread.
/// </summary>
public sealed class AudioMixer
{
    public const int DefaultMaxVoices = 64;

    private const float LimiterThreshold = 0.8f;
    /// <summary>During a fade gains are recomputed this often, so the fade keeps its curve whatever block size a device asks for.</summary>
    private const int FadeSegmentFrames = 256;
    private const float MaximumVolume = 4f;
    private const float MinimumPitch = 1f / 64f;
    private const float MaximumPitch = 16f;

    private readonly MixerVoice[] voices;
    private readonly float[] busVolumes = { 1f, 1f, 1f };
    private long startCounter;
    private double advanceRemainder;
    private AudioVoice music;
    private float masterVolume = 1f;

    public AudioMixer(int sampleRate = AudioClip.DefaultSampleRate, int channels = 2, int maxVoices = DefaultMaxVoices)
    {
        if (sampleRate < 8000 || sampleRate > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Mixer sample rate must be 8000…192000 Hz.");
        if (channels != 1 && channels != 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, "The mixer outputs mono (1) or stereo (2).");
        if (maxVoices < 1 || maxVoices > 1024) throw new ArgumentOutOfRangeException(nameof(maxVoices), maxVoices, "A mixer has 1…1024 voices.");
        SampleRate = sampleRate;
        Channels = channels;
        voices = new MixerVoice[maxVoices];
        for (int i = 0; i < voices.Length; i++)
        {
            voices[i] = new MixerVoice();
            voices[i].Reset();
        }
    }

    public int SampleRate { get; }
    public int Channels { get; }
    public int MaxVoices => voices.Length;

    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = CleanVolume(value);
    }

    /// <summary>Silences the output; voices keep playing and moving, so unmuting carries on where the sound is.</summary>
    public bool Muted { get; set; }

    /// <summary>Rounds off peaks above 0.8 instead of letting many loud voices clip harshly.</summary>
    public bool SoftLimit { get; set; } = true;

    /// <summary>Frames mixed or advanced since the mixer was made.</summary>
    public long FramesProcessed { get; private set; }

    /// <summary>The voice started by the latest <see cref="PlayMusic"/>, while it plays.</summary>
    public AudioVoice Music => music.IsValid ? music : AudioVoice.None;

    public int ActiveVoiceCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < voices.Length; i++) if (voices[i].Active) n++;
            return n;
        }
    }

    public float GetBusVolume(AudioBus bus) => busVolumes[BusIndex(bus)];

    public void SetBusVolume(AudioBus bus, float volume) => busVolumes[BusIndex(bus)] = CleanVolume(volume);

    /// <summary>
    /// Starts a clip on a free voice. When all voices are busy the oldest non-looping effect is cut
    /// short; when none can be taken the request is dropped (logged once) and the handle is not valid.
    /// </summary>
    public AudioVoice Play(AudioClip clip, AudioBus bus = AudioBus.Effects, float volume = 1f, float pitch = 1f, bool loop = false, double startSeconds = 0, float pan = 0f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        BusIndex(bus);
        if (clip.FrameCount == 0) return AudioVoice.None;
        int slot = FindSlot();
        if (slot < 0)
        {
            Log.Once(LogLevel.Warning, "audio.voices.full", $"All {voices.Length} audio voices are busy with music or loops; '{clip.Name}' was not played.");
            return AudioVoice.None;
        }
        var v = voices[slot];
        if (v.Active) Release(v);
        v.Reset();
        v.Active = true;
        v.Clip = clip;
        v.Bus = bus;
        v.Volume = CleanVolume(volume);
        v.Pitch = CleanPitch(pitch);
        v.Pan = float.IsFinite(pan) ? Math.Clamp(pan, -1f, 1f) : 0f;
        v.Loop = loop;
        v.StartOrder = ++startCounter;
        var handle = new AudioVoice(this, slot, v.Generation);
        if (startSeconds > 0 || double.IsNaN(startSeconds))
        {
            Seek(v, startSeconds);
            // Joining a clip in mid-sound: ramp up from silence instead of jumping in with a click.
            v.HasLastGain = true;
            v.LastGainLeft = v.LastGainRight = 0f;
        }
        return handle;
    }

    /// <summary>
    /// Starts a looping music clip on the music bus. With fadeSeconds above zero the previous music fades
    /// out while this one fades in (equal loudness through the cross-fade); otherwise it cuts over.
    /// </summary>
    public AudioVoice PlayMusic(AudioClip clip, float fadeSeconds = 0f, double startSeconds = 0, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var previous = Music;
        bool fade = fadeSeconds > 0;
        if (!fade) previous.Stop();
        var voice = Play(clip, AudioBus.Music, volume, 1f, loop: true, startSeconds);
        if (fade)
        {
            var v = Resolve(voice);
            if (v != null)
            {
                v.FadeGain = 0f;
                v.HasLastGain = true;
                v.LastGainLeft = v.LastGainRight = 0f;
                StartFade(v, 1f, fadeSeconds, stopWhenFaded: false);
            }
            previous.Stop(fadeSeconds);
        }
        music = voice;
        return voice;
    }

    public void StopMusic(float fadeSeconds = 0f)
    {
        Music.Stop(fadeSeconds);
        if (fadeSeconds <= 0) music = AudioVoice.None;
    }

    public void StopBus(AudioBus bus)
    {
        for (int i = 0; i < voices.Length; i++)
            if (voices[i].Active && voices[i].Bus == bus) Release(voices[i]);
    }

    public void StopAll()
    {
        for (int i = 0; i < voices.Length; i++)
            if (voices[i].Active) Release(voices[i]);
        music = AudioVoice.None;
    }

    /// <summary>
    /// Writes frames × <see cref="Channels"/> interleaved samples into output (overwriting it) and moves
    /// every playing voice on by that many frames.
    /// </summary>
    public void Mix(Span<float> output, int frames)
    {
        if (frames < 0) throw new ArgumentOutOfRangeException(nameof(frames), frames, "Cannot mix a negative number of frames.");
        int samples = frames * Channels;
        if (output.Length < samples) throw new ArgumentException($"The output holds {output.Length} samples but {frames} frames of {Channels} channels need {samples}.", nameof(output));
        var target = output.Slice(0, samples);
        target.Clear();
        if (frames == 0) return;
        FramesProcessed += frames;

        if (Muted)
        {
            for (int i = 0; i < voices.Length; i++)
            {
                var v = voices[i];
                if (!v.Active || v.Paused) continue;
                AdvanceVoice(v, frames);
                // Unmuting ramps up from silence.
                v.HasLastGain = true;
                v.LastGainLeft = v.LastGainRight = 0f;
            }
            return;
        }

        for (int i = 0; i < voices.Length; i++)
        {
            var v = voices[i];
            if (v.Active && !v.Paused) MixVoice(v, target, frames);
        }

        if (SoftLimit) Limit(target);
    }

    /// <summary>Moves every playing voice on by seconds of sound without producing any (the silent device's clock).</summary>
    public void Advance(double seconds)
    {
        if (!(seconds > 0)) return;
        double exact = seconds * SampleRate + advanceRemainder;
        long frames = (long)Math.Floor(exact);
        advanceRemainder = exact - frames;
        AdvanceFrames(frames);
    }

    public void AdvanceFrames(long frames)
    {
        if (frames <= 0) return;
        FramesProcessed += frames;
        for (int i = 0; i < voices.Length; i++)
        {
            var v = voices[i];
            if (v.Active && !v.Paused) AdvanceVoice(v, frames);
        }
    }

    // ---- voice bookkeeping, used by AudioVoice -----------------------------------------------

    internal MixerVoice? Resolve(int slot, int generation)
    {
        if ((uint)slot >= (uint)voices.Length) return null;
        var v = voices[slot];
        return v.Active && v.Generation == generation ? v : null;
    }

    private MixerVoice? Resolve(AudioVoice voice) => voice.Owner == this ? Resolve(voice.Slot, voice.Generation) : null;

    internal void Seek(MixerVoice v, double seconds)
    {
        var clip = v.Clip!;
        int n = clip.FrameCount;
        double frames = double.IsFinite(seconds) ? Math.Max(0, seconds) * clip.SampleRate : 0;
        if (frames >= n)
        {
            if (v.Loop) frames %= n;
            else
            {
                Release(v);
                return;
            }
        }
        v.Position = frames;
    }

    internal void StartFade(MixerVoice v, float target, float seconds, bool stopWhenFaded)
    {
        if (!(seconds > 0))
        {
            v.Fading = false;
            v.FadeGain = target;
            if (stopWhenFaded && target <= 0) Release(v);
            return;
        }
        v.Fading = true;
        v.FadeFrom = v.FadeGain;
        v.FadeTo = target;
        v.FadeTotalFrames = Math.Max(1, (long)Math.Round(seconds * SampleRate));
        v.FadeDoneFrames = 0;
        v.StopWhenFaded = stopWhenFaded;
    }

    internal void Release(MixerVoice v)
    {
        v.Generation++;
        v.Reset();
    }

    internal static float CleanVolume(float volume) => float.IsFinite(volume) ? Math.Clamp(volume, 0f, MaximumVolume) : 0f;

    internal static float CleanPitch(float pitch) => float.IsFinite(pitch) ? Math.Clamp(pitch, MinimumPitch, MaximumPitch) : 1f;

    private int FindSlot()
    {
        for (int i = 0; i < voices.Length; i++) if (!voices[i].Active) return i;
        int oldest = -1;
        for (int pass = 0; pass < 2 && oldest < 0; pass++)
        {
            for (int i = 0; i < voices.Length; i++)
            {
                var v = voices[i];
                if (v.Bus == AudioBus.Music || (pass == 0 && v.Loop)) continue;
                if (oldest < 0 || v.StartOrder < voices[oldest].StartOrder) oldest = i;
            }
        }
        return oldest;
    }

    private static int BusIndex(AudioBus bus)
    {
        int i = (int)bus;
        if ((uint)i > (uint)AudioBus.Voice) throw new ArgumentOutOfRangeException(nameof(bus), bus, "Unknown audio bus.");
        return i;
    }

    // ---- mixing ------------------------------------------------------------------------------

    private void MixVoice(MixerVoice v, Span<float> output, int frames)
    {
        int done = 0;
        while (done < frames && v.Active)
        {
            int segment = frames - done;
            if (v.Fading) segment = (int)Math.Min(Math.Min(segment, FadeSegmentFrames), Math.Max(1, v.FadeTotalFrames - v.FadeDoneFrames));
            bool fadeEnds = StepFade(v, segment);
            TargetGains(v, out float left, out float right);
            float fromLeft = v.HasLastGain ? v.LastGainLeft : left;
            float fromRight = v.HasLastGain ? v.LastGainRight : right;
            v.LastGainLeft = left;
            v.LastGainRight = right;
            v.HasLastGain = true;
            Render(v, output.Slice(done * Channels, segment * Channels), segment, fromLeft, fromRight, left, right);
            done += segment;
            if (v.Active && fadeEnds) EndFade(v);
        }
    }

    /// <summary>Adds the voice into output, ramping the gains linearly across the block; stops the voice at its clip's end.</summary>
    private void Render(MixerVoice v, Span<float> output, int frames, float fromLeft, float fromRight, float toLeft, float toRight)
    {
        var clip = v.Clip!;
        float[] s = clip.SampleArray;
        int n = s.Length;
        double pos = v.Position;
        double step = v.Pitch * clip.SampleRate / (double)SampleRate;
        float inverse = 1f / frames;
        float dLeft = (toLeft - fromLeft) * inverse, dRight = (toRight - fromRight) * inverse;
        float gLeft = fromLeft, gRight = fromRight;
        bool stereo = Channels == 2;
        for (int i = 0; i < frames; i++)
        {
            int i0 = (int)pos;
            float frac = (float)(pos - i0);
            float a = s[i0];
            float b = i0 + 1 < n ? s[i0 + 1] : SampleAfterEnd(v);
            float x = a + (b - a) * frac;
            gLeft += dLeft;
            gRight += dRight;
            if (stereo)
            {
                output[2 * i] += x * gLeft;
                output[2 * i + 1] += x * gRight;
            }
            else output[i] += x * gLeft;

            pos += step;
            if (pos >= n)
            {
                if (!PassEnd(v, ref pos, ref step)) return;
                clip = v.Clip!;
                s = clip.SampleArray;
                n = s.Length;
            }
        }
        v.Position = pos;
    }

    private void AdvanceVoice(MixerVoice v, long frames)
    {
        long done = 0;
        while (done < frames && v.Active)
        {
            long segment = frames - done;
            if (v.Fading) segment = Math.Min(segment, Math.Max(1, v.FadeTotalFrames - v.FadeDoneFrames));
            bool fadeEnds = StepFade(v, segment);
            TargetGains(v, out v.LastGainLeft, out v.LastGainRight);
            v.HasLastGain = true;

            var clip = v.Clip!;
            double step = v.Pitch * clip.SampleRate / (double)SampleRate;
            double pos = v.Position + segment * step;
            if (pos >= clip.FrameCount && !PassEnd(v, ref pos, ref step)) return;
            v.Position = pos;
            done += segment;
            if (fadeEnds) EndFade(v);
        }
    }

    /// <summary>
    /// A read position reached the clip's end: wrap a loop, carry on into the queued clip, or stop.
    /// False when the voice stopped.
    /// </summary>
    private bool PassEnd(MixerVoice v, ref double pos, ref double step)
    {
        while (true)
        {
            var clip = v.Clip!;
            int n = clip.FrameCount;
            if (pos < n) return true;
            if (v.Loop)
            {
                pos %= n;
                return true;
            }
            if (v.NextClip is { FrameCount: > 0 } next)
            {
                double newStep = v.Pitch * next.SampleRate / (double)SampleRate;
                pos = (pos - n) * (newStep / step);
                step = newStep;
                v.Clip = next;
                v.Loop = v.NextLoop;
                v.NextClip = null;
                continue;
            }
            Release(v);
            return false;
        }
    }

    private static float SampleAfterEnd(MixerVoice v)
    {
        if (v.Loop) return v.Clip!.SampleArray[0];
        if (v.NextClip is { FrameCount: > 0 } next) return next.SampleArray[0];
        return 0f;
    }

    private static bool StepFade(MixerVoice v, long frames)
    {
        if (!v.Fading) return false;
        v.FadeDoneFrames += frames;
        double p = Math.Min(1.0, (double)v.FadeDoneFrames / v.FadeTotalFrames);
        // Quarter-sine curves: a fading-out and a fading-in voice keep their summed power level.
        double shape = v.FadeTo >= v.FadeFrom ? Math.Sin(p * Math.PI / 2) : 1 - Math.Cos(p * Math.PI / 2);
        v.FadeGain = (float)(v.FadeFrom + (v.FadeTo - v.FadeFrom) * shape);
        return v.FadeDoneFrames >= v.FadeTotalFrames;
    }

    private void EndFade(MixerVoice v)
    {
        v.Fading = false;
        v.FadeGain = v.FadeTo;
        if (v.StopWhenFaded) Release(v);
    }

    private void TargetGains(MixerVoice v, out float left, out float right)
    {
        float g = v.Volume * v.FadeGain * busVolumes[(int)v.Bus] * masterVolume;
        if (Channels == 1)
        {
            left = right = g;
            return;
        }
        left = g * MathF.Min(1f, 1f - v.Pan);
        right = g * MathF.Min(1f, 1f + v.Pan);
    }

    private static void Limit(Span<float> samples)
    {
        const float t = LimiterThreshold, room = 1f - LimiterThreshold;
        for (int i = 0; i < samples.Length; i++)
        {
            float x = samples[i];
            float a = MathF.Abs(x);
            if (a <= t) continue;
            float y = t + room * MathF.Tanh((a - t) / room);
            samples[i] = x < 0 ? -y : y;
        }
    }
}
