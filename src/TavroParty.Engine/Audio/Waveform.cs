/*
 * Selects the oscillator formula in Synth, where Noise takes the default case.
 */
namespace TavroParty.Engine.Audio;

public enum Waveform
{
    Sine,
    Square,
    Saw,
    Triangle,
    Noise,
}
