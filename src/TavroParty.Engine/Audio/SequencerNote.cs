namespace TavroParty.Engine.Audio;

/// <summary>One note of a sequencer track: starting step, MIDI pitch, length in steps, velocity 0…1.</summary>
public readonly record struct SequencerNote(int Step, int Midi, float LengthSteps, float Velocity = 1f);
