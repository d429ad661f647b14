/*
 * Pins down how the synthesizer, the step sequencer and the note-name parser behave. Most sound
 * tests render a short buffer and measure it, using RMS for loudness and zero crossings for pitch,
 * so they need no stored audio. Sequencer tests place notes on steps and check where they land in
 * the rendered loop, including the wrap from its end to its start. Tests build their own synths
 * and songs and share no state, so they can run in any order.
 */
using TavroParty.Engine.Audio;

namespace TavroParty.Engine.Tests.Audio;

public class SynthTests
{
    private const int Rate = AudioClip.DefaultSampleRate;

    /// <summary>
    /// Two bars of 16 steps with drums, bass and pad together. The pad's two notes of 16 steps each
    /// fill the same 32 steps as the patterns.
    /// </summary>
    private static MusicSequence SmallSong()
    {
        var song = new MusicSequence(tempo: 120, bars: 2);
        song.AddTrack(Instrument.Kick).AddPattern("x . . . x . . . x . . . x . . . | x . . . x . . . x . . . x . x .", hitMidi: 36);
        song.AddTrack(Instrument.HiHat).AddPattern(". . x . . . x . . . x . . . x . | . . x . . . x . . . x . . . x x", hitMidi: 80);
        song.AddTrack(Instrument.Bass).AddPattern("C2 - - . G2 - . . A2 - - . F2 - . . | C2 - - . G2 - . . F2 - - - G2 - - -");
        song.AddTrack(Instrument.Pad).Add(0, "E4", 16).Add(16, "D4", 16);
        return song;
    }

    /// <summary>
    /// Counts changes of sign, with zero taken as positive. A sine changes sign twice per cycle, so
    /// the count is about 2 × frequency × seconds.
    /// </summary>
    private static int ZeroCrossings(ReadOnlySpan<float> s)
    {
        int n = 0;
        for (int i = 1; i < s.Length; i++) if ((s[i - 1] < 0) != (s[i] < 0)) n++;
        return n;
    }

