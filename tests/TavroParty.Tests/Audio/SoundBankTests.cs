using TavroParty.Core;
using TavroParty.Engine.Audio;
using TavroParty.Services;
using TavroParty.Tests.Support;

namespace TavroParty.Tests.Audio;

/// <summary>Every sound name the game uses has a real sound, and every music track is a seamless loop.</summary>
public class SoundBankTests
{
    private static readonly SoundBank bank = new(SoundBank.DefaultVoiceFolder, cacheFolder: null);
    /// <summary>
    /// The theory below runs once per name on a new instance of this class, so the list is static
    /// and lazy: it is built on first use and then reused.
    /// </summary>
    private static readonly Lazy<SoundEffect[]> effectList = new(bank.CreateEffectList);

    public static TheoryData<string> AllNames()
    {
        var data = new TheoryData<string>();
        foreach (string name in Constants.Audios.All) data.Add(name);
        return data;
    }

    [Fact]
    public void The_name_table_has_116_distinct_names_each_constant_named_like_its_value_but_one()
    {
        Assert.Equal(116, Constants.Audios.All.Length);
        // A set drops repeats, so an equal count proves that no name appears twice.
        Assert.Equal(116, new HashSet<string>(Constants.Audios.All).Count);
        Assert.Equal("VO_SplashScreen", Constants.Audios.VO_SplashScrren);
        // GetFields returns public fields, and those that are not strings are skipped. The one
        // constant whose name differs from its value is exempted through nameof, and its value is
        // checked separately above.
        foreach (var field in typeof(Constants.Audios).GetFields())
        {
            if (field.FieldType != typeof(string)) continue;
            string value = (string)field.GetValue(null)!;
            Assert.True(field.Name == value || field.Name == nameof(Constants.Audios.VO_SplashScrren), $"{field.Name} holds {value}");
            Assert.Contains(value, Constants.Audios.All);
        }
    }

