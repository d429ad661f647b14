using TavroParty.Engine.Diagnostics;

namespace TavroParty.Engine.Audio;

/// <summary>
/// Picks the device a host plays through: the real one the host knows how to open (the engine cannot name
/// it), else the silent device, saying so once in the log. Opening never throws at the caller.
/// </summary>
public static class AudioDeviceFactory
{
    public const string SilentMessage = "No audio device, running silent.";

    public static IAudioDevice Create(Func<IAudioDevice?>? openRealDevice, Func<double>? clockSeconds = null)
    {
        string? reason = null;
        if (openRealDevice != null)
        {
            try
            {
                var device = openRealDevice();
                if (device != null) return device;
            }
            catch (Exception e)
            {
                // A missing native library or a broken sound server must not stop the game starting.
                reason = $"{e.GetType().Name}: {e.Message}";
            }
        }
        Log.Once(LogLevel.Info, "audio.silent", reason == null ? SilentMessage : $"{SilentMessage} ({reason})");
        return clockSeconds != null ? new SilentAudioDevice(clockSeconds) : new SilentAudioDevice();
    }
}
