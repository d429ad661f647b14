/*
 * Checks that a headless world with a looping one-second clip settles to zero allocations. The 120
 * steps run first so that start-up allocations stay out of the 300 measured ones.
 */
using TavroParty.Engine.Audio;
using TavroParty.Engine.Hosting;

namespace TavroParty.Engine.Tests.Audio;

public class AudioSystemFrameTests
{
    [Fact]
    public void A_world_with_sound_allocates_nothing_per_steady_frame()
    {
        var host = new HeadlessHost();
        var audio = host.World.GetSystem<AudioSystem>();
        var clip = AudioClip.FromSamples("tone", new float[44100], 44100);
        audio.Mixer.Play(clip, AudioBus.Music, loop: true);
        host.Step(120);
        Assert.Equal(0, Allocations.Steady(() => host.Step(300)));
    }
}
