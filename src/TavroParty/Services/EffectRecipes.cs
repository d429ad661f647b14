/*
 * Turns an effect name into a recipe that pairs a play rule with the code that renders the sound.
 * For hands SoundRecipe a delegate, and the delegate is given the Synth to render with: Once and
 * Shifting take one sample array, Variants several, and StartLoopEnd three, in the order start,
 * loop, end. A render method either layers parts that begin together with Synth.Mix, or takes a
 * silent array from Buffer and places parts in it with MixInto at offsets in seconds. Shared
 * instruments are varied through with-copies, so no recipe alters what another one uses. The
 * methods keep nothing between calls.
 */
using TavroParty.Core;
using TavroParty.Engine.Audio;

namespace TavroParty.Services;

/// <summary>
/// The game's sound effects, synthesised: taps and whooshes for the menus, chomps and yucks for Food or
/// Not Food, springy jumps and sizzles for Floor Is Lava, splashes and zaps for Risky River, and the
/// fanfares and tickers of the result screens. Each name gets the play rule that suits how the game asks
/// for it: taps play once, pickups climb in pitch when collected in a row, chomps and whooshes vary, and
/// sounds asked for on every frame (the score count, the time-up buzzer) are start-then-loop effects with
/// an empty loop, so repeated requests never restart them and they still end by themselves.
/// </summary>
public static class EffectRecipes
{
    /// <summary>The recipe for an effect name, or null for names that are not synthesised effects (voice lines).</summary>
    public static SoundRecipe? For(string name) => name switch
    {
        // main menu
        Constants.Audios.MM_IconSelection => SoundRecipe.Once(0.7f, IconSelection),
        Constants.Audios.MM_ButtonTap => SoundRecipe.Once(0.75f, ButtonTap),
        Constants.Audios.MM_IAPBought => SoundRecipe.Once(0.85f, KaChing),
        Constants.Audios.MM_ClosePopup => SoundRecipe.Once(0.55f, ClosePopup),
        Constants.Audios.MM_UISlide => SoundRecipe.Once(0.55f, s => Whoosh(s, 0.3, 350, 2600, 0.12)),
        Constants.Audios.MM_LevelUpCelebration => SoundRecipe.Once(0.9f, LevelUpCelebration),
        Constants.Audios.MM_UIBounceEffect => SoundRecipe.Shifting(0.5f, Boing),

        // Food or Not Food
        Constants.Audios.FNF_SwipeFood => SoundRecipe.Variants(0.6f, s => new[]
        {
            Whoosh(s, 0.2, 500, 3200, 0.07), Whoosh(s, 0.24, 400, 2600, 0.09), Whoosh(s, 0.18, 650, 3800, 0.06),
        }),
        Constants.Audios.FNF_YumFood => SoundRecipe.Variants(0.7f, s => new[] { Yum(s, 0), Yum(s, 3), Yum(s, -2) }),
        Constants.Audios.FNF_GrossFood => SoundRecipe.Variants(0.6f, s => new[] { Gross(s, 0), Gross(s, -3) }),
        Constants.Audios.FNF_CollectWatch => SoundRecipe.Shifting(0.8f, WatchChime),
        Constants.Audios.FNF_PuffSmoke => SoundRecipe.Once(0.6f, Puff),
        Constants.Audios.FNF_GameOverCountDown => SoundRecipe.StartLoopEnd(0.5f, s => new[] { TimeUpBuzzer(s), Array.Empty<float>(), Array.Empty<float>() }),
        Constants.Audios.FNF_ReadyGo => SoundRecipe.Once(0.85f, ReadyGo),

        // Floor Is Lava: one hop plays all three jump sounds together
        Constants.Audios.FL_Jump => SoundRecipe.Variants(0.5f, s => new[] { Spring(s, 0), Spring(s, 2) }),
        Constants.Audios.FL_JumpPart1 => SoundRecipe.Shifting(0.35f, HopWhistle),
        Constants.Audios.FL_JumpPart2 => SoundRecipe.Variants(0.6f, s => new[] { HopAirAndLanding(s, 0.9f), HopAirAndLanding(s, 1.1f) }),
        Constants.Audios.FL_FallingInLove => SoundRecipe.Once(0.45f, FallingWhistle),
        Constants.Audios.FL_SplashSizzle => SoundRecipe.Once(0.85f, SplashSizzle),

        // Risky River
        Constants.Audios.RR_PlayerSwipe => SoundRecipe.Variants(0.6f, s => new[] { WaterSwoosh(s, 0), WaterSwoosh(s, 1) }),
        Constants.Audios.RR_PlayerCollision => SoundRecipe.Once(0.7f, Bonk),
        Constants.Audios.RR_ElectricZap => SoundRecipe.Once(0.75f, Zap),
        Constants.Audios.RR_ElectricOrbPowerup => SoundRecipe.Once(0.8f, OrbPowerup),

        // shared round screens
        Constants.Audios.MGCommon_PoorScoreBoardResult => SoundRecipe.Once(0.8f, SadTrombone),
        Constants.Audios.MGCommon_AverageScoreBoardResult => SoundRecipe.Once(0.8f, TaDa),
        Constants.Audios.MGCommon_TopScoreBoardResult => SoundRecipe.Once(0.9f, TopFanfare),
        Constants.Audios.MGCommon_CollectCashResult => SoundRecipe.Once(0.8f, CoinCascade),
        Constants.Audios.MGCommon_ScoreRevealCountingUp => SoundRecipe.StartLoopEnd(0.55f, s => new[] { CountUpRun(s), Array.Empty<float>(), CountSettle(s) }),
        // The arrow climbs line by line, E first: each step sounds a little higher than the last.
        Constants.Audios.MGCommon_ScoreRevealCountingUpArrowPartE => SoundRecipe.Once(0.7f, s => ArrowStep(s, "C5", "G5", false)),
        Constants.Audios.MGCommon_ScoreRevealCountingUpArrowPartD => SoundRecipe.Once(0.7f, s => ArrowStep(s, "D5", "A5", false)),
        Constants.Audios.MGCommon_ScoreRevealCountingUpArrowPartC => SoundRecipe.Once(0.7f, s => ArrowStep(s, "E5", "B5", false)),
        Constants.Audios.MGCommon_ScoreRevealCountingUpArrowPartB => SoundRecipe.Once(0.7f, s => ArrowStep(s, "G5", "D6", false)),
        Constants.Audios.MGCommon_ScoreRevealCountingUpArrowPartA => SoundRecipe.Once(0.7f, s => ArrowStep(s, "A5", "E6", false)),
        Constants.Audios.MGCommon_ScoreRevealCountingUpArrowPart2 => SoundRecipe.Once(0.75f, s => ArrowStep(s, "C6", "G6", true)),
        Constants.Audios.MGCommon_ScoreRevealCountingUpArrowPart1 => SoundRecipe.Once(0.8f, s => ArrowStep(s, "E6", "B6", true)),
        Constants.Audios.MGCommon_LevelUp => SoundRecipe.Once(0.85f, LevelUpJingle),
        Constants.Audios.MGCommon_PopupWoosh => SoundRecipe.Once(0.6f, PopupWoosh),
        _ => null,
    };

