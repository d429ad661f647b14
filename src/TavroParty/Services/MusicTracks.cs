/*
 * Builds the game's background loops note by note as data for the sequencer. Build picks one
 * private method per track; that method creates a MusicSequence with a tempo and bar count, adds
 * one sequencer track per instrument, and fills them. Tunes are strings of one bar each, placed by
 * AddBars; harmony is a list of chord names, one entry per bar, which ForEachChord turns into
 * step, length, root and third for the bass and chord parts. Drum patterns go straight to the
 * sequencer, bar by bar. The only shared state is the read-only instruments, so builds do not
 * depend on one another.
 */
using TavroParty.Engine.Audio;

namespace TavroParty.Services;

/// <summary>
/// The four music loops, written for the step sequencer (16 steps a bar). Each has its own character:
/// the main menu a bright game-show theme in C, Food or Not Food a bouncy oom-pah polka in G, Floor Is
/// Lava a driving surf-rock chase in E minor, Risky River a flowing adventure in D with rippling
/// arpeggios. Every loop is whole bars long and the sequencer folds ringing tails back to the start, so
/// the loop point cannot be heard.
/// </summary>
public static class MusicTracks
{
    /// <summary>
    /// Step positions throughout are absolute, counted from the start of the loop, so bar n begins
    /// at n * 16. The written bars have 16 tokens and several rhythms use literal offsets within a
    /// bar, so another value here would make AddBars throw and would shift the accompaniment.
    /// </summary>
    private const int StepsPerBar = 16;

    /// <summary>
    /// Nothing is cached: every call composes a new sequence from the strings below. A Track value
    /// without its own case throws, so a new track needs both a builder and a line here.
    /// </summary>
    public static MusicSequence Build(Track track) => track switch
    {
        Track.MainMenu => MainMenu(),
        Track.FoodOrNotFood => FoodOrNotFood(),
        Track.FloorIsLava => FloorIsLava(),
        Track.RiskyRiver => RiskyRiver(),
        _ => throw new ArgumentOutOfRangeException(nameof(track), track, "No such music track."),
    };

    // ---- instruments -------------------------------------------------------------------------

    private static readonly Instrument Kick = Instrument.Kick with { Volume = 0.9f };
    /// <summary>
    /// The with expression copies the preset and leaves the original alone. The polka and the river
    /// copy this snare again with their own Volume, so the 0.45 here is heard only in the lava
    /// chase; in the same way the kick's 0.9 counts only for the main menu and the lava chase.
    /// </summary>
    private static readonly Instrument Snare = Instrument.Snare with { Volume = 0.45f };
    /// <summary>
    /// Made from the engine's snare preset, not from the Snare field above, so retuning that field
    /// leaves the clap as it is.
    /// </summary>
    private static readonly Instrument Clap = Instrument.Snare with { LowPassHz = 4500f, LowPassEndHz = 1800f, HighPassHz = 600f, Envelope = new(0.002f, 0.09f, 0f, 0.05f), Volume = 0.45f };
    private static readonly Instrument Hat = Instrument.HiHat with { Volume = 0.22f };
    private static readonly Instrument OpenHat = Instrument.HiHat with { Envelope = new(0.002f, 0.18f, 0f, 0.06f), Volume = 0.16f };
    private static readonly Instrument Shaker = Instrument.HiHat with { HighPassHz = 5000f, Envelope = new(0.01f, 0.05f, 0f, 0.03f), Volume = 0.14f };
    private static readonly Instrument Tom = new() { Waveform = Waveform.Sine, Envelope = new(0.002f, 0.2f, 0f, 0.05f), SweepSemitones = 9f, SweepSeconds = 0.06f, Volume = 0.7f };

    // ---- main menu: a bright game-show theme -------------------------------------------------

