using Raylib_cs;
using RL = Raylib_cs.Raylib;
using TavroParty.Engine.Audio;
using TavroParty.Engine.Diagnostics;

namespace TavroParty.Engine.Raylib.Audio;

/// <summary>
/// Plays the mixer through the sound card. One float stream is fed from the main thread: each
/// <see cref="Update"/> refills whichever of its two buffers the card has finished, so the mixer is
/// never touched from the audio thread and needs no locks.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    /// <summary>
    /// Frames per stream buffer: 2048 at 44.1 kHz is 46 ms, enough to ride out a slow frame at 60 fps
    /// (two buffers are queued) while keeping effects close enough to the taps that trigger them.
    /// </summary>
    public const int DefaultBufferFrames = 2048;

    private const int MaxRefillsPerUpdate = 4;

    private readonly int bufferFrames;
    private AudioMixer? mixer;
    private AudioStream stream;
    private bool streamLoaded;
    private float[] scratch = Array.Empty<float>();
    private bool disposed;

    private RaylibAudioDevice(int bufferFrames)
    {
        this.bufferFrames = bufferFrames;
    }

    public bool IsReal => true;

    /// <summary>Buffers handed to the card so far.</summary>
    public long BuffersQueued { get; private set; }

    /// <summary>Opens the default sound card; null when there is none (the caller then runs silent).</summary>
    public static RaylibAudioDevice? TryCreate(int bufferFrames = DefaultBufferFrames)
    {
        if (bufferFrames < 256 || bufferFrames > 16384)
            throw new ArgumentOutOfRangeException(nameof(bufferFrames), bufferFrames, "Stream buffers are 256…16384 frames.");
        RL.InitAudioDevice();
        if (!RL.IsAudioDeviceReady())
        {
            Log.Debug("The sound card did not open.");
            return null;
        }
        return new RaylibAudioDevice(bufferFrames);
    }

    public void Start(AudioMixer mixer)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        ObjectDisposedException.ThrowIf(disposed, this);
        if (this.mixer != null) throw new InvalidOperationException("The audio device is already playing a mixer.");
        this.mixer = mixer;
        scratch = new float[bufferFrames * mixer.Channels];
        RL.SetAudioStreamBufferSizeDefault(bufferFrames);
        stream = RL.LoadAudioStream((uint)mixer.SampleRate, 32, (uint)mixer.Channels);
        if (!RL.IsAudioStreamValid(stream))
        {
            Log.Error($"The sound card refused a {mixer.SampleRate} Hz, {mixer.Channels}-channel float stream; no sound will play.");
            return;
        }
        streamLoaded = true;
        Refill();
        RL.PlayAudioStream(stream);
    }

    public void Update()
    {
        if (streamLoaded) Refill();
    }

    private unsafe void Refill()
    {
        for (int i = 0; i < MaxRefillsPerUpdate && RL.IsAudioStreamProcessed(stream); i++)
        {
            mixer!.Mix(scratch, bufferFrames);
            fixed (float* data = scratch) RL.UpdateAudioStream(stream, data, bufferFrames);
            BuffersQueued++;
        }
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
        RL.CloseAudioDevice();
        mixer = null;
    }
}