    /// <summary>
    /// Samples per second for turning seconds into array lengths; it has to be the rate the Synth
    /// renders at, or the offsets and lengths here drift apart from the notes.
    /// </summary>
    private const int Rate = AudioClip.DefaultSampleRate;

    // ---- instruments -------------------------------------------------------------------------

    private static readonly Instrument Noise = new() { Waveform = Waveform.Noise, Envelope = new(0.005f, 0.1f, 0f, 0.05f) };
    /// <summary>
    /// The low-pass opens from 900 to 3200 Hz, which gives the swell of a blown note. SadTrombone
    /// and TaDa change some values through with-copies; LevelUpCelebration, ReadyGo, TopFanfare and
    /// LevelUpJingle play it as it stands, so a change here reaches several fanfares at once.
    /// </summary>
    private static readonly Instrument Brass = new()
    {
        Waveform = Waveform.Saw, Envelope = new(0.03f, 0.15f, 0.75f, 0.12f), Chorus = 7f, LowPassHz = 900f, LowPassEndHz = 3200f,
        Resonance = 0.2f, VibratoRate = 5.5f, VibratoDepth = 0.12f, VibratoDelay = 0.2f, Volume = 0.5f,
    };
    /// <summary>
    /// Sustain is zero, so the tone dies away by itself however briefly the note is held. Coin
    /// replaces the envelope but keeps the volume, so a new volume here also changes each coin
    /// sound.
    /// </summary>
    private static readonly Instrument Chime = new() { Waveform = Waveform.Sine, Envelope = new(0.002f, 0.45f, 0f, 0.25f), Volume = 0.6f };
    private static readonly Instrument Sparkle = new() { Waveform = Waveform.Triangle, Envelope = new(0.002f, 0.12f, 0f, 0.08f), Volume = 0.35f };
    /// <summary>
    /// Played only through with-copies in ReadyGo, OrbPowerup and LevelUpJingle. Those copies set
    /// their own Envelope and Volume, so changing these two here is not heard, while LowPassHz
    /// reaches all three.
    /// </summary>
    private static readonly Instrument Blip = new() { Waveform = Waveform.Square, PulseWidth = 0.25f, Envelope = new(0.002f, 0.06f, 0.3f, 0.04f), LowPassHz = 5000f, Volume = 0.4f };

    // ---- main menu ---------------------------------------------------------------------------

    private static float[] IconSelection(Synth s)
    {
        var pluck = new Instrument { Waveform = Waveform.Triangle, Envelope = new(0.002f, 0.09f, 0f, 0.05f), Volume = 0.8f };
        // Scale works on the array it is given, which is fine here because the E7 note has just
        // been rendered and nobody else holds it.
        return Synth.Mix(s.Arpeggio(pluck, 0.045, 0.05, "E6", "B6"), Scale(s.Note(Chime, "E7", 0.02), 0.3f));
    }

    private static float[] ButtonTap(Synth s)
    {
        // The body is gone within some 70 ms and the click within a few, so the tap stays crisp
        // when buttons are pressed in quick succession.
        var body = new Instrument { Waveform = Waveform.Triangle, Envelope = new(0.001f, 0.045f, 0f, 0.02f), SweepSemitones = 12f, SweepSeconds = 0.025f, Volume = 0.9f };
        var click = new Instrument { Waveform = Waveform.Noise, Envelope = new(0.001f, 0.008f, 0f, 0.006f), HighPassHz = 3500f, Volume = 0.35f };
        return Synth.Mix(s.Note(body, 880, 0.015), s.Note(click, 100, 0.002));
    }