    private static MusicSequence MainMenu()
    {
        // A (8 bars) B (8 bars) A again with a bell doubling the tune: 24 bars at 128 bpm, 45 s.
        var seq = new MusicSequence(128f, 24);
        // One entry is one bar. "F G" puts two chords in the bar, eight steps each, while a single
        // name holds for all sixteen.
        string[] a = { "C", "Am", "F", "G", "C", "Am", "F G", "C" };
        string[] b = { "F", "G", "Em", "Am", "F", "G", "Dm G", "C" };
        // The position in this list is the bar number, so it must have as many entries as the
        // sequence has bars (8 + 8 + 8 = 24) and follow the same A, B, A order as the tune, or the
        // harmony drifts away from the melody.
        var chords = Join(a, b, a);

        var lead = seq.AddTrack(new Instrument
        {
            Waveform = Waveform.Square, PulseWidth = 0.3f, Envelope = new(0.008f, 0.12f, 0.65f, 0.1f), Chorus = 6f,
            VibratoRate = 5.5f, VibratoDepth = 0.12f, VibratoDelay = 0.2f, LowPassHz = 3600f, Volume = 0.42f,
        });
        string[] tuneA =
        {
            "E5 - G5 - C6 - - . B5 - A5 - G5 - - .",
            "A5 - - . E5 - - . A5 - C6 - B5 - A5 .",
            "F5 - A5 - C6 - - . D6 - C6 - A5 - - .",
            "G5 - - - - - . . D5 - G5 - B5 - D6 .",
            "E6 - - . D6 - C6 - G5 - - . E5 - G5 .",
            "A5 - - . C6 - - . E6 - D6 - C6 - A5 .",
            "F5 - A5 - C6 - A5 . G5 - B5 - D6 - B5 .",
            "C6 - - - - - - . . . G5 . C6 . . .",
        };
        string[] tuneB =
        {
            "A5 . A5 . C6 - A5 . F5 - - . A5 - C6 .",
            "B5 . B5 . D6 - B5 . G5 - - . B5 - D6 .",
            "E6 - - . D6 - B5 - G5 - B5 - E6 - - .",
            "C6 - - . B5 - A5 - E5 - A5 - C6 - - .",
            "F6 - - . E6 - D6 - C6 - - . A5 - C6 .",
            "D6 - - . C6 - B5 - G5 - - . B5 - D6 .",
            "E6 - D6 - C6 - D6 - E6 - G6 - - - - .",
            "G6 - - - - . E6 . D6 . C6 . B5 . G5 .",
        };
        AddBars(lead, 0, tuneA);
        AddBars(lead, 8, tuneB);
        // The same array can be laid down several times, because AddBars works on its own split
        // tokens and never changes the strings it is given.
        AddBars(lead, 16, tuneA);
        var bell = seq.AddTrack(Instrument.Bell with { Volume = 0.3f });
        // Doubles the lead only in the last eight bars. Twelve semitones is an octave: the opening
        // E5, MIDI 76, goes in as 88.
        AddBars(bell, 16, tuneA, transpose: 12);

        var bass = seq.AddTrack(Instrument.Bass with { Volume = 0.62f });
        bass.Gate = 0.75f;
        // The bass starts from MIDI 36 plus the pitch class, so roots lie between 36 (C) and 47
        // (B). An Am bar starts on 9 + 36 = 45.
        for (int bar = 0; bar < chords.Length; bar++)
            ForEachChord(chords[bar], bar, (step, length, root, _) => Bounce(bass, step, length, root + 36));

        var stabs = seq.AddTrack(Instrument.Pluck with { Volume = 0.32f });
        stabs.Gate = 0.5f;
        var pad = seq.AddTrack(Instrument.Pad with { Volume = 0.16f });
        for (int bar = 0; bar < chords.Length; bar++)
            ForEachChord(chords[bar], bar, (step, length, root, third) =>
            {
                // Starts two steps after each beat, so the stabs fall between the kicks: steps 2,
                // 6, 10 and 14 of a whole-bar chord, or 2 and 6 of a half-bar one. Counting from
                // the chord's own start keeps them off the beat in "F G" bars too.
                for (int off = 2; off < length; off += 4) Triad(stabs, step + off, 1, root + 60, third);
                Triad(pad, step, length, root + 48, third);
            });

        var drums = seq.AddTrack(Kick);
        var clap = seq.AddTrack(Clap);
        var hat = seq.AddTrack(Hat);
        var open = seq.AddTrack(OpenHat);
        for (int bar = 0; bar < 24; bar++)
        {
            // First step of this bar. The drum patterns below skip the length check in AddBars, so
            // keep them at sixteen tokens by hand when editing.
            int s = bar * StepsPerBar;
            drums.AddPattern("x . . . x . . . x . . . x . . x", s, hitMidi: 33);
            clap.AddPattern(". . . . x . . . . . . . x . . .", s);
            hat.AddPattern(". . x . . . x . . . x . . . x .", s, 0.9f);
            // Bars 7, 15 and 23 are the last of each eight-bar section, so the open hat marks the
            // turn into the next section and back to the top.
            if (bar % 8 == 7) open.AddPattern(". . . . . . . . . . . . . . x .", s);
        }
        return seq;
    }