    [Fact]
    public void Every_voice_line_has_its_words_and_every_word_entry_is_a_voice_line()
    {
        var voiceNames = Constants.Audios.All.Where(HostLines.IsVoiceLine).ToList();
        Assert.Equal(79, voiceNames.Count);
        // Comparing the two sorted sequences fails both for a voice line without words and for
        // words without a voice line. Ordinal sorting keeps the order the same under any culture.
        Assert.Equal(voiceNames.OrderBy(n => n, StringComparer.Ordinal), HostLines.All.Keys.OrderBy(n => n, StringComparer.Ordinal));
        Assert.All(HostLines.All.Values, words => Assert.False(string.IsNullOrWhiteSpace(words)));
        Assert.Equal("Swipe the food at me!", HostLines.Words("VO_SwipeTheFoodAtme"));
        Assert.Equal("Tavro Vexmoor!", HostLines.Words("VO_TavroVexmoor"));
        Assert.Equal("Bleghh!", HostLines.Words("VO_BLEGHH"));
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_name_resolves_to_clips_that_are_heard_and_of_a_sensible_length(string name)
    {
        // The capture opens before the effect list is touched, because the first case to run
        // builds the list and its messages must be caught.
        using var log = new LogCapture();
        var effect = Assert.Single(effectList.Value, e => e.name == name);
        var clips = effect.clips;
        Assert.NotEmpty(clips);
        bool voice = HostLines.IsVoiceLine(name);
        Assert.Equal(voice ? AudioBus.Voice : AudioBus.Effects, effect.bus);
        Assert.InRange(effect.volume, 0.2f, 1f);

        // A start-then-loop effect may leave its loop (and end) empty: it then simply ends after its start.
        int mustSound = effect.type == SoundEffectType.StartLoopEnd ? 1 : clips.Length;
        if (effect.type == SoundEffectType.StartLoopEnd) Assert.Equal(3, clips.Length);
        for (int i = 0; i < clips.Length; i++)
        {
            var clip = clips[i];
            if (i >= mustSound && clip.FrameCount == 0) continue;
            var (peak, rms) = Levels(clip.Samples);
            Assert.True(peak is > 0.3f and <= 1f, $"{clip.Name}: peak {peak}");
            Assert.True(rms > 0.02f, $"{clip.Name}: RMS {rms} is close to silence");
            // Voice lines must last 0.4 to 3 s, whereas effects may be as short as 0.03 s or as
            // long as 4 s.
            Assert.InRange(clip.LengthSeconds, voice ? 0.4 : 0.03, voice ? 3.0 : 4.0);
            // It starts and ends quietly, so it never clicks in or out.
            Assert.True(MathF.Abs(clip.Samples[0]) < 0.05f && MathF.Abs(clip.Samples[^1]) < 0.05f, $"{clip.Name} starts or ends with a click");
        }
        // Voice lines come from the rendered files, not the stand-in babble.
        if (voice) Assert.Equal(22050, clips[0].SampleRate);
        // Falling back to a babble writes a log message, so an empty log also shows that no
        // recording was missing.
        Assert.Empty(log.All);
    }

    [Fact]
    public void The_effect_list_uses_the_play_rule_that_fits_how_each_sound_is_asked_for()
    {
        // Single throws if a name is absent or listed twice, so each check below also requires
        // exactly one entry.
        SoundEffectType TypeOf(string name) => effectList.Value.Single(e => e.name == name).type;
        Assert.Equal(SoundEffectType.PlayOnce, TypeOf(Constants.Audios.MM_ButtonTap));
        Assert.Equal(SoundEffectType.PitchShift, TypeOf(Constants.Audios.FNF_CollectWatch));
        Assert.Equal(SoundEffectType.Random, TypeOf(Constants.Audios.FNF_YumFood));
        Assert.True(effectList.Value.Single(e => e.name == Constants.Audios.FNF_YumFood).clips.Length >= 2);
        // Asked for on every frame while it counts: it must not restart, and must end by itself.
        Assert.Equal(SoundEffectType.StartLoopEnd, TypeOf(Constants.Audios.MGCommon_ScoreRevealCountingUp));
        Assert.Equal(0, effectList.Value.Single(e => e.name == Constants.Audios.MGCommon_ScoreRevealCountingUp).clips[1].FrameCount);
    }

    [Fact]
    public void The_arrow_steps_climb_in_pitch_from_E_to_A_and_on_to_the_top_lines()
    {
        string[] order =
        {
            Constants.Audios.MGCommon_ScoreRevealCountingUpArrowPartE, Constants.Audios.MGCommon_ScoreRevealCountingUpArrowPartD,
            Constants.Audios.MGCommon_ScoreRevealCountingUpArrowPartC, Constants.Audios.MGCommon_ScoreRevealCountingUpArrowPartB,
            Constants.Audios.MGCommon_ScoreRevealCountingUpArrowPartA, Constants.Audios.MGCommon_ScoreRevealCountingUpArrowPart2,
            Constants.Audios.MGCommon_ScoreRevealCountingUpArrowPart1,
        };
        // Only the order of these figures matters, not their exact value: a plain tone crosses
        // zero twice per cycle, so 440 Hz gives about 880 crossings a second.
        var pitches = order.Select(n => ZeroCrossingsPerSecond(bank.GetClips(n)[0].Samples, 0.1)).ToList();
        for (int i = 1; i < pitches.Count; i++)
            Assert.True(pitches[i] > pitches[i - 1], $"{order[i]} ({pitches[i]:0} crossings/s) is not above {order[i - 1]} ({pitches[i - 1]:0})");
    }

    [Theory]
    [InlineData(Track.MainMenu)]
    [InlineData(Track.FoodOrNotFood)]
    [InlineData(Track.FloorIsLava)]
    [InlineData(Track.RiskyRiver)]
    public void Every_track_is_a_whole_number_of_bars_long_and_loops_without_a_seam(Track track)
    {
        var sequence = MusicTracks.Build(track);
        var clip = bank.GetTrack(track);
        // Beats times 60 / tempo gives seconds: 16 bars of 4 beats at 120 beats a minute last 32
        // s. A length that is not a whole number of bars would make the beat stumble at each
        // repeat.
        Assert.Equal((int)Math.Round(sequence.Bars * sequence.BeatsPerBar * 60.0 / sequence.Tempo * clip.SampleRate), clip.FrameCount);
        Assert.InRange(clip.LengthSeconds, 30, 60);

        var s = clip.Samples;
        var (peak, rms) = Levels(s);
        Assert.InRange(peak, 0.5f, 1f);
        Assert.True(rms > 0.05f, $"RMS {rms}");
        // The jump from the last sample back to the first is no bigger than the ordinary steps of the music.
        var steps = new float[s.Length - 1];
        // The steps between neighbouring samples, once sorted, show what is usual for this track.
        // Taking the 99th percentile rather than the maximum keeps a few sharp attacks from
        // excusing an audible click at the seam.
        for (int i = 1; i < s.Length; i++) steps[i - 1] = MathF.Abs(s[i] - s[i - 1]);
        Array.Sort(steps);
        float seam = MathF.Abs(s[0] - s[^1]);
        Assert.True(seam <= steps[(int)(steps.Length * 0.99)], $"seam jump {seam} against 99th percentile step {steps[(int)(steps.Length * 0.99)]}");
        // And it is busy on both sides of the loop point: the music runs through it, no fade to silence.
        Assert.True(Levels(s[..22050]).rms > 0.03f && Levels(s[^22050..]).rms > 0.03f, "the loop fades out or in at its ends");
    }

    [Fact]
    public void The_four_tracks_each_have_their_own_tempo()
    {
        var tempos = Enum.GetValues<Track>().Select(t => MusicTracks.Build(t).Tempo).ToList();
        // Removing duplicates must not shorten the list, so two tracks with the same tempo would
        // fail.
        Assert.Equal(tempos.Count, tempos.Distinct().Count());
    }

    [Fact]
    public void A_missing_voice_recording_is_replaced_by_a_babble_of_the_line_and_says_so()
    {
        // A fresh empty folder guarantees that no recording is found; the finally block removes it
        // even when an assertion fails.
        string empty = Directory.CreateTempSubdirectory("tavroparty-novoice").FullName;
        try
        {
            using var log = new LogCapture();
            var clip = Assert.Single(new SoundBank(empty, null).GetClips(Constants.Audios.VO_ExtraTime));
            var (peak, rms) = Levels(clip.Samples);
            Assert.True(peak > 0.3f && rms > 0.02f);
            Assert.InRange(clip.LengthSeconds, 0.3, 3.0);
            // The message must name the line and appear exactly once. It is counted before the
            // second bank below asks for another line.
            Assert.Equal(1, log.CountContaining("Voice line 'VO_ExtraTime' could not be loaded"));
            // A longer line babbles longer.
            var longer = new SoundBank(empty, null).GetClips(Constants.Audios.VO_HowDidPellowickGetOnThere)[0];
            Assert.True(longer.LengthSeconds > clip.LengthSeconds);
        }
        finally
        {
            Directory.Delete(empty, recursive: true);
        }
    }

    /// <summary>
    /// Returns the largest absolute sample and the root mean square: 0.5 and -0.5 give 0.5 for
    /// both. Each sample must be finite, so NaN or infinity fails here and not in a later
    /// comparison.
    /// </summary>
    private static (float peak, float rms) Levels(ReadOnlySpan<float> samples)
    {
        float peak = 0;
        double sum = 0;
        foreach (float x in samples)
        {
            Assert.True(float.IsFinite(x));
            peak = MathF.Max(peak, MathF.Abs(x));
            sum += x * x;
        }
        // An empty clip reports 0 for both instead of dividing by zero.
        return (peak, samples.Length == 0 ? 0 : (float)Math.Sqrt(sum / samples.Length));
    }

    private static double ZeroCrossingsPerSecond(ReadOnlySpan<float> samples, double seconds)
    {
        // Over the second note of the step, where its pitch is clearest.
        int from = (int)(0.07 * AudioClip.DefaultSampleRate), count = (int)(seconds * AudioClip.DefaultSampleRate);
        int crossings = 0;
        // Zero counts as not negative, so a wave that falls to 0 and rises again adds nothing,
        // while one passing from below through 0 to above adds one.
        for (int i = from + 1; i < from + count; i++)
            if ((samples[i - 1] < 0) != (samples[i] < 0)) crossings++;
        return crossings / seconds;
    }
}