    private static float[] KaChing(Synth s)
    {
        // The last coin starts at 0.16 s and has 0.6 s of decay and 0.3 s of release, ending near
        // 1.06 s, so 1.2 s leaves room for it. CoinCascade lays this whole array into its own
        // buffer, so lengthening it here means checking the 1.5 s there.
        var buffer = Buffer(1.2);
        var ka = Noise with { Envelope = new(0.001f, 0.05f, 0f, 0.03f), LowPassHz = 4500f, HighPassHz = 900f, Volume = 0.7f };
        s.MixInto(buffer, s.Note(ka, 100, 0.02), 0);
        s.MixInto(buffer, s.Note(ka, 100, 0.02), 0.05, 0.6f);
        s.MixInto(buffer, Coin(s, "B6", 0.5), 0.1);
        s.MixInto(buffer, Coin(s, "E7", 0.6), 0.16, 0.9f);
        s.MixInto(buffer, s.Arpeggio(Sparkle, 0.04, 0.05, "C7", "E7", "G7", "C8"), 0.2, 0.5f);
        return buffer;
    }

    private static float[] ClosePopup(Synth s)
    {
        var tone = new Instrument { Waveform = Waveform.Triangle, Envelope = new(0.003f, 0.08f, 0.4f, 0.05f), Volume = 0.7f };
        // Tone and air both fall, 900 to 300 Hz and 2400 to 500 Hz, the reverse of the rising
        // whoosh used for MM_UISlide.
        return Synth.Mix(s.Glide(tone, 900, 300, 0.1), Scale(Whoosh(s, 0.16, 2400, 500, 0.03), 0.5f));
    }

    private static float[] LevelUpCelebration(Synth s)
    {
        var buffer = Buffer(2.2);
        var arp = new[] { "C5", "E5", "G5" };
        for (int i = 0; i < arp.Length; i++) s.MixInto(buffer, s.Note(Brass, arp[i], 0.09), i * 0.11);
        // The three lead-in notes start at 0, 0.11 and 0.22 s, so 0.33 s is the next step of the
        // same rhythm. Change the 0.11 spacing and this offset, and the crash's, must follow.
        s.MixInto(buffer, s.Chord(Brass, 0.75, "C5", "E5", "G5", "C6"), 0.33, 1.3f);
        s.MixInto(buffer, Crash(s, 1.2), 0.33, 0.5f);
        string[] sparkles = { "C7", "G7", "E7", "C8", "G7", "E7" };
        for (int i = 0; i < sparkles.Length; i++) s.MixInto(buffer, s.Note(Sparkle, sparkles[i], 0.05), 0.4 + i * 0.09, 0.7f);
        return buffer;
    }

    private static float[] Boing(Synth s)
    {
        var spring = new Instrument { Waveform = Waveform.Sine, Envelope = new(0.003f, 0.12f, 0.3f, 0.08f), VibratoRate = 16f, VibratoDepth = 1.2f, Volume = 0.9f };
        // One plain rising glide is enough, as the Shifting rule raises the pitch when the sound
        // is asked for repeatedly.
        return s.Glide(spring, 300, 520, 0.14);
    }

    // ---- Food or Not Food ----------------------------------------------------------------------

    private static float[] Yum(Synth s, int semitones)
    {
        // Frequency factor for a shift in semitones: 0 gives 1, 3 gives about 1.189 and -2 about
        // 0.891. With 3, the glide below runs from about 262 to 392 Hz instead of 220 to 330.
        double up = Math.Pow(2, semitones / 12.0);
        var buffer = Buffer(0.55);
        var chomp = Noise with { Envelope = new(0.002f, 0.05f, 0f, 0.03f), LowPassHz = 900f, Volume = 0.8f };
        var mm = new Instrument { Waveform = Waveform.Square, PulseWidth = 0.4f, Envelope = new(0.01f, 0.08f, 0.6f, 0.08f), LowPassHz = 900f, VibratoRate = 7f, VibratoDepth = 0.3f, Volume = 0.45f };
        s.MixInto(buffer, s.Note(chomp, 100, 0.03), 0);
        s.MixInto(buffer, s.Note(chomp, 100, 0.03), 0.09, 0.7f);
        s.MixInto(buffer, s.Glide(mm, 220 * up, 330 * up, 0.16), 0.05);
        // The chime moves by note number and the voice by the factor above, both from the same
        // semitones, so the two stay in tune with each other in each variant. The chomp is noise
        // and is left unshifted.
        s.MixInto(buffer, s.Arpeggio(Chime, 0.06, 0.05, Transpose("G5", semitones), Transpose("D6", semitones)), 0.22, 0.5f);
        return buffer;
    }