    // ---- Food or Not Food: a hungry oom-pah polka --------------------------------------------

    private static MusicSequence FoodOrNotFood()
    {
        // 20 bars at 140 bpm, 34 s: an eight-bar tune twice, then a four-bar tag that swings back to the top.
        var seq = new MusicSequence(140f, 20);
        string[] verse = { "G", "G", "D", "D", "C", "G", "D", "G" };
        string[] tag = { "Em", "C", "D", "D" };
        // Verse, verse and tag give 8 + 8 + 4 = 20 bars, matching the two passes of the tune and
        // the tag tune laid down below.
        var chords = Join(verse, verse, tag);

        var lead = seq.AddTrack(new Instrument
        {
            Waveform = Waveform.Triangle, Envelope = new(0.003f, 0.16f, 0.35f, 0.08f), Chorus = 8f, Volume = 0.8f,
        });
        lead.Gate = 0.6f;
        string[] tune =
        {
            "G5 . B5 . D6 . B5 . G5 . . . D5 . . .",
            "E5 . G5 . B5 . G5 . D6 - - . . . . .",
            "F#5 . A5 . C6 . A5 . F#5 . . . D5 . . .",
            "E5 . F#5 . G5 . A5 . B5 . A5 . F#5 . D5 .",
            "E5 . G5 . C6 . E6 . D6 . C6 . B5 . A5 .",
            "B5 . D6 . G6 . D6 . B5 . G5 . D5 . G5 .",
            "A5 . . A5 B5 . A5 . F#5 . D5 . E5 . F#5 .",
            "G5 . . . D5 . . . G5 . . . . . . .",
        };
        string[] tagTune =
        {
            "E6 . D6 . B5 . G5 . E5 . G5 . B5 . . .",
            "C6 . B5 . A5 . G5 . E5 . G5 . C6 . . .",
            "D6 . . . A5 . . . F#5 . . . D5 . . .",
            "A5 . B5 . C6 . D6 . E6 . F#6 . G6 . D6 .",
        };
        AddBars(lead, 0, tune);
        AddBars(lead, 8, tune);
        AddBars(lead, 16, tagTune);
        // Second time round a xylophone answers an octave up.
        var xylo = seq.AddTrack(new Instrument { Waveform = Waveform.Sine, Envelope = new(0.002f, 0.18f, 0f, 0.08f), Volume = 0.35f });
        AddBars(xylo, 8, tune, transpose: 12);

        var tuba = seq.AddTrack(new Instrument
        {
            Waveform = Waveform.Square, PulseWidth = 0.45f, Envelope = new(0.01f, 0.15f, 0.5f, 0.06f), LowPassHz = 700f, LowPassEndHz = 300f, Volume = 0.7f,
        });
        tuba.Gate = 0.7f;
        var oomPah = seq.AddTrack(Instrument.Pluck with { Volume = 0.3f });
        oomPah.Gate = 0.45f;
        // A musette accordion holds the chords underneath, wheezing gently on the off-beats.
        var accordion = seq.AddTrack(new Instrument
        {
            Waveform = Waveform.Square, PulseWidth = 0.3f, Envelope = new(0.03f, 0.1f, 0.8f, 0.08f), Chorus = 14f, LowPassHz = 2200f,
            VibratoRate = 6f, VibratoDepth = 0.05f, Volume = 0.14f,
        });
        accordion.Gate = 0.85f;
        for (int bar = 0; bar < chords.Length; bar++)
            ForEachChord(chords[bar], bar, (step, length, root, third) =>
            {
                // Oom on the beats one and three (root, then fifth), pah on two and four.
                for (int beat = 0; beat < length / 4; beat++)
                {
                    // Four steps make a beat, so a whole-bar chord has beats 0 to 3. In a G bar
                    // (pitch class 7) the tuba plays 43 on step 0 and the fifth, 50, on step 8,
                    // with the plucked triad 67, 71, 74 on steps 4 and 12. A half-bar chord would
                    // have only beats 0 and 1, and so no fifth.
                    int at = step + beat * 4;
                    if (beat % 2 == 0) tuba.Add(at, root + 36 + (beat == 2 ? 7 : 0), 2);
                    else Triad(oomPah, at, 1, root + 60, third);
                    Triad(accordion, at + 2, 2, root + 55 - (root > 4 ? 12 : 0), third);
                }
            });

        var kick = seq.AddTrack(Kick with { Volume = 0.4f });
        var snare = seq.AddTrack(Snare with { Volume = 0.3f });
        var block = seq.AddTrack(new Instrument { Waveform = Waveform.Triangle, Envelope = new(0.001f, 0.03f, 0f, 0.02f), Volume = 0.25f });
        for (int bar = 0; bar < 20; bar++)
        {
            int s = bar * StepsPerBar;
            kick.AddPattern("x . . . . . . . x . . . . . . .", s, hitMidi: 35);
            // The last bar rolls the snare into the top of the loop.
            snare.AddPattern(bar == 19 ? ". . . . x . . . . . . . x x x x" : ". . . . x . . . . . . . x . . .", s, bar == 19 ? 0.9f : 1f);
            block.AddPattern(". . x . . . x x . . x . . . x .", s, 0.8f, hitMidi: 84);
        }
        return seq;
    }

