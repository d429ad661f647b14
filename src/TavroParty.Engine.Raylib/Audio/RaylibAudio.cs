using TavroParty.Engine.Audio;

namespace TavroParty.Engine.Raylib.Audio;

/// <summary>Gives a desktop world its sound card, or silence (said once) when none opens.</summary>
public static class RaylibAudio
{
    public static IDisposable Attach(World world)
    {
        var system = world.GetSystem<AudioSystem>();
        var device = RaylibAudioDevice.OpenOrSilent(() => world.Time.realTime);
        system.UseDevice(device);
        return new Closer(system);
    }

    private sealed class Closer(AudioSystem system) : IDisposable
    {
        public void Dispose() => system.Shutdown();
    }
}