    private static float[] Gross(Synth s, int semitones)
    {
        // The same factor as in Yum; it lowers the sound only for negative semitones. For -3 it is
        // about 0.841, so the main glide falls from about 143 to 71 Hz instead of 170 to 85.
        double down = Math.Pow(2, semitones / 12.0);
        var blergh = new Instrument
        {
            Waveform = Waveform.Saw, Envelope = new(0.02f, 0.1f, 0.8f, 0.12f), VibratoRate = 9f, VibratoDepth = 1.5f,
            LowPassHz = 1400f, LowPassEndHz = 350f, Resonance = 0.5f, Volume = 0.7f,
        };
        var buzz = new Instrument { Waveform = Waveform.Square, Envelope = new(0.01f, 0.1f, 0.7f, 0.1f), LowPassHz = 600f, Volume = 0.35f };
        return Synth.Mix(s.Glide(blergh, 170 * down, 85 * down, 0.42), s.Glide(buzz, 110 * down, 70 * down, 0.4));
    }

    private static float[] WatchChime(Synth s)
    {
        var buffer = Buffer(0.8);
        // Two coins a fourth apart, 70 ms between them, read as one pickup; the second rings
        // longer so that the sound ends on the higher note.
        s.MixInto(buffer, Coin(s, "B5", 0.35), 0);
        s.MixInto(buffer, Coin(s, "E6", 0.45), 0.07);
        s.MixInto(buffer, s.Note(Sparkle, "B7", 0.04), 0.12, 0.5f);
        return buffer;
    }

    private static float[] Puff(Synth s)
    {
        // The low-pass closes from 2200 to 250 Hz while the noise fades, so the cloud gets duller
        // as it thins out.
        var puff = Noise with { Envelope = new(0.015f, 0.3f, 0f, 0.15f), LowPassHz = 2200f, LowPassEndHz = 250f, Volume = 0.8f };
        var thump = new Instrument { Waveform = Waveform.Sine, Envelope = new(0.003f, 0.12f, 0f, 0.05f), SweepSemitones = 7f, SweepSeconds = 0.06f, Volume = 0.6f };
        return Synth.Mix(s.Note(puff, 100, 0.08), s.Note(thump, 95, 0.05));
    }

    private static float[] TimeUpBuzzer(Synth s)
    {
        var horn = new Instrument { Waveform = Waveform.Square, Envelope = new(0.01f, 0.05f, 0.85f, 0.15f), LowPassHz = 2000f, LowPassEndHz = 900f, Volume = 0.45f };
        // The horns at 110 and 116.5 Hz lie 6.5 Hz apart and beat against each other at that
        // speed, which makes the rasp. The saw an octave below 110 Hz adds weight. Tuning the two
        // together would take the buzz away.
        var buzz = Synth.Mix(s.Note(horn, 110, 0.7), s.Note(horn, 116.5, 0.7), s.Note(horn with { Waveform = Waveform.Saw }, 55, 0.7, 0.7f));
        return buzz;
    }

    private static float[] ReadyGo(Synth s)
    {
        var buffer = Buffer(1.75);
        var beep = Blip with { Envelope = new(0.003f, 0.05f, 0.7f, 0.06f), Volume = 0.55f };
        s.MixInto(buffer, s.Note(beep, "A5", 0.16), 0);
        s.MixInto(buffer, s.Note(beep, "A5", 0.05), 0.5, 0.6f);
        // GO lands when the ready text turns to GO, one second in.
        s.MixInto(buffer, s.Chord(Brass, 0.45, "A4", "E5", "A5", "C#6"), 1.0, 1.4f);
        s.MixInto(buffer, s.Note(beep, "A6", 0.3), 1.0, 0.7f);
        // The whoosh peaks 0.2 s after its start, so beginning at 0.78 s it is loudest at 0.98 s
        // and leads straight into GO at 1.0 s. Move one of the two and the other has to move with
        // it.
        s.MixInto(buffer, Whoosh(s, 0.25, 600, 4000, 0.2), 0.78, 0.5f);
        return buffer;
    }

    // ---- Floor Is Lava -----------------------------------------------------------------------

    private static float[] Spring(Synth s, int semitones)
    {
        // Two semitones give a factor of about 1.122, so the second variant glides from about 191
        // to 483 Hz instead of 170 to 430.
        double up = Math.Pow(2, semitones / 12.0);
        var spring = new Instrument { Waveform = Waveform.Sine, Envelope = new(0.002f, 0.1f, 0.4f, 0.08f), VibratoRate = 22f, VibratoDepth = 0.8f, Volume = 0.9f };
        return s.Glide(spring, 170 * up, 430 * up, 0.15);
    }

    private static float[] HopWhistle(Synth s)
    {
        var whistle = new Instrument { Waveform = Waveform.Triangle, Envelope = new(0.01f, 0.05f, 0.6f, 0.05f), Volume = 0.7f };
        // The glide spans a fifth, C6 to G6, and is short so that it ends before the landing in
        // HopAirAndLanding, which comes at 0.32 s of the same hop.
        return s.Glide(whistle, NoteName.ToHz("C6"), NoteName.ToHz("G6"), 0.1);
    }