    // ---- Floor Is Lava: a hot surf-rock chase ------------------------------------------------

    private static MusicSequence FloorIsLava()
    {
        // 24 bars at 150 bpm, 38.4 s. The F over E gives the scorching, Spanish-flavoured edge.
        var seq = new MusicSequence(150f, 24);
        string[] a = { "Em", "Em", "F", "Em", "Em", "Em", "D", "B" };
        string[] b = { "C", "D", "Em", "Em", "C", "D", "B", "B" };
        // The order follows the lead: riff A, riff A an octave down, then riff B, eight bars
        // apiece.
        var chords = Join(a, a, b);

        var lead = seq.AddTrack(new Instrument
        {
            Waveform = Waveform.Saw, Envelope = new(0.005f, 0.12f, 0.6f, 0.08f), Chorus = 10f, LowPassHz = 2800f, LowPassEndHz = 1600f,
            Resonance = 0.35f, VibratoRate = 6.5f, VibratoDepth = 0.2f, VibratoDelay = 0.15f, Volume = 0.36f,
        });
        lead.Gate = 0.8f;
        string[] riffA =
        {
            "E5 . E5 . G5 . B5 . E6 - - - B5 . G5 .",
            "F#5 . G5 . A5 . B5 . G5 - - - E5 . . .",
            "F5 . A5 . C6 . A5 . F5 . E5 . F5 . A5 .",
            "G5 - - - F#5 - - - E5 - - - . . . .",
            "E6 . D6 . B5 . G5 . B5 . D6 . E6 . . .",
            "G6 . F#6 . E6 . D6 . B5 - - - . . . .",
            "D6 . C6 . A5 . F#5 . A5 . D6 . F#6 . . .",
            "D#6 - - - B5 - - - F#5 - - - D#5 - - .",
        };
        string[] riffB =
        {
            "E6 - - . C6 - - . G5 - - . C6 . E6 .",
            "F#6 - - . D6 - - . A5 - - . D6 . F#6 .",
            "G6 - - - F#6 - - - E6 - - - B5 - - -",
            "E6 . B5 . G5 . E5 . G5 . B5 . E6 . . .",
            "E6 - - . C6 - - . G5 - - . C6 . E6 .",
            "F#6 - - . D6 - - . A5 - - . D6 . F#6 .",
            "D#6 . F#6 . B6 - - - A6 . F#6 . D#6 . B5 .",
            "B5 - - - - - - - . . D#6 . F#6 . B6 .",
        };
        AddBars(lead, 0, riffA);
        // The repeat drops an octave to set it apart from the first pass: E5, MIDI 76, becomes 64.
        AddBars(lead, 8, riffA, transpose: -12);
        AddBars(lead, 16, riffB);

        // Surf bass: straight, driving eighths.
        var bass = seq.AddTrack(Instrument.Bass with { LowPassHz = 1800f, LowPassEndHz = 500f, Volume = 0.65f });
        bass.Gate = 0.7f;
        var organ = seq.AddTrack(new Instrument { Waveform = Waveform.Square, PulseWidth = 0.5f, Envelope = Envelope.Organ, Chorus = 12f, LowPassHz = 1500f, Volume = 0.12f });
        for (int bar = 0; bar < chords.Length; bar++)
            ForEachChord(chords[bar], bar, (step, length, root, third) =>
            {
                // A note every second step, with the fourth of each group of four jumping up an
                // octave. Over Em (pitch class 4) steps 0, 2 and 4 play 40 and step 6 plays 52,
                // and the same again from step 8.
                for (int e = 0; e < length; e += 2) bass.Add(step + e, root + 36 + (e % 8 == 6 ? 12 : 0), 2);
                Triad(organ, step, length, root + 52, third);
            });

        var kick = seq.AddTrack(Kick);
        var snare = seq.AddTrack(Snare);
        var hat = seq.AddTrack(Hat);
        var tom = seq.AddTrack(Tom);
        for (int bar = 0; bar < 24; bar++)
        {
            int s = bar * StepsPerBar;
            kick.AddPattern("x . . . . . x . x . . . . . . .", s, hitMidi: 33);
            snare.AddPattern(". . . . x . . . . . . . x . . .", s);
            hat.AddPattern("x . x . x . x . x . x . x . x .", s, 0.8f);
            // A tom roll into every fourth bar.
            if (bar % 4 == 3) tom.AddPattern(". . . . . . . . x . x . 45 . 43 .", s, hitMidi: 47);
        }
        return seq;
    }

