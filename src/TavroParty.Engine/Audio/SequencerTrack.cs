namespace TavroParty.Engine.Audio;

/// <summary>One instrument's line in a <see cref="MusicSequence"/>: notes placed on the step grid.</summary>
public sealed class SequencerTrack
{
    private readonly List<SequencerNote> notes = new();

    public SequencerTrack(Instrument instrument, float volume = 1f)
    {
        Instrument = instrument ?? throw new ArgumentNullException(nameof(instrument));
        Volume = volume;
    }

    public Instrument Instrument { get; }
    public float Volume { get; set; }
    /// <summary>Fraction of each note's length the key is held (the rest of the step is release); below 1 separates repeated notes.</summary>
    public float Gate { get; set; } = 0.9f;
    public IReadOnlyList<SequencerNote> Notes => notes;

    public SequencerTrack Add(int step, int midi, float lengthSteps = 1f, float velocity = 1f)
    {
        if (step < 0) throw new ArgumentOutOfRangeException(nameof(step), step, "A note cannot start before step 0.");
        if (midi < 0 || midi > 127) throw new ArgumentOutOfRangeException(nameof(midi), midi, "MIDI notes are 0…127.");
        if (!(lengthSteps > 0)) throw new ArgumentOutOfRangeException(nameof(lengthSteps), lengthSteps, "A note lasts more than zero steps.");
        notes.Add(new SequencerNote(step, midi, lengthSteps, Math.Clamp(velocity, 0f, 1f)));
        return this;
    }

    public SequencerTrack Add(int step, string note, float lengthSteps = 1f, float velocity = 1f) =>
        Add(step, NoteName.ToMidi(note), lengthSteps, velocity);

    /// <summary>
    /// Adds notes from a pattern of space-separated tokens, one per step from <paramref name="startStep"/>:
    /// a note name or MIDI number starts a note, "x" starts <paramref name="hitMidi"/>, "-" holds the
    /// previous note one step longer, "." is a rest, and "|" (a bar line) takes no step.
    /// </summary>
    public SequencerTrack AddPattern(string pattern, int startStep = 0, float velocity = 1f, int hitMidi = 60)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        int step = startStep;
        int open = -1;
        foreach (string token in pattern.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|") continue;
            if (token == "-")
            {
                if (open < 0) throw new FormatException($"Pattern '{pattern}' holds a note ('-') at step {step} before any note started.");
                var held = notes[open];
                notes[open] = held with { LengthSteps = held.LengthSteps + 1 };
            }
            else if (token == ".")
            {
                open = -1;
            }
            else
            {
                int midi = token == "x" || token == "X" ? hitMidi : NoteName.ToMidi(token);
                Add(step, midi, 1f, velocity);
                open = notes.Count - 1;
            }
            step++;
        }
        return this;
    }
}