    /// <summary>
    /// Here pitch is a plain frequency factor, not a number of semitones as in Spring: 0.9 lowers
    /// the thud from 70 to 63 Hz and the whoosh to 450 up to 1980 Hz. The knock keeps its own
    /// filter, and the timing is the same for both variants.
    /// </summary>
    private static float[] HopAirAndLanding(Synth s, float pitch)
    {
        var buffer = Buffer(0.5);
        s.MixInto(buffer, Whoosh(s, 0.16, 500 * pitch, 2200 * pitch, 0.05), 0, 0.6f);
        var thud = new Instrument { Waveform = Waveform.Sine, Envelope = new(0.002f, 0.1f, 0f, 0.04f), SweepSemitones = 10f, SweepSeconds = 0.04f, Volume = 0.9f };
        var knock = Noise with { Envelope = new(0.001f, 0.03f, 0f, 0.02f), LowPassHz = 1600f, Volume = 0.4f };
        s.MixInto(buffer, Synth.Mix(s.Note(thud, 70 * pitch, 0.05), s.Note(knock, 100, 0.01)), 0.32);
        return buffer;
    }

    private static float[] FallingWhistle(Synth s)
    {
        var whistle = new Instrument { Waveform = Waveform.Sine, Envelope = new(0.02f, 0.1f, 0.9f, 0.15f), VibratoRate = 6f, VibratoDepth = 0.25f, Volume = 0.8f };
        var shade = new Instrument { Waveform = Waveform.Triangle, Envelope = new(0.02f, 0.1f, 0.9f, 0.15f), Volume = 0.2f };
        // The quieter second voice starts 20 Hz above the first and ends only 2 Hz above it, so
        // the shimmer between them slows down as the pitch falls. Both glides need the same length
        // for that.
        return Synth.Mix(s.Glide(whistle, 1500, 170, 1.05), s.Glide(shade, 1520, 172, 1.05));
    }

    private static float[] SplashSizzle(Synth s)
    {
        var buffer = Buffer(1.7);
        var splash = Noise with { Envelope = new(0.004f, 0.25f, 0f, 0.15f), LowPassHz = 2600f, LowPassEndHz = 300f, Volume = 0.9f };
        var blub = new Instrument { Waveform = Waveform.Sine, Envelope = new(0.003f, 0.2f, 0f, 0.1f), SweepSemitones = -5f, SweepSeconds = 0.15f, Volume = 0.7f };
        s.MixInto(buffer, s.Note(splash, 100, 0.06), 0);
        s.MixInto(buffer, s.Note(blub, 65, 0.1), 0);
        // The sizzle: thin noise whose crackles come and go, dying away over a second and a half.
        var sizzle = s.Note(Noise with { Envelope = new(0.08f, 1.3f, 0f, 0.2f), HighPassHz = 2500f, Volume = 0.7f }, 100, 1.35);
        // This noise is never mixed into the sound; the loop below only reads it to decide where
        // pops fall. Its envelope stays at full level so that pops are as likely at the end as at
        // the start. The index i / 88 * 88 uses whole-number division to hold one value for a
        // slice: samples 88 to 175 all read sample 88. The Math.Min guards against this array
        // coming out shorter than the sizzle. As 88 is a count of samples, a new sample rate would
        // change the slice length.
        var crackle = s.Note(Noise with { Envelope = new(0.001f, 0f, 1f, 0.01f) }, 100, sizzle.Length / (double)Rate);
        // Pops: in a few of the 2 ms slices the hiss jumps up, as fat spitting on a hot plate.
        for (int i = 0; i < sizzle.Length; i++) sizzle[i] *= MathF.Abs(crackle[Math.Min(i / 88 * 88, crackle.Length - 1)]) > 0.8f ? 1.6f : 0.3f;
        s.MixInto(buffer, sizzle, 0.05);
        return buffer;
    }

    // ---- Risky River -------------------------------------------------------------------------

    private static float[] WaterSwoosh(Synth s, int variant)
    {
        var buffer = Buffer(0.45);
        // Variant 0 sweeps from 300 to 1500 Hz and variant 1 from 400 to 1800 Hz.
        s.MixInto(buffer, Whoosh(s, 0.28, 300 + 100 * variant, 1500 + 300 * variant, 0.1), 0);
        var bubble = new Instrument { Waveform = Waveform.Sine, Envelope = new(0.002f, 0.03f, 0f, 0.02f), Volume = 0.35f };
        // Only 0 selects the three-bubble rhythm; another value gets the two-bubble one. The
        // bubbles also climb with i: the first glides from 450 to 950 Hz, the second from 570 to
        // 1100 Hz.
        double[] at = variant == 0 ? new[] { 0.08, 0.15, 0.21 } : new[] { 0.1, 0.18 };
        for (int i = 0; i < at.Length; i++) s.MixInto(buffer, s.Glide(bubble, 450 + 120 * i, 950 + 150 * i, 0.025), at[i]);
        return buffer;
    }

    private static float[] Bonk(Synth s)
    {
        var thump = new Instrument { Waveform = Waveform.Sine, Envelope = new(0.002f, 0.18f, 0f, 0.06f), SweepSemitones = 14f, SweepSeconds = 0.05f, Volume = 1f };
        var block = new Instrument { Waveform = Waveform.Triangle, Envelope = new(0.001f, 0.06f, 0f, 0.03f), Volume = 0.5f };
        var hit = Noise with { Envelope = new(0.001f, 0.04f, 0f, 0.03f), LowPassHz = 3000f, Volume = 0.5f };
        // The two block notes stand in the ratio 2 to 3 and die quickly, giving the hollow knock,
        // while the low thump carries the weight of the hit.
        return Synth.Mix(s.Note(thump, 120, 0.08), s.Note(block, 620, 0.02), s.Note(block, 930, 0.015, 0.5f), s.Note(hit, 100, 0.02));
    }