    // ---- Risky River: a flowing adventure ----------------------------------------------------

    private static MusicSequence RiskyRiver()
    {
        // 16 bars at 112 bpm, 34.3 s: rippling sixteenth arpeggios like running water, a marimba tune over them.
        var seq = new MusicSequence(112f, 16);
        string[] verse = { "D", "Bm", "G", "A", "D", "Bm", "G A", "D" };
        var chords = Join(verse, verse);

        var ripple = seq.AddTrack(Instrument.Pluck with { Volume = 0.26f });
        ripple.Gate = 0.5f;
        var pad = seq.AddTrack(Instrument.Pad with { LowPassHz = 1400f, Volume = 0.2f });
        var bass = seq.AddTrack(new Instrument { Waveform = Waveform.Triangle, Envelope = new(0.01f, 0.3f, 0.6f, 0.1f), Volume = 0.8f });
        bass.Gate = 0.85f;
        // Semitones above the root: up through fifth, octave, third and fifth above the octave,
        // then back down. Its eight entries fill half a bar, so a whole-bar chord runs through it
        // twice and each half of "G A" exactly once.
        int[] rippleShape = { 0, 7, 12, 16, 19, 16, 12, 7 };
        for (int bar = 0; bar < chords.Length; bar++)
            ForEachChord(chords[bar], bar, (step, length, root, third) =>
            {
                for (int i = 0; i < length; i++)
                {
                    int interval = rippleShape[i % rippleShape.Length];
                    // The 16 in the shape stands for the third above the octave and has to follow
                    // the chord: 12 + 4 = 16 in a major chord, 12 + 3 = 15 in a minor one. Without
                    // this step Bm would ripple with a major third; with it the note is 71 + 15 =
                    // 86, a D.
                    if (interval == 16) interval = 12 + third;
                    // The first of every four steps gets 1 against 0.7 for the rest, which keeps
                    // the beat audible in an unbroken run of sixteenths.
                    ripple.Add(step + i, root + 60 + interval, 1, i % 4 == 0 ? 1f : 0.7f);
                }
                Triad(pad, step, length, root + 48, third);
                bass.Add(step, root + 36, length >= 8 ? 6 : 3);
                if (length >= 8) bass.Add(step + 10, root + 43, 4, 0.8f);
            });

        var marimba = seq.AddTrack(new Instrument { Waveform = Waveform.Sine, Envelope = new(0.002f, 0.35f, 0.1f, 0.15f), Chorus = 3f, Volume = 0.55f });
        string[] tune =
        {
            "F#5 - - - A5 - - . D6 - - - C#6 - B5 -",
            "D5 - - - F#5 - - . B5 - - - A5 - F#5 -",
            "G5 - - . B5 - - . D6 - - . E6 - D6 -",
            "C#6 - - - - - - . A5 - - - E5 - - -",
            "F#5 - - - A5 - - . D6 - - - F#6 - E6 -",
            "D6 - - . B5 - - . F#5 - - . B5 - D6 -",
            "E6 - D6 - B5 - G5 - A5 - C#6 - E6 - G6 -",
            "F#6 - - - - - - - E6 - D6 - A5 - - -",
        };
        AddBars(marimba, 0, tune);
        var flute = seq.AddTrack(new Instrument
        {
            Waveform = Waveform.Sine, Envelope = new(0.06f, 0.2f, 0.8f, 0.2f), VibratoRate = 5f, VibratoDepth = 0.15f, VibratoDelay = 0.25f, Volume = 0.4f,
        });
        // The marimba has no bars after the first eight, so here the flute takes the tune over, an
        // octave higher, rather than doubling it.
        AddBars(flute, 8, tune, transpose: 12);

        var kick = seq.AddTrack(Kick with { Volume = 0.65f });
        var rim = seq.AddTrack(Snare with { Volume = 0.25f, LowPassHz = 8000f, LowPassEndHz = 5000f, HighPassHz = 900f });
        var shaker = seq.AddTrack(Shaker);
        for (int bar = 0; bar < 16; bar++)
        {
            int s = bar * StepsPerBar;
            kick.AddPattern("x . . . . . . x . . x . . . . .", s, hitMidi: 33);
            rim.AddPattern(". . . . x . . . . . . . x . . .", s);
            shaker.AddPattern("x . x x x . x x x . x x x . x x", s, 0.7f);
        }
        return seq;
    }

