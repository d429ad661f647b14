/*
 * Parses a note as a plain number or as letter, accidentals and octave; TryToMidi does the work
 * and returns false on bad text, which ToMidi turns into a FormatException that ToHz lets through.
 */
using System.Globalization;

namespace TavroParty.Engine.Audio;

/// <summary>Note names ("C4", "F#3", "Bb2") to MIDI numbers and MIDI numbers to Hz; C4 = 60, A4 = 69 = 440 Hz.</summary>
public static class NoteName
{
    private static readonly int[] letterSemitones = { 9, 11, 0, 2, 4, 5, 7 }; // A B C D E F G

    public static int ToMidi(string name)
    {
        if (TryToMidi(name, out int midi)) return midi;
        throw new FormatException($"'{name}' is not a note name (like C4, F#3, Bb2) or a MIDI number 0…127.");
    }

    public static bool TryToMidi(string? name, out int midi)
    {
        midi = 0;
        if (string.IsNullOrWhiteSpace(name)) return false;
        string s = name.Trim();
        if (char.IsDigit(s[0]))
            return int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out midi) && midi <= 127;

        char letter = char.ToUpperInvariant(s[0]);
        if (letter < 'A' || letter > 'G') return false;
        int semitone = letterSemitones[letter - 'A'];
        int at = 1;
        // Accidentals stack, and only a lowercase b after the letter is a flat, so "bb2" reads as
        // B flat.
        while (at < s.Length && (s[at] == '#' || s[at] == 'b'))
        {
            semitone += s[at] == '#' ? 1 : -1;
            at++;
        }
        if (!int.TryParse(s.AsSpan(at), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int octave)) return false;
        // Bb2 gives (2 + 1) * 12 + 10 = 46. Accidentals may cross the octave (Cb4 is 59), so the
        // range is checked only on the sum.
        int value = (octave + 1) * 12 + semitone;
        if (value < 0 || value > 127) return false;
        midi = value;
        return true;
    }

    public static double MidiToHz(double midi) => 440.0 * Math.Pow(2.0, (midi - 69.0) / 12.0);

    public static double ToHz(string name) => MidiToHz(ToMidi(name));
}