    private static float[] Zap(Synth s)
    {
        var buffer = Buffer(0.5);
        var zap = new Instrument { Waveform = Waveform.Saw, Envelope = new(0.002f, 0.2f, 0.2f, 0.08f), SweepSemitones = 30f, SweepSeconds = 0.12f, LowPassHz = 6000f, LowPassEndHz = 1200f, Volume = 0.6f };
        s.MixInto(buffer, s.Note(zap, 180, 0.2), 0);
        // Crackle: short bursts of bright noise at an uneven rhythm.
        var spark = Noise with { Envelope = new(0.001f, 0.015f, 0f, 0.01f), HighPassHz = 2500f, Volume = 0.6f };
        double[] at = { 0, 0.03, 0.07, 0.09, 0.14, 0.2, 0.23, 0.3 };
        // Each spark is 0.09 quieter than the one before, from 1 down to 0.37 for the eighth. The
        // formula reaches zero just after the twelfth entry and turns negative beyond it, so a
        // longer list needs a smaller step.
        for (int i = 0; i < at.Length; i++) s.MixInto(buffer, s.Note(spark, 100, 0.008), at[i], 1f - i * 0.09f);
        return buffer;
    }

    private static float[] OrbPowerup(Synth s)
    {
        var buffer = Buffer(1.1);
        var orb = Blip with { PulseWidth = 0.25f, Chorus = 12f, Envelope = new(0.002f, 0.05f, 0.5f, 0.06f), Volume = 0.4f };
        s.MixInto(buffer, s.Arpeggio(orb, 0.055, 0.05, "C5", "E5", "G5", "C6", "E6", "G6", "C7"), 0);
        var rise = new Instrument { Waveform = Waveform.Sine, Envelope = new(0.02f, 0.1f, 0.8f, 0.2f), VibratoRate = 18f, VibratoDepth = 0.5f, Volume = 0.45f };
        // The rise runs under the arpeggio and outlasts it, so it bridges the entry of the closing
        // chime at 0.4 s.
        s.MixInto(buffer, s.Glide(rise, 200, 1600, 0.55), 0);
        s.MixInto(buffer, s.Chord(Chime, 0.1, "C7", "G7"), 0.4, 0.6f);
        return buffer;
    }

    // ---- shared round screens ----------------------------------------------------------------

    private static float[] SadTrombone(Synth s)
    {
        // Filter and vibrato are set apart from Brass to give a duller tone; the last note
        // overrides the vibrato once more, three times as deep.
        var trombone = Brass with { LowPassHz = 700f, LowPassEndHz = 1500f, VibratoDelay = 0.05f, VibratoDepth = 0.15f, Volume = 0.7f };
        var buffer = Buffer(2.3);
        string[] notes = { "G3", "F#3", "F3" };
        for (int i = 0; i < notes.Length; i++) s.MixInto(buffer, s.Note(trombone, notes[i], 0.28), i * 0.36);
        // The first three notes start 0.36 s apart, so 1.08 s is the fourth step. E3 continues the
        // fall by semitones from G3, and is held for 0.95 s instead of 0.28.
        s.MixInto(buffer, s.Note(trombone with { VibratoDepth = 0.45f, VibratoRate = 5f, VibratoDelay = 0.15f }, "E3", 0.95), 1.08);
        return buffer;
    }

    private static float[] TaDa(Synth s)
    {
        var buffer = Buffer(1.3);
        var marimba = new Instrument { Waveform = Waveform.Sine, Envelope = new(0.002f, 0.3f, 0f, 0.15f), Volume = 0.8f };
        s.MixInto(buffer, s.Note(marimba, "G5", 0.08), 0);
        s.MixInto(buffer, s.Note(marimba, "C6", 0.08), 0.12);
        // The chord lands on the third step of an even 0.12 s pulse set by the two marimba notes.
        s.MixInto(buffer, s.Chord(Brass with { Volume = 0.4f }, 0.45, "C5", "E5", "G5"), 0.24);
        s.MixInto(buffer, s.Chord(Chime, 0.1, "C6", "E6", "G6"), 0.24, 0.5f);
        return buffer;
    }

    private static float[] TopFanfare(Synth s)
    {
        var buffer = Buffer(2.6);
        double beat = 0.13;
        // Each pickup note is held for only 0.7 of a beat. The three have the same pitch, so
        // without that gap they would tend to run into one another.
        s.MixInto(buffer, s.Note(Brass, "G4", beat * 0.7), 0);
        s.MixInto(buffer, s.Note(Brass, "G4", beat * 0.7), beat);
        s.MixInto(buffer, s.Note(Brass, "G4", beat * 0.7), beat * 2);
        // Everything from here on is placed relative to beat * 3, which is 0.39 s, so a new beat
        // length moves the rest along with it. The buffer length is fixed and does not follow.
        s.MixInto(buffer, s.Chord(Brass, 1.0, "C4", "G4", "C5", "E5"), beat * 3, 1.5f);
        s.MixInto(buffer, s.Note(Brass, "G5", 0.25), beat * 3 + 0.45, 0.8f);
        s.MixInto(buffer, s.Note(Brass, "C6", 0.6), beat * 3 + 0.7, 0.9f);
        s.MixInto(buffer, Crash(s, 1.5), beat * 3, 0.5f);
        string[] sparkles = { "E7", "G7", "C8", "G7", "E7", "C8", "G7" };
        for (int i = 0; i < sparkles.Length; i++) s.MixInto(buffer, s.Note(Sparkle, sparkles[i], 0.05), beat * 3 + 0.1 + i * 0.1, 0.6f);
        return buffer;
    }

