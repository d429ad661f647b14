/*
 * Plays a synthesized tone through the real audio device into a private PulseAudio sink and judges
 * the sound by its recording. The order matters: the daemon starts, native clients are pointed at
 * it, the device opens, silence is recorded, and only then is the tone played. Missing tools, a
 * daemon that will not start or a library that cannot load skip the test, while a device that
 * fails to open beside a running sink fails it.
 */
using System.Diagnostics;
using TavroParty.Engine.Audio;
using TavroParty.Engine.Raylib.Audio;

namespace TavroParty.Engine.Tests.Audio;

public class RaylibAudioDeviceTests
{
    private static double Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (float x in s) sum += x * x;
        // An empty span gives 0 here, since dividing zero by zero would give NaN and make each
        // later comparison false.
        return s.Length == 0 ? 0 : Math.Sqrt(sum / s.Length);
    }

    /// <summary>The loudest stretch of the recording, in windows of 50 ms.</summary>
    private static (double rms, int loudWindows) Loudest(float[] recording)
    {
        // At 44100 samples per second 2205 samples are 50 ms. Windows do not overlap, and a
        // shorter remainder at the end is left out.
        const int window = 2205;
        double best = 0;
        int loud = 0;
        for (int at = 0; at + window <= recording.Length; at += window)
        {
            double r = Rms(recording.AsSpan(at, window));
            best = Math.Max(best, r);
            if (r > 0.05) loud++;
        }
        return (best, loud);
    }

    [Fact]
    public void A_synth_clip_played_through_the_sound_card_comes_out_of_the_speakers()
    {
        if (!PulseNullSink.ToolsInstalled(out string missing))
            Assert.Skip($"'{missing}' is not installed (apt-get install pulseaudio pulseaudio-utils); the sound card path cannot be checked here.");
        using var pulse = PulseNullSink.Start(out string failure);
        if (pulse == null) Assert.Skip("A private PulseAudio daemon would not start here: " + failure);
        // Has to precede TryCreate, because the library looks up its server when it opens the
        // device.
        pulse.DirectNativeClientsHere();

        RaylibAudioDevice? device;
        try
        {
            device = RaylibAudioDevice.TryCreate();
        }
        catch (DllNotFoundException e)
        {
            Assert.Skip("The sound card library cannot load on this machine: " + e.Message);
            return;
        }
        Assert.True(device != null, "the sound card did not open although a PulseAudio sink is running");
        // Using declarations are disposed in reverse order, so the recording goes first, then the
        // device, and the daemon they both talk to goes last.
        using var _ = device;
        var mixer = new AudioMixer();
        device.Start(mixer);
        Assert.True(device.IsReal);

        using var recording = pulse.Record();
        var clock = Stopwatch.StartNew();
        // Waits for 8820 samples, a fifth of a second of recording, so that the silence check has
        // something to measure and capture is known to run before the tone starts.
        while (recording.Count < 44100 / 5 && clock.Elapsed.TotalSeconds < 10)
        {
            device.Update();
            Thread.Sleep(10);
        }
        double before = Rms(recording.Snapshot());

        var synth = new Synth(11);
        var tone = synth.ToClip("test tone", synth.Note(Instrument.Lead with { Volume = 1f, LowPassHz = 0f }, "A4", 0.5));
        var voice = mixer.Play(tone, AudioBus.Effects, volume: 0.6f);
        // The tone's end on the mixer's frame count: frames already processed plus the clip's
        // length. FramesPlayed is compared with it below, with 4410 frames (0.1 s) added as the
        // tail.
        long endOfTone = mixer.FramesProcessed + tone.FrameCount;
        clock.Restart();
        // The sink's clock runs unevenly on a loaded machine: wait for the card to take the whole tone, then a little tail.
        while ((device.FramesPlayed < endOfTone + 4410 || voice.IsValid) && clock.Elapsed.TotalSeconds < 15)
        {
            device.Update();
            Thread.Sleep(10);
        }
        // What the card has taken still has to travel through the sink, its monitor and parecord,
        // so the recording gets another 400 ms to catch up.
        var settle = Stopwatch.StartNew();
        while (settle.Elapsed.TotalMilliseconds < 400)
        {
            device.Update();
            Thread.Sleep(10);
        }
        var (loudest, loudWindows) = Loudest(recording.Snapshot());

        Assert.False(voice.IsValid, $"the tone was still playing after {clock.Elapsed.TotalSeconds:0.0} s (card took {device.FramesPlayed} frames)");
        Assert.True(before < 0.001, $"the sink was not silent before playing (RMS {before})");
        Assert.True(loudest > 0.1, $"the recording stayed near silence (loudest 50 ms RMS {loudest}, {recording.Count} frames recorded)");
        // A 0.5 s tone covers about ten windows; asking for four leaves room for gaps and for
        // windows cut by its edges, yet rejects a mere click.
        Assert.True(loudWindows >= 4, $"only {loudWindows} loud 50 ms windows were recorded of a 0.5 s tone");
    }
}
