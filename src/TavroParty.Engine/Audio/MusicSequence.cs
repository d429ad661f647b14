namespace TavroParty.Engine.Audio;

/// <summary>
/// A loop of music on a step grid: tempo in beats per minute, whole bars, beats per bar and steps per
/// beat. Rendered by <see cref="Synth.RenderLoop"/> into a clip exactly bars × beats × 60 / tempo long.
/// </summary>
public sealed class MusicSequence
{
    private readonly List<SequencerTrack> tracks = new();

    public MusicSequence(float tempo, int bars, int beatsPerBar = 4, int stepsPerBeat = 4)
    {
        if (!(tempo >= 20f && tempo <= 400f)) throw new ArgumentOutOfRangeException(nameof(tempo), tempo, "Tempo must be 20…400 beats per minute.");
        if (bars < 1) throw new ArgumentOutOfRangeException(nameof(bars), bars, "A loop has at least one bar.");
        if (beatsPerBar < 1) throw new ArgumentOutOfRangeException(nameof(beatsPerBar), beatsPerBar, "A bar has at least one beat.");
        if (stepsPerBeat < 1) throw new ArgumentOutOfRangeException(nameof(stepsPerBeat), stepsPerBeat, "A beat has at least one step.");
        Tempo = tempo;
        Bars = bars;
        BeatsPerBar = beatsPerBar;
        StepsPerBeat = stepsPerBeat;
    }

    public float Tempo { get; }
    public int Bars { get; }
    public int BeatsPerBar { get; }
    public int StepsPerBeat { get; }
    public int TotalSteps => Bars * BeatsPerBar * StepsPerBeat;
    public int StepsPerBar => BeatsPerBar * StepsPerBeat;
    public double StepSeconds => 60.0 / Tempo / StepsPerBeat;
    public double LengthSeconds => Bars * BeatsPerBar * 60.0 / Tempo;
    public IReadOnlyList<SequencerTrack> Tracks => tracks;

    public SequencerTrack AddTrack(Instrument instrument, float volume = 1f)
    {
        var track = new SequencerTrack(instrument, volume);
        tracks.Add(track);
        return track;
    }

    public int LengthFrames(int sampleRate) => (int)Math.Round(LengthSeconds * sampleRate);
}