    private static float[] CoinCascade(Synth s)
    {
        var buffer = Buffer(1.5);
        s.MixInto(buffer, KaChing(s), 0, 0.7f);
        string[] coins = { "B6", "E7", "G#6", "B6", "E7", "C#7", "B6", "E7", "G#7", "E7", "B6", "E7" };
        double at = 0.08;
        for (int i = 0; i < coins.Length; i++)
        {
            // The remainder of i * 7 by 5 runs 0, 2, 4, 1, 3 and repeats, so the gains go 0.5,
            // 0.65, 0.8, 0.575, 0.725. That sounds uneven but is the same on each render, without
            // a random source.
            s.MixInto(buffer, Coin(s, coins[i], 0.2), at, 0.5f + 0.3f * ((i * 7) % 5) / 4f);
            // The gaps cycle through 0.05, 0.095, 0.08 and 0.065 s. Four coins take 0.29 s, which
            // puts the twelfth at about 0.885 s, early enough to ring out inside the 1.5 s buffer.
            at += 0.05 + 0.015 * ((i * 3) % 4);
        }
        return buffer;
    }

    /// <summary>
    /// The ticker under a counting score: ten quick legs that each take longer, then one slow leg to the
    /// final score (about 3.75 seconds in all), so the ticks slow down and climb with the count.
    /// </summary>
    private static float[] CountUpRun(Synth s)
    {
        // The legs end at 3.75 s; the extra 0.15 s keeps the clip sounding a little longer.
        // AudioManager plays the end part, CountSettle, only when the stop arrives while this run
        // is still pending or playing.
        var buffer = Buffer(3.9);
        var tick = new Instrument { Waveform = Waveform.Sine, Envelope = new(0.001f, 0.012f, 0f, 0.008f), Volume = 0.8f };
        var click = Noise with { Envelope = new(0.001f, 0.004f, 0f, 0.003f), HighPassHz = 4000f, Volume = 0.3f };
        double t = 0;
        int n = 0;
        const int TicksPerLeg = 4;
        for (int leg = 1; leg <= 11; leg++)
        {
            // The quick legs last 0.05 to 0.5 s and add up to 2.75 s; the slow one brings that to
            // 3.75 s. With four ticks each, the spacing grows from 12.5 ms in leg 1 to 125 ms in
            // leg 10.
            double legSeconds = leg <= 10 ? 0.05 * leg : 1.0;
            int ticks = leg <= 10 ? TicksPerLeg : 9;
            for (int k = 0; k < ticks; k++)
            {
                // The last leg slows to a stop: its ticks spread further apart towards the end.
                double u = leg <= 10 ? (double)k / ticks : Math.Pow((double)k / ticks, 1.6);
                // As k stops short of ticks, u never reaches 1 and no tick falls on a leg's end,
                // where the next leg's first tick goes. The last one sounds near 3.58 s.
                double at = t + u * legSeconds;
                // Pitch follows elapsed time, not the tick number: 900 Hz at the start, about 1318
                // Hz halfway and at most about 1929 Hz. The 3.75 is the sum of the legs and has to
                // be updated with them.
                double hz = 900 * Math.Pow(2, Math.Min(1.0, at / 3.75) * 1.1);
                s.MixInto(buffer, Synth.Mix(s.Note(tick, hz, 0.004), s.Note(click, 100, 0.002)), at, n % 2 == 0 ? 1f : 0.75f);
                // The count runs on across legs, so strong and weak ticks keep alternating where
                // one leg meets the next.
                n++;
            }
            t += legSeconds;
        }
        return buffer;
    }

    private static float[] CountSettle(Synth s)
    {
        var tick = new Instrument { Waveform = Waveform.Sine, Envelope = new(0.001f, 0.05f, 0f, 0.03f), Volume = 0.8f };
        // At 1900 Hz the tick sits just above the run's last one, about 1863 Hz, so the ending
        // sounds like the final step of the climb.
        return Synth.Mix(s.Note(tick, 1900, 0.01), s.Note(Chime, "B6", 0.03, 0.4f));
    }

    private static float[] ArrowStep(Synth s, string low, string high, bool sparkle)
    {
        var buffer = Buffer(0.5);
        var pluck = new Instrument { Waveform = Waveform.Triangle, Envelope = new(0.002f, 0.1f, 0f, 0.06f), Chorus = 6f, Volume = 0.8f };
        s.MixInto(buffer, s.Note(pluck, low, 0.04), 0);
        s.MixInto(buffer, s.Note(pluck, high, 0.06), 0.06);
        // The chime doubles the upper note at the same instant, giving the pluck a ringing tail
        // without adding another step.
        s.MixInto(buffer, s.Note(Chime, high, 0.03), 0.06, 0.4f);
        // Adds notes 12 and 19 semitones above the high one, an octave and then a fifth more, to
        // mark the two topmost steps, which alone pass true.
        if (sparkle) s.MixInto(buffer, s.Arpeggio(Sparkle, 0.035, 0.04, Transpose(high, 12), Transpose(high, 19)), 0.12, 0.6f);
        return buffer;
    }

