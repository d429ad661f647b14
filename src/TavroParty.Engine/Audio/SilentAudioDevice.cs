using System.Diagnostics;

namespace TavroParty.Engine.Audio;

/// <summary>
/// Used when no sound card opens: outputs nothing but moves the mixer on by the time that passed between
/// updates, so music positions, voice endings and fades behave as if the sound were heard.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly Func<double> clock;
    private AudioMixer? mixer;
    private double lastSeconds;

    /// <summary>Follows the wall clock.</summary>
    public SilentAudioDevice() : this(StopwatchSeconds()) { }

    /// <summary>Follows the given clock in seconds (for a host that steps its own time, the host's real time).</summary>
    public SilentAudioDevice(Func<double> clockSeconds)
    {
        clock = clockSeconds ?? throw new ArgumentNullException(nameof(clockSeconds));
    }

    public bool IsReal => false;

    public void Start(AudioMixer mixer)
    {
        this.mixer = mixer ?? throw new ArgumentNullException(nameof(mixer));
        lastSeconds = clock();
    }

    public void Update()
    {
        if (mixer == null) return;
        double now = clock();
        double elapsed = now - lastSeconds;
        lastSeconds = now;
        if (elapsed > 0) mixer.Advance(elapsed);
    }

    public void Dispose() => mixer = null;

    private static Func<double> StopwatchSeconds()
    {
        var watch = Stopwatch.StartNew();
        return () => watch.Elapsed.TotalSeconds;
    }
}