    private static double Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (float x in s) sum += x * x;
        return Math.Sqrt(sum / Math.Max(1, s.Length));
    }

    [Fact]
    public void The_same_seed_renders_the_same_samples_and_another_seed_other_noise()
    {
        float[] Render(int seed)
        {
            // A new synth for each render restarts the noise from the seed; reusing one could let
            // the first render affect the second.
            var synth = new Synth(seed);
            return Synth.Concat(synth.Note(Instrument.Snare, 200, 0.1), synth.RenderLoop(SmallSong()));
        }

        Assert.Equal(Render(7), Render(7));
        Assert.NotEqual(Render(7), Render(8));
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Noise)]
    public void A_note_starts_and_ends_at_silence_so_it_never_clicks(Waveform waveform)
    {
        // A zero attack and release are asked for on purpose: the synth must still soften the edges.
        var hard = new Instrument { Waveform = waveform, Envelope = new Envelope(0f, 0f, 1f, 0f), Chorus = 7f, LowPassHz = 5000f, Resonance = 0.6f };
        var note = new Synth(3).Note(hard, 880, 0.2);

        // Exact zeros at both ends matter because a buffer that begins or stops at another level
        // makes an audible step.
        Assert.Equal(0f, note[0]);
        Assert.Equal(0f, note[^1]);
        // The softened edge lasts 2 ms (88 frames): the level may climb no faster than that.
        for (int i = 1; i < 40; i++) Assert.True(MathF.Abs(note[i]) < 0.02f * i + 0.001f, $"sample {i} jumps to {note[i]}");
        // Walks backwards from the last sample, k = 0, and holds the final 20 samples under 0.1.
        for (int k = 0; k < 20; k++) Assert.True(MathF.Abs(note[^(k + 1)]) < 0.1f, $"sample {k} from the end is {note[^(k + 1)]}");
        Assert.True(Rms(note) > 0.1, "the note itself is audible");
    }

    /// <summary>
    /// With the gate at 1 s, the level climbs to 1 at 0.02 s, decays to 0.6 by 0.12 s, holds, and
    /// is gone at 1.1 s. Halfway through the release it is 0.15, a quarter of 0.6 and not a half,
    /// so the release falls along a curve. A linear one would fail this row.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0f)]
    [InlineData(0.01, 0.5f)]
    [InlineData(0.02, 1f)]
    [InlineData(0.5, 0.6f)]
    [InlineData(1.0, 0.6f)]
    [InlineData(1.05, 0.15f)]
    [InlineData(1.1, 0f)]
    [InlineData(5.0, 0f)]
    public void The_envelope_rises_decays_holds_and_releases(double t, float expected)
    {
        var env = new Envelope(Attack: 0.02f, Decay: 0.1f, Sustain: 0.6f, Release: 0.1f);
        Assert.Equal(expected, env.Level(t, gateSeconds: 1.0), 3);
    }

    [Fact]
    public void A_key_released_during_the_attack_fades_from_where_it_got_to()
    {
        var env = new Envelope(Attack: 0.1f, Decay: 0.1f, Sustain: 1f, Release: 0.1f);
        // The gate closes halfway through the attack, at level 0.5. The release must start from
        // there, since starting from the sustain level of 1 would make the sound jump up. It ends
        // 0.1 s later, at 0.15 s.
        Assert.Equal(0.5f, env.Level(0.05, gateSeconds: 0.05), 3);
        Assert.True(env.Level(0.06, gateSeconds: 0.05) < 0.5f);
        Assert.Equal(0f, env.Level(0.15, gateSeconds: 0.05), 6);
    }

    /// <summary>
    /// For example 3 bars of 4 beats at tempo 100 last 3 × 4 × 60 / 100 = 7.2 s. The last row, 3840
    /// / 137 s, does not fall on a whole frame, so the clip length is rounded to the nearest one.
    /// </summary>
    [Theory]
    [InlineData(120f, 4, 4, 8.0)]
    [InlineData(100f, 3, 4, 7.2)]
    [InlineData(90f, 2, 3, 4.0)]
    [InlineData(137f, 16, 4, 16 * 4 * 60.0 / 137)]
    public void A_loop_lasts_exactly_bars_times_beats_times_sixty_over_tempo(float tempo, int bars, int beats, double seconds)
    {
        var song = new MusicSequence(tempo, bars, beats);
        song.AddTrack(Instrument.Pluck).Add(0, "C4", 2);

        var clip = new Synth().RenderLoopClip("loop", song);

        Assert.Equal((int)Math.Round(seconds * Rate), clip.FrameCount);
        Assert.Equal(seconds, clip.LengthSeconds, 4);
    }

    [Fact]
    public void A_note_ringing_past_the_loop_end_continues_at_the_loop_start()
    {
        var song = new MusicSequence(tempo: 120, bars: 1);
        // One bar at tempo 120 lasts 2 s in 16 steps of 0.125 s. Step 15 therefore ends exactly at
        // the loop's end, and its 0.3 s release has to land in the first 0.3 s of the buffer.
        var last = song.TotalSteps - 1;
        song.AddTrack(Instrument.Sine with { Envelope = new Envelope(0.005f, 0f, 1f, 0.3f) }).Add(last, "A4", 1);

        var loop = new Synth().RenderLoop(song);

        Assert.True(Rms(loop.AsSpan(0, Rate / 20)) > 0.05, "the release tail wrapped to the start");
        // Silence is demanded from 0.5 s to 1 s, after the wrapped tail has died and long before
        // the note begins at 1.875 s.
        Assert.Equal(0.0, Rms(loop.AsSpan(Rate / 2, Rate / 2)));
    }

    [Fact]
    public void Notes_start_on_their_step()
    {
        var song = new MusicSequence(tempo: 120, bars: 1, stepsPerBeat: 4);
        song.AddTrack(Instrument.Sine).Add(4, "A4", 1);

        var loop = new Synth().RenderLoop(song);
        // At four steps per beat, step 4 is the second beat, and a beat at tempo 120 lasts 0.5 s.
        int stepFour = (int)(0.5 * Rate);

        Assert.All(loop[..stepFour], s => Assert.Equal(0f, s));
        Assert.True(Rms(loop.AsSpan(stepFour, Rate / 20)) > 0.05);
    }

    [Fact]
    public void A_note_outside_the_loop_is_refused_with_its_step()
    {
        var song = new MusicSequence(tempo: 120, bars: 1);
        // One bar holds steps 0 to 15, so 16 is the first step outside it. Add accepts the note,
        // and the refusal comes when the loop is rendered.
        song.AddTrack(Instrument.Sine).Add(16, 60);

        var e = Assert.Throws<ArgumentException>(() => new Synth().RenderLoop(song));
        Assert.Contains("step 16", e.Message);
    }

    [Theory]
    [InlineData(220.0)]
    [InlineData(440.0)]
    [InlineData(1000.0)]
    public void A_note_sounds_at_its_frequency(double hz)
    {
        var note = new Synth().Note(Instrument.Sine with { Envelope = new Envelope(0.01f, 0f, 1f, 0.01f) }, hz, 1.0);
        // Counting starts 0.1 s in, past the attack, and runs for half a second, over which the
        // number of crossings equals the frequency: 440 Hz gives about 440.
        int crossings = ZeroCrossings(note.AsSpan(Rate / 10, Rate / 2));
        Assert.InRange(crossings, hz - 2, hz + 2);
    }

    [Fact]
    public void A_glide_ends_on_its_target_pitch()
    {
        var flat = Instrument.Sine with { Envelope = new Envelope(0.005f, 0f, 1f, 0.01f) };
        var up = new Synth().Glide(flat, 200, 800, 1.0);

        // Two crossings per cycle over 50 ms give about 2 × 207 × 0.05 = 20.7 here and 2 × 773 ×
        // 0.05 = 77.3 in the late window.
        int early = ZeroCrossings(up.AsSpan(0, Rate / 20));
        int late = ZeroCrossings(up.AsSpan(Rate - Rate / 20, Rate / 20));

        // Mean pitch over each 50 ms window of an even-in-semitones glide: about 207 Hz and 773 Hz.
        Assert.InRange(early, 19, 23);
        Assert.InRange(late, 75, 80);
    }

    [Theory]
    [InlineData(true, 100.0, 600f, true)]
    [InlineData(true, 8000.0, 600f, false)]
    [InlineData(false, 8000.0, 2000f, true)]
    [InlineData(false, 100.0, 2000f, false)]
    public void Filters_keep_tones_on_their_open_side_and_remove_the_rest(bool lowPass, double toneHz, float cutoffHz, bool kept)
    {
        var synth = new Synth();
        var tone = synth.Note(Instrument.Sine with { Envelope = new Envelope(0.01f, 0f, 1f, 0.01f) }, toneHz, 0.5);
        // Measured before filtering, because the filters change the tone in place. Both
        // measurements leave out the first 0.1 s, where the note is still rising and the filter
        // settling.
        double before = Rms(tone.AsSpan(Rate / 10));

        if (lowPass) synth.LowPass(tone, cutoffHz);
        else synth.HighPass(tone, cutoffHz);
        double ratio = Rms(tone.AsSpan(Rate / 10)) / before;

        // A removed tone must keep less than 2% of its level, a drop of about 34 dB, while a kept
        // one may lose up to 15%.
        if (kept) Assert.InRange(ratio, 0.85, 1.05);
        else Assert.True(ratio < 0.02, $"{toneHz} Hz kept {ratio:P1} through the filter");
    }

    [Fact]
    public void Normalising_lifts_the_loudest_sample_to_the_peak_and_leaves_silence_alone()
    {
        // The loudest sample is the negative one, so the peak has to be found by magnitude.
        // Scaling -0.2 to the peak takes 0.1 to half the peak.
        var quiet = new[] { 0f, 0.1f, -0.2f, 0.05f };
        Synth.Normalize(quiet);
        Assert.Equal(Synth.DefaultPeak, MathF.Abs(quiet[2]), 6);
        Assert.Equal(Synth.DefaultPeak / 2, quiet[1], 6);

        // Silence has a peak of zero, and a gain worked out by dividing by it would not be a
        // finite number.
        var silence = new float[4];
        Synth.Normalize(silence);
        Assert.All(silence, s => Assert.Equal(0f, s));
    }

    [Fact]
    public void Mix_concat_and_mix_into_line_buffers_up_as_asked()
    {
        var synth = new Synth();
        var a = new[] { 1f, 1f };
        var b = new[] { 0.5f, 0.5f, 0.5f };

        // Concat joins the buffers end to end, while Mix adds them sample by sample and takes the
        // length of the longer one.
        Assert.Equal(new[] { 1f, 1f, 0.5f, 0.5f, 0.5f }, Synth.Concat(a, b));
        Assert.Equal(new[] { 1.5f, 1.5f, 0.5f }, Synth.Mix(a, b));

        var target = new float[Rate];
        // The buffer is one second long, so 0.5 s is frame Rate / 2. There 0.5 × gain 2 gives 1,
        // and the frame before it stays untouched.
        synth.MixInto(target, b, atSeconds: 0.5, gain: 2f);
        Assert.Equal(1f, target[Rate / 2]);
        Assert.Equal(0f, target[Rate / 2 - 1]);
        // This start is the very last frame: the first of the three samples fits, and the other
        // two fall past the end without an error.
        synth.MixInto(target, b, atSeconds: 1.0 - 1.0 / Rate);
        Assert.Equal(0.5f, target[^1]);
    }

    /// <summary>
    /// The number is 12 × (octave + 1) plus semitones above C, so Bb2 is 36 + 10 = 46. C-1 and G9
    /// are the two ends of the range, and plain digits are taken as the number itself.
    /// </summary>
    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("F#3", 54)]
    [InlineData("Bb2", 46)]
    [InlineData("C-1", 0)]
    [InlineData("G9", 127)]
    [InlineData("72", 72)]
    public void Note_names_map_to_midi_numbers(string name, int midi)
    {
        Assert.Equal(midi, NoteName.ToMidi(name));
    }

    /// <summary>
    /// The rows cover a letter that is no note, a missing octave, empty text, and two values just
    /// past the top: G#9 would be 128, as is the plain number.
    /// </summary>
    [Theory]
    [InlineData("H2")]
    [InlineData("C#")]
    [InlineData("")]
    [InlineData("G#9")]
    [InlineData("128")]
    public void Bad_note_names_are_refused_with_the_name(string name)
    {
        Assert.False(NoteName.TryToMidi(name, out _));
        var e = Assert.Throws<FormatException>(() => NoteName.ToMidi(name));
        Assert.Contains($"'{name}'", e.Message);
    }

    [Fact]
    public void A4_is_440_hz_and_an_octave_doubles_it()
    {
        Assert.Equal(440.0, NoteName.MidiToHz(69), 9);
        Assert.Equal(880.0, NoteName.ToHz("A5"), 9);
    }

    /// <summary>
    /// Counting from step 8, C4 is held by the dash for 2 steps, the dot rests on step 10, and E4
    /// falls on 11. The bar line takes no step, so x lands on 12 with the hit note 36, and 62 on
    /// 13.
    /// </summary>
    [Fact]
    public void A_pattern_places_holds_and_rests_notes_on_steps()
    {
        var track = new SequencerTrack(Instrument.Pluck);
        track.AddPattern("C4 - . E4 | x 62", startStep: 8, velocity: 0.5f, hitMidi: 36);

        Assert.Equal(new[]
        {
            new SequencerNote(8, 60, 2f, 0.5f),
            new SequencerNote(11, 64, 1f, 0.5f),
            new SequencerNote(12, 36, 1f, 0.5f),
            new SequencerNote(13, 62, 1f, 0.5f),
        }, track.Notes);
    }

    [Fact]
    public void A_pattern_that_holds_before_any_note_is_refused()
    {
        var track = new SequencerTrack(Instrument.Pluck);
        // The dash lengthens the note before it, and after an opening rest there is none to
        // lengthen.
        Assert.Throws<FormatException>(() => track.AddPattern(". - C4"));
    }
}
