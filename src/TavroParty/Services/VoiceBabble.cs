using TavroParty.Engine.Audio;

namespace TavroParty.Services;

/// <summary>
/// The host's voice when a recorded line is missing: a cheerful pitched babble with one syllable per
/// vowel group of the words, a pause between words, and a tune that rises for a question and leaps up
/// and down for an exclamation, so the line is still heard in Tavro's manner.
/// </summary>
public static class VoiceBabble
{
    public const int SampleRate = 22050;
    private const double SyllableSeconds = 0.12;
    private const double WordGapSeconds = 0.045;
    private const int MaxSyllables = 14;
    private const double BaseHz = 185;

    public static AudioClip Render(string name, string words)
    {
        ArgumentNullException.ThrowIfNull(words);
        var synth = new Synth(StableHash.Of(name), SampleRate);
        var random = new Random(StableHash.Of(name));
        var syllables = Syllables(words);
        bool question = words.TrimEnd().EndsWith('?');
        bool exclaim = words.TrimEnd().EndsWith('!');

        double total = 0.05;
        foreach (var (_, wordEnd) in syllables) total += SyllableSeconds + (wordEnd ? WordGapSeconds : 0);
        var buffer = new float[(int)Math.Ceiling((total + 0.25) * SampleRate)];

        double at = 0.02;
        for (int i = 0; i < syllables.Count; i++)
        {
            bool last = i == syllables.Count - 1;
            double semitones = random.Next(-3, 4) + (i == 0 ? 2 : 0);
            double endSemitones = semitones + random.Next(-2, 3);
            if (last && question) { semitones = 2; endSemitones = 9; }
            else if (last && exclaim) { semitones = 7; endSemitones = -1; }
            double from = BaseHz * Math.Pow(2, semitones / 12.0), to = BaseHz * Math.Pow(2, endSemitones / 12.0);
            // Each syllable gets its own vowel colour: where the brightness of the voice sits.
            float vowel = 800f + 250f * random.Next(0, 7);
            var voice = new Instrument
            {
                Waveform = Waveform.Saw, Envelope = new(0.012f, 0.05f, 0.75f, 0.04f), LowPassHz = vowel, LowPassEndHz = vowel * 0.7f,
                Resonance = 0.6f, VibratoRate = 6f, VibratoDepth = 0.2f, Volume = 0.8f,
            };
            double gate = SyllableSeconds * (last ? 1.6 : 0.8);
            synth.MixInto(buffer, synth.Glide(voice, from, to, gate), at);
            synth.MixInto(buffer, synth.Glide(voice with { Waveform = Waveform.Square, PulseWidth = 0.2f, LowPassHz = vowel * 2.2f, LowPassEndHz = vowel * 1.6f, Volume = 0.25f }, from * 2, to * 2, gate), at);
            at += SyllableSeconds + (syllables[i].wordEnd ? WordGapSeconds : 0);
        }
        return synth.ToClip(name, buffer);
    }

    /// <summary>One entry per syllable (a run of vowels inside a word), marked when it ends its word.</summary>
    private static List<(int index, bool wordEnd)> Syllables(string words)
    {
        var result = new List<(int, bool)>();
        foreach (var word in words.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int count = 0;
            bool inVowel = false;
            foreach (char c in word.ToLowerInvariant())
            {
                bool vowel = "aeiouy".IndexOf(c) >= 0;
                if (vowel && !inVowel) count++;
                inVowel = vowel;
            }
            if (count == 0 && word.Any(char.IsLetter)) count = 1;
            for (int i = 0; i < count && result.Count < MaxSyllables; i++) result.Add((result.Count, i == count - 1));
        }
        if (result.Count == 0) result.Add((0, true));
        return result;
    }
}