    private static float[] LevelUpJingle(Synth s)
    {
        var buffer = Buffer(1.6);
        var lead = Blip with { PulseWidth = 0.5f, Envelope = new(0.003f, 0.06f, 0.6f, 0.06f), Volume = 0.45f };
        s.MixInto(buffer, s.Arpeggio(lead, 0.06, 0.05, "C5", "E5", "G5", "C6", "E6", "G6"), 0);
        // Six arpeggio notes at 0.06 s each fill the time up to 0.36 s, so the chord and the held
        // C7 fall on the next step.
        s.MixInto(buffer, s.Chord(Brass, 0.55, "C5", "E5", "G5", "C6"), 0.36, 1.2f);
        s.MixInto(buffer, s.Note(lead, "C7", 0.45), 0.36, 0.8f);
        s.MixInto(buffer, s.Arpeggio(Sparkle, 0.07, 0.05, "G7", "C8", "E7", "G7"), 0.45, 0.6f);
        return buffer;
    }

    private static float[] PopupWoosh(Synth s)
    {
        var buffer = Buffer(0.42);
        s.MixInto(buffer, Whoosh(s, 0.26, 300, 3000, 0.16), 0);
        var pop = new Instrument { Waveform = Waveform.Sine, Envelope = new(0.001f, 0.04f, 0f, 0.03f), SweepSemitones = 12f, SweepSeconds = 0.02f, Volume = 0.6f };
        // The pop comes 0.04 s after the whoosh peaks at 0.16 s, so it stands out while the air is
        // already fading.
        s.MixInto(buffer, s.Note(pop, 660, 0.02), 0.2);
        return buffer;
    }

    // ---- building blocks ---------------------------------------------------------------------

    /// <summary>Air moving past: filtered noise whose brightness glides from fromHz to toHz, loudest peakSeconds in.</summary>
    private static float[] Whoosh(Synth s, double seconds, float fromHz, float toHz, double peakSeconds)
    {
        // The envelope is built from the peak: attack up to it, then 60 percent of the rest as
        // decay and 40 percent as release. For 0.3 s with the peak at 0.12 that is 0.12, 0.108 and
        // 0.072 s. peakSeconds has to stay below seconds, otherwise decay and release turn zero or
        // negative.
        var air = new Instrument
        {
            Waveform = Waveform.Noise, Envelope = new((float)peakSeconds, (float)(seconds - peakSeconds) * 0.6f, 0.2f, (float)(seconds - peakSeconds) * 0.4f),
            LowPassHz = fromHz, LowPassEndHz = toHz, Resonance = 0.55f, HighPassHz = 150f, Volume = 0.9f,
        };
        return s.Note(air, 100, seconds * 0.6);
    }

    /// <summary>A bright metallic ping: a bell tone with the off-key overtones of a struck coin.</summary>
    private static float[] Coin(Synth s, string note, double seconds)
    {
        double hz = NoteName.ToHz(note);
        // The seconds argument sets the decay, and half of it the release; the note itself is
        // struck for just 0.01 s, so the ring length comes from the envelope.
        var ring = Chime with { Envelope = new(0.001f, (float)seconds, 0f, (float)seconds * 0.5f) };
        // The multiples 2.76 and 5.4 are not whole numbers, which is what makes the tone metallic.
        // For B6, about 1976 Hz, they lie near 5450 and 10,670 Hz.
        return Synth.Mix(s.Note(ring, hz, 0.01), Scale(s.Note(ring, hz * 2.76, 0.01), 0.35f), Scale(s.Note(ring, hz * 5.4, 0.01), 0.15f));
    }

    private static float[] Crash(Synth s, double seconds)
    {
        // Here seconds is the decay time only; 0.2 s of release is set on top, so leave more room
        // than the argument suggests when choosing a buffer.
        var cymbal = Noise with { Envelope = new(0.002f, (float)seconds, 0f, 0.2f), HighPassHz = 5000f, Volume = 0.7f };
        return s.Note(cymbal, 100, 0.01);
    }

    /// <summary>
    /// New float arrays are all zero, which is silence. The array cannot grow while parts are mixed
    /// in, so the length must cover the latest part together with its tail.
    /// </summary>
    private static float[] Buffer(double seconds) => new float[(int)Math.Round(seconds * Rate)];

    /// <summary>
    /// Changes the samples in place and returns the same array for use inside an expression. Pass
    /// only an array that was just rendered and is not needed at its old level.
    /// </summary>
    private static float[] Scale(float[] samples, float gain)
    {
        Synth.Gain(samples, gain);
        return samples;
    }

    /// <summary>
    /// Returns a note number written as text, not a note name, and relies on the Synth reading such
    /// numbers as notes. If ToMidi gives 79 for G5, three semitones up yields "82". The invariant
    /// culture keeps the text independent of the player's locale.
    /// </summary>
    private static string Transpose(string note, int semitones) => (NoteName.ToMidi(note) + semitones).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
