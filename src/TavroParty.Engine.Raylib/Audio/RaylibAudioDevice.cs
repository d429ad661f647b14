using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using TavroParty.Engine.Audio;
using TavroParty.Engine.Diagnostics;
using RL = Raylib_cs.Raylib;

namespace TavroParty.Engine.Raylib.Audio;

/// <summary>
/// Plays the mixer through the sound card. The mixer runs only on the main thread: each
/// <see cref="Update"/> mixes enough sound into a ring buffer to last until the next frame, and the
/// card's audio thread copies from that ring (nothing else), so the two never share the mixer and need
/// no locks. The ring keeps the card's largest request plus <see cref="HeadroomFrames"/> queued; the
/// music position therefore runs that far ahead of what is heard.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    /// <summary>Sound queued beyond the card's own request: 2048 frames (46 ms) rides out a frame twice as long as one at 60 fps.</summary>
    public const int HeadroomFrames = 2048;

    private const int RingFrames = 1 << 15;
    private const int MixChunkFrames = 1024;

    // The audio thread finds the ring through this; one device plays at a time, as the card is opened once.
    private static RaylibAudioDevice? playing;
    private static int playingChannels;

    private AudioMixer? mixer;
    private AudioStream stream;
    private bool streamLoaded;
    private bool disposed;
    private float[] ring = Array.Empty<float>();
    private float[] scratch = Array.Empty<float>();
    private int channels;
    // Written only by the main thread / only by the audio thread; each side reads the other's with Volatile.
    private long framesWritten;
    private long framesRead;
    private int largestRequest;
    private long silentFrames;

    private RaylibAudioDevice() { }

    public bool IsReal => true;

    /// <summary>Frames the card asked for while the ring was empty (heard as a drop-out).</summary>
    public long UnderrunFrames => Volatile.Read(ref silentFrames);

    /// <summary>Frames the card has taken from the ring.</summary>
    public long FramesPlayed => Volatile.Read(ref framesRead);

    /// <summary>Opens the default sound card; null when there is none (the caller then runs silent).</summary>
    public static RaylibAudioDevice? TryCreate()
    {
        RL.InitAudioDevice();
        if (!RL.IsAudioDeviceReady())
        {
            Log.Debug("The sound card did not open.");
            return null;
        }
        return new RaylibAudioDevice();
    }

    /// <summary>The device a desktop host plays through: the sound card, or silence (said once in the log) when it will not open.</summary>
    public static IAudioDevice OpenOrSilent(Func<double>? clockSeconds = null) => AudioDeviceFactory.Create(TryCreate, clockSeconds);

    public void Start(AudioMixer mixer)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        ObjectDisposedException.ThrowIf(disposed, this);
        if (this.mixer != null) throw new InvalidOperationException("The audio device is already playing a mixer.");
        if (Volatile.Read(ref playing) != null) throw new InvalidOperationException("Another audio device is already playing; close it first.");
        this.mixer = mixer;
        channels = mixer.Channels;
        ring = new float[RingFrames * channels];
        scratch = new float[MixChunkFrames * channels];
        stream = RL.LoadAudioStream((uint)mixer.SampleRate, 32, (uint)channels);
        if (!RL.IsAudioStreamValid(stream))
        {
            Log.Error($"The sound card refused a {mixer.SampleRate} Hz, {channels}-channel float stream; no sound will play.");
            return;
        }
        streamLoaded = true;
        Fill();
        Volatile.Write(ref playingChannels, channels);
        Volatile.Write(ref playing, this);
        RL.SetAudioStreamCallback(stream, &Pull);
        RL.PlayAudioStream(stream);
    }

    public void Update()
    {
        if (streamLoaded) Fill();
    }

    /// <summary>Main thread: tops the ring up to the card's largest request plus the headroom.</summary>
    private void Fill()
    {
        long read = Volatile.Read(ref framesRead);
        long queued = framesWritten - read;
        int target = Math.Min(RingFrames - MixChunkFrames, Volatile.Read(ref largestRequest) + HeadroomFrames);
        while (queued < target)
        {
            int frames = (int)Math.Min(MixChunkFrames, target - queued);
            mixer!.Mix(scratch, frames);
            int at = (int)(framesWritten & (RingFrames - 1));
            int first = Math.Min(frames, RingFrames - at);
            scratch.AsSpan(0, first * channels).CopyTo(ring.AsSpan(at * channels));
            if (first < frames) scratch.AsSpan(first * channels, (frames - first) * channels).CopyTo(ring);
            Volatile.Write(ref framesWritten, framesWritten + frames);
            queued += frames;
        }
    }

    /// <summary>Audio thread: copies queued frames out; whatever is missing plays as silence.</summary>
    private void CopyOut(float* output, int frames)
    {
        if (frames > largestRequest) Volatile.Write(ref largestRequest, Math.Min(frames, RingFrames / 2));
        long read = framesRead;
        long available = Volatile.Read(ref framesWritten) - read;
        int count = (int)Math.Min(available, frames);
        var target = new Span<float>(output, frames * channels);
        int at = (int)(read & (RingFrames - 1));
        int first = Math.Min(count, RingFrames - at);
        ring.AsSpan(at * channels, first * channels).CopyTo(target);
        if (first < count) ring.AsSpan(0, (count - first) * channels).CopyTo(target.Slice(first * channels));
        if (count < frames)
        {
            target.Slice(count * channels).Clear();
            Volatile.Write(ref silentFrames, silentFrames + (frames - count));
        }
        Volatile.Write(ref framesRead, read + count);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Pull(void* buffer, uint frames)
    {
        var device = Volatile.Read(ref playing);
        if (device == null)
        {
            // Closing: hand back silence.
            new Span<float>(buffer, (int)frames * Volatile.Read(ref playingChannels)).Clear();
            return;
        }
        device.CopyOut((float*)buffer, (int)frames);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (streamLoaded)
        {
            RL.StopAudioStream(stream);
            RL.UnloadAudioStream(stream);
            streamLoaded = false;
        }
        Interlocked.CompareExchange(ref playing, null, this);
        RL.CloseAudioDevice();
        mixer = null;
    }
}