    // ---- writing helpers ---------------------------------------------------------------------

    private static string[] Join(params string[][] parts)
    {
        var all = new List<string>();
        foreach (var p in parts) all.AddRange(p);
        return all.ToArray();
    }

    /// <summary>Adds one pattern per bar from the given bar on, each exactly one bar of steps, moved by transpose semitones.</summary>
    private static void AddBars(SequencerTrack track, int firstBar, string[] bars, int transpose = 0)
    {
        for (int i = 0; i < bars.Length; i++)
        {
            // The split makes a fresh token array, so the transposing below cannot leak into later
            // uses of the same bar. Extra spaces between tokens do no harm.
            var tokens = bars[i].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // Each bar is placed at its own start step, so a miscounted one would leave a gap or
            // run into the next bar instead of failing visibly. The bar number in the message
            // counts from zero within the whole loop.
            if (tokens.Length != StepsPerBar)
                throw new FormatException($"Bar {firstBar + i} '{bars[i]}' has {tokens.Length} steps instead of {StepsPerBar}.");
            // Only notes move; "-" and "." carry no pitch and pass through. Moved notes are
            // written back as MIDI numbers, not names, in the invariant culture so that the
            // pattern text does not vary with the player's locale.
            if (transpose != 0)
                for (int t = 0; t < tokens.Length; t++)
                    if (tokens[t] != "-" && tokens[t] != ".")
                        tokens[t] = (NoteName.ToMidi(tokens[t]) + transpose).ToString(System.Globalization.CultureInfo.InvariantCulture);
            track.AddPattern(string.Join(' ', tokens), (firstBar + i) * StepsPerBar);
        }
    }

