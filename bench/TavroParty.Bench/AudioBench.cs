/*
 * Prints a markdown list of audio costs: mixing one second of sound with 1 and with 16 voices, and
 * rendering a 16-bar loop. MixSecond builds its own mixer on every call, so no voices carry over
 * from one measurement to the next. Song builds the sequence once, outside the timed part, and
 * every timed render reads that same sequence. Samples are sorted and the middle one is reported.
 */
using System.Diagnostics;
using TavroParty.Engine.Audio;

namespace TavroParty.Bench;

/// <summary>
/// Mixing cost of one second of sound with 16 voices against a single-voice baseline in the same run,
/// in the block size a sound card asks for, and the time to render a 16-bar music loop.
/// </summary>
public static class AudioBench
{
    private const int Block = 1024;
    private const int Rate = AudioClip.DefaultSampleRate;

    public static void Run()
    {
        var synth = new Synth(3);
        var clip = synth.ToClip("bench tone", synth.Note(Instrument.Pad, 220, 2.0));

        // Both runs once untimed first, so neither is measured on code the JIT has not optimised yet.
        MixSecond(clip, 1);
        MixSecond(clip, 16);
        var (oneVoice, oneAlloc) = MixSecond(clip, 1);
        var (sixteen, sixteenAlloc) = MixSecond(clip, 16);

        var song = Song();
        var renders = new double[5];
        AudioClip? loop = null;
        for (int i = 0; i < renders.Length; i++)
        {
            var watch = Stopwatch.StartNew();
            // A new Synth for each render keeps synth state from passing between them. No render
            // goes untimed first; the median, index 2 of the five sorted times, keeps one slow
            // start out of the figure.
            loop = new Synth(7).RenderLoopClip("bench loop", song);
            renders[i] = watch.Elapsed.TotalMilliseconds;
        }
        Array.Sort(renders);

        Console.WriteLine("## Audio");
        Console.WriteLine();
        Console.WriteLine($"- mix 1 s stereo, 1 voice:   {oneVoice:0.000} ms ({1000 / oneVoice:0}× real time), {oneAlloc} bytes allocated");
        Console.WriteLine($"- mix 1 s stereo, 16 voices: {sixteen:0.000} ms ({1000 / sixteen:0}× real time), {sixteenAlloc} bytes allocated");
        Console.WriteLine($"- 16 voices / 1 voice: {sixteen / oneVoice:0.0}×");
        Console.WriteLine($"- render 16-bar loop ({song.Tempo} bpm, {song.Tracks.Count} tracks, {loop!.LengthSeconds:0.0} s of music): {renders[renders.Length / 2]:0} ms median of {renders.Length}");
    }

    /// <summary>Median milliseconds to mix one second in device-sized blocks, and bytes allocated while mixing.</summary>
    private static (double ms, long allocated) MixSecond(AudioClip clip, int voices)
    {
        var mixer = new AudioMixer(maxVoices: 32);
        // Voices loop so that they keep sounding through the warm-up and the timed blocks. The
        // fourth argument is 1 for voice 0, then rises from 0.80 for voice 1 to 1.50 for voice 15.
        for (int v = 0; v < voices; v++)
            mixer.Play(clip, (AudioBus)(v % 3), 0.05f, v == 0 ? 1f : 0.75f + v * 0.05f, loop: true, pan: v % 2 == 0 ? -0.3f : 0.3f);
        var buffer = new float[Block * mixer.Channels];
        // Rounds up so that the blocks cover at least one second: a rate of 44100 would give 44
        // blocks, or 45056 frames.
        int blocks = (Rate + Block - 1) / Block;
        for (int i = 0; i < 40 * blocks; i++) mixer.Mix(buffer, Block);

        var times = new double[31];
        long allocated = 0;
        for (int r = 0; r < times.Length; r++)
        {
            // The counter covers this thread alone, and both of its reads lie outside the timed
            // span. The sum runs over all 31 repeats.
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < blocks; i++) mixer.Mix(buffer, Block);
            times[r] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Array.Sort(times);
        return (times[times.Length / 2], allocated);
    }

    private static MusicSequence Song()
    {
        var song = new MusicSequence(tempo: 120, bars: 16);
        string[] bass = { "C2", "A1", "F1", "G1" };
        string[][] chords = { new[] { "E4", "G4", "C5" }, new[] { "E4", "A4", "C5" }, new[] { "F4", "A4", "C5" }, new[] { "D4", "G4", "B4" } };
        var kick = song.AddTrack(Instrument.Kick);
        var snare = song.AddTrack(Instrument.Snare);
        var hat = song.AddTrack(Instrument.HiHat);
        var bassTrack = song.AddTrack(Instrument.Bass);
        var pad = song.AddTrack(Instrument.Pad, 0.6f);
        var lead = song.AddTrack(Instrument.Lead, 0.8f);
        for (int bar = 0; bar < song.Bars; bar++)
        {
            int at = bar * song.StepsPerBar;
            kick.AddPattern("x . . . . . x . x . . . . . . .", at, hitMidi: 36);
            snare.AddPattern(". . . . x . . . . . . . x . . .", at, hitMidi: 50);
            hat.AddPattern("x . x . x . x . x . x . x . x x", at, 0.7f, hitMidi: 90);
            // Root and chord share the index bar % 4, so the four-bar progression plays four times
            // in 16 bars. Each pattern string holds 16 tokens, as long as the pad's notes.
            string root = bass[bar % 4];
            bassTrack.AddPattern($"{root} - . {root} . . {root} - {root} - . . {root} . {root} .", at);
            foreach (string note in chords[bar % 4]) pad.Add(at, note, 16, 0.7f);
            lead.AddPattern(bar % 2 == 0 ? "C5 - E5 . G5 - E5 . D5 - - . C5 . . ." : "A4 - C5 . E5 - D5 . C5 - - - . . . .", at);
        }
        return song;
    }
}
