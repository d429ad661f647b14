/*
 * Checks that music keeps moving when no sound hardware is used. SilentAudioDevice is driven by a
 * clock the test controls, AudioDeviceFactory is given openers that fail or succeed, and a
 * headless host steps its AudioSystem on the silent device. In these cases progress shows in the
 * voices' Position and IsValid, since nothing is heard.
 */
using TavroParty.Engine.Audio;
using TavroParty.Engine.Diagnostics;
using TavroParty.Engine.Hosting;

namespace TavroParty.Engine.Tests.Audio;

public class AudioDeviceTests
{
    private static AudioClip Track(double seconds) => new("track", new float[(int)(seconds * AudioClip.DefaultSampleRate)]);

    [Fact]
    public void The_silent_device_moves_music_on_by_the_time_that_passed()
    {
        // The lambda captures this variable, so changing it moves the device's clock.
        double now = 100.0;
        var mixer = new AudioMixer();
        using var device = new SilentAudioDevice(() => now);
        device.Start(mixer);
        var music = mixer.PlayMusic(Track(60));

        now += 0.25;
        device.Update();
        now += 1.5;
        device.Update();
        // No time has passed since the call before, so this one must add nothing: 0.25 + 1.5 =
        // 1.75.
        device.Update();

        Assert.False(device.IsReal);
        Assert.Equal(1.75, music.Position, 6);
    }

    [Fact]
    public void With_no_real_device_the_chooser_runs_silent_and_says_so_at_most_once()
    {
        var lines = new List<string>();
        // Held in a variable so that the same delegate is passed to AddSink and RemoveSink.
        Action<LogLevel, string> sink = (_, m) => { lock (lines) lines.Add(m); };
        Log.AddSink(sink);
        try
        {
            // The opener may return null, throw, or not be given; each case must end in the silent
            // device with no exception reaching the caller.
            var none = AudioDeviceFactory.Create(() => null);
            var broken = AudioDeviceFactory.Create(() => throw new DllNotFoundException("libsound.so"));
            var unasked = AudioDeviceFactory.Create(null);

            Assert.IsType<SilentAudioDevice>(none);
            Assert.IsType<SilentAudioDevice>(broken);
            Assert.IsType<SilentAudioDevice>(unasked);
        }
        finally
        {
            Log.RemoveSink(sink);
        }
        // Zero lines pass as well as one, so the result doesn't depend on whether an earlier
        // Create in the process already gave the notice.
        lock (lines) Assert.True(lines.Count(l => l.Contains("running silent")) <= 1, string.Join("\n", lines));
    }

    [Fact]
    public void The_chooser_keeps_a_real_device_that_opened()
    {
        // The silent device stands for an opened one here: the factory must hand back the very
        // object the opener returned.
        var real = new SilentAudioDevice();
        Assert.Same(real, AudioDeviceFactory.Create(() => real));
    }

    [Fact]
    public void A_headless_world_moves_its_music_by_the_seconds_it_steps()
    {
        var host = new HeadlessHost();
        var audio = host.World.GetSystem<AudioSystem>();
        var music = audio.Mixer.PlayMusic(Track(30));
        var blip = audio.Mixer.Play(new AudioClip("blip", new float[4410]));

        // Sixty steps make one second, far longer than the 4410-frame blip, so its voice must have
        // been freed.
        host.Step(60);

        Assert.False(audio.Device.IsReal);
        Assert.Equal(1.0, music.Position, 3);
        Assert.False(blip.IsValid);
    }
}
