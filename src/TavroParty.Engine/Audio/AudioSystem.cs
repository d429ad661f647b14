namespace TavroParty.Engine.Audio;

/// <summary>
/// The world's mixer and the device it plays through. Until a host picks a device the world runs on a
/// silent one that follows the world's real time from the moment audio is first used, so headless runs
/// move music exactly as many seconds as they step. The device is fed at the end of every frame.
/// </summary>
public sealed class AudioSystem : WorldSystem
{
    private readonly AudioMixer mixer = new();
    private IAudioDevice? device;

    public AudioMixer Mixer
    {
        get
        {
            EnsureDevice();
            return mixer;
        }
    }

    public IAudioDevice Device
    {
        get
        {
            EnsureDevice();
            return device!;
        }
    }

    public override int Order => 1000;

    /// <summary>Switches to another device (the old one is closed) and starts it on this mixer.</summary>
    public void UseDevice(IAudioDevice next)
    {
        ArgumentNullException.ThrowIfNull(next);
        if (ReferenceEquals(next, device)) return;
        device?.Dispose();
        device = next;
        next.Start(mixer);
    }

    public override void EndOfFrame() => Device.Update();

    /// <summary>Closes the device; the host calls this once when it shuts down.</summary>
    public void Shutdown()
    {
        device?.Dispose();
        device = null;
    }

    private void EnsureDevice()
    {
        if (device == null) UseSilentDevice();
    }

    // Kept apart from EnsureDevice: the clock's closure would otherwise be allocated on every frame's call.
    private void UseSilentDevice()
    {
        var world = World;
        UseDevice(new SilentAudioDevice(() => world.Time.realTime));
    }
}