    /// <summary>
    /// Calls back once per chord of a bar ("C", "Am", "F G" = two chords of half a bar) with its first step,
    /// length in steps, root as a pitch class (C = 0) and third (4 major, 3 minor).
    /// </summary>
    private static void ForEachChord(string bar, int barIndex, Action<int, int, int, int> each)
    {
        var names = bar.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // The bar is shared out equally by whole-number division, so use a count that divides 16.
        // Three names would get 5 steps each and leave the last step without a chord, and a bar
        // with no name would divide by zero.
        int length = StepsPerBar / names.Length;
        for (int i = 0; i < names.Length; i++)
        {
            string name = names[i];
            // A trailing "m" is the only chord suffix understood; whatever else the name holds
            // goes to the note parser as part of the root.
            bool minor = name.Length > 1 && name[^1] == 'm';
            string root = minor ? name[..^1] : name;
            // Octave 0 starts at MIDI 12, so taking 12 off leaves the bare pitch class: "Em"
            // becomes "E0", 16, then 4. Callers add their own register, such as 36 for a bass.
            int pitchClass = NoteName.ToMidi(root + "0") - 12;
            // For "F G" in bar 6 the calls are (96, 8, 5, 4) and (104, 8, 7, 4).
            each(barIndex * StepsPerBar + i * length, length, pitchClass, minor ? 3 : 4);
        }
    }

    /// <summary>
    /// Sounds three notes on the same step. The fifth is fixed at 7 semitones, so third alone
    /// decides between major (4) and minor (3).
    /// </summary>
    private static void Triad(SequencerTrack track, int step, float length, int rootMidi, int third)
    {
        // The root gets 0.9 against 0.8 for the other two, so it leads the chord slightly.
        track.Add(step, rootMidi, length, 0.9f);
        track.Add(step, rootMidi + third, length, 0.8f);
        track.Add(step, rootMidi + 7, length, 0.8f);
    }

    /// <summary>A bouncing bass: root, octave and fifth across the chord.</summary>
    private static void Bounce(SequencerTrack bass, int step, int length, int rootMidi)
    {
        // One entry per beat, chosen by the beat's number within the chord. A whole bar of C from
        // 36 plays 36, 48, 43, 48; a half-bar chord ends after two beats and never reaches the
        // fifth.
        int[] offsets = { 0, 12, 7, 12 };
        for (int i = 0; i * 4 < length; i++)
        {
            bass.Add(step + i * 4, rootMidi + offsets[i % offsets.Length], 2, i == 0 ? 1f : 0.8f);
            // Every second beat adds a short, softer octave on its last step, 7 and 15 in a whole
            // bar, as a pick-up into the beat that follows.
            if (i % 2 == 1) bass.Add(step + i * 4 + 3, rootMidi + 12, 1, 0.6f);
        }
    }
}
