/*
 * Checks AudioMixer by playing generated clips, mixing a known number of frames and comparing
 * samples and voice positions with values worked out by hand. Ramp clips show where a voice is
 * reading, and constant clips show how loud it is. Voices move only when Mix or Advance is called,
 * so MixFrames serves both to capture output and to let time pass. Gain changes ramp over a block,
 * which is why several tests mix a block first and measure the next one.
 */
using TavroParty.Engine.Audio;

namespace TavroParty.Engine.Tests.Audio;

public class AudioMixerTests
{
    private const int Rate = AudioClip.DefaultSampleRate;

    /// <summary>Sample i holds i / (2 × frames), so any output sample tells where the voice was reading; it stays below the limiter.</summary>
    private static AudioClip Ramp(int frames, string name = "ramp")
    {
        var s = new float[frames];
        for (int i = 0; i < frames; i++) s[i] = 0.5f * i / frames;
        return new AudioClip(name, s);
    }

    /// <summary>
    /// With a flat signal, a change in the output comes from gain, fade, pan or limiting and not
    /// from the reading position.
    /// </summary>
    private static AudioClip Constant(float value, double seconds, string name = "dc")
    {
        var s = new float[(int)Math.Round(seconds * Rate)];
        Array.Fill(s, value);
        return new AudioClip(name, s);
    }

    /// <summary>
    /// Returns interleaved samples, so frame f of channel c is at f × Channels + c. The call also
    /// moves the voices on by that many frames.
    /// </summary>
    private static float[] MixFrames(AudioMixer mixer, int frames)
    {
        var buffer = new float[frames * mixer.Channels];
        mixer.Mix(buffer, frames);
        return buffer;
    }

    [Fact]
    public void Position_moves_exactly_by_the_frames_mixed_and_output_follows_the_clip()
    {
        // With one channel, an index into the output is also a frame number.
        var mixer = new AudioMixer(channels: 1);
        var clip = Ramp(Rate * 2);
        var voice = mixer.Play(clip);

        var first = MixFrames(mixer, 1000);
        Assert.Equal(1000.0 / Rate, voice.Position, 12);
        Assert.Equal(clip.Samples[999], first[999]);

        // Brings the total to exactly Rate frames, which is one second and halfway through the
        // clip.
        MixFrames(mixer, Rate - 1000);
        Assert.Equal(1.0, voice.Position, 12);
        Assert.True(voice.IsPlaying);
    }

    [Fact]
    public void A_looping_voice_wraps_to_the_start_and_a_one_shot_ends_at_its_last_frame()
    {
        var mixer = new AudioMixer(channels: 1);
        var clip = Ramp(1000);
        var looped = mixer.Play(clip, loop: true);
        // At volume 0 the one-shot adds nothing to the output, so the samples checked below come
        // from the loop alone.
        var once = mixer.Play(clip, volume: 0f);

        // 2500 frames are two full passes of the 1000-frame clip and 500 more.
        var output = MixFrames(mixer, 2500);

        Assert.True(looped.IsValid);
        Assert.Equal(500.0 / Rate, looped.Position, 12);
        Assert.Equal(clip.Samples[999], output[999]);
        Assert.Equal(clip.Samples[0], output[1000]);
        Assert.Equal(clip.Samples[1], output[1001]);
        Assert.False(once.IsValid);
        Assert.Equal(1, mixer.ActiveVoiceCount);
    }

    [Theory]
    [InlineData(2.0f)]
    [InlineData(0.5f)]
    [InlineData(1.5f)]
    public void Pitch_scales_how_fast_the_clip_is_read(float pitch)
    {
        var mixer = new AudioMixer(channels: 1);
        var clip = Ramp(Rate);
        var voice = mixer.Play(clip, pitch: pitch);

        // Even at pitch 2 this reads only up to frame 20000, so the clip doesn't end before its
        // position is checked.
        var output = MixFrames(mixer, 10000);

        Assert.Equal(10000.0 * pitch / Rate, voice.Position, 9);
        // Frame 100 reads clip position 100 × pitch, interpolated between neighbours.
        Assert.Equal(0.5f * 100f * pitch / Rate, output[100], 6);
    }

    [Fact]
    public void At_pitch_two_a_one_second_clip_is_over_after_half_a_second()
    {
        var mixer = new AudioMixer(channels: 1);
        var voice = mixer.Play(Ramp(Rate), pitch: 2f);

        // 22049 frames at pitch 2 read up to 44098 of 44100. One more frame reaches the end, and
        // the voice must be freed in that same mix.
        MixFrames(mixer, Rate / 2 - 1);
        Assert.True(voice.IsPlaying);
        MixFrames(mixer, 1);
        Assert.False(voice.IsValid);
    }

    [Fact]
    public void Pause_holds_the_position_in_silence_and_resume_carries_on_from_it()
    {
        var mixer = new AudioMixer(channels: 1);
        var clip = Ramp(Rate);
        var voice = mixer.Play(clip);
        MixFrames(mixer, 1000);

        voice.Pause();
        var paused = MixFrames(mixer, 5000);
        Assert.True(voice.IsPaused);
        Assert.Equal(1000.0 / Rate, voice.Position, 12);
        Assert.All(paused, s => Assert.Equal(0f, s));

        voice.Resume();
        // Lets any ramp back to full volume finish before samples are compared. Together with the
        // 1000 frames before the pause, the next block starts at clip frame 2000.
        MixFrames(mixer, 1000);
        var after = MixFrames(mixer, 10);
        Assert.Equal(2010.0 / Rate, voice.Position, 12);
        Assert.Equal(clip.Samples[2000], after[0]);
    }

    [Fact]
    public void Seeking_a_long_music_clip_to_42_5_seconds_reads_42_5_back_and_plays_on_from_there()
    {
        var mixer = new AudioMixer();
        var track = Constant(0.1f, 60.0, "track");
        var music = mixer.PlayMusic(track);

        music.Position = 42.5;
        Assert.Equal(42.5, music.Position);

        MixFrames(mixer, Rate);
        Assert.Equal(43.5, music.Position, 9);

        // Without a fade the new music replaces the old at once, so the earlier handle is invalid
        // before any mixing, even though the track is the same.
        var resumed = mixer.PlayMusic(track, startSeconds: 42.5);
        Assert.Equal(42.5, resumed.Position);
        Assert.False(music.IsValid);
    }

    [Fact]
    public void Seeking_past_the_end_wraps_a_loop_and_ends_a_one_shot()
    {
        var mixer = new AudioMixer();
        var clip = Constant(0.1f, 10.0);
        var loop = mixer.Play(clip, loop: true);
        var once = mixer.Play(clip);

        // 23 s in a 10 s loop wraps twice and leaves 3 s. The one-shot has nothing left to play
        // and is freed by the seek itself.
        loop.Position = 23.0;
        once.Position = 23.0;

        Assert.Equal(3.0, loop.Position, 9);
        Assert.False(once.IsValid);
    }

    [Fact]
    public void Mute_outputs_silence_while_positions_move_on_as_if_heard()
    {
        var mixer = new AudioMixer();
        var voice = mixer.Play(Constant(0.5f, 2.0), loop: true);
        mixer.Muted = true;

        var muted = MixFrames(mixer, 4410);
        Assert.All(muted, s => Assert.Equal(0f, s));
        Assert.Equal(0.1, voice.Position, 9);

        mixer.Muted = false;
        // Uses up the ramp that follows unmuting, so the next block is at full level.
        MixFrames(mixer, 2048);
        var heard = MixFrames(mixer, 16);
        Assert.All(heard, s => Assert.Equal(0.5f, s, 6));
    }

    [Fact]
    public void A_cross_fade_passes_through_both_tracks_and_ends_with_only_the_new_one()
    {
        var mixer = new AudioMixer();
        var oldTrack = Constant(0.3f, 5.0, "old");
        var newTrack = Constant(0.2f, 5.0, "new");
        var first = mixer.PlayMusic(oldTrack);
        // Mixed before the fade so that the old track is already sounding at full level when it
        // begins.
        MixFrames(mixer, 1000);

        var second = mixer.PlayMusic(newTrack, fadeSeconds: 0.5f);
        var fade = MixFrames(mixer, Rate / 2);
        // A quarter second is halfway through the fade; the factor 2 turns the frame number into a
        // stereo index.
        int quarterSecondLeft = Rate / 4 * 2;
        // Both gains are about 0.707 at the midpoint, not 0.5, so the sum is (0.2 + 0.3) × 0.707 ≈
        // 0.354.
        Assert.InRange(fade[quarterSecondLeft], 0.2f * 0.7f + 0.3f * 0.7f - 0.01f, 0.2f * 0.71f + 0.3f * 0.71f + 0.01f);
        Assert.InRange(fade[0], 0.29f, 0.31f);

        var after = MixFrames(mixer, 256);
        Assert.False(first.IsValid);
        Assert.Equal(second, mixer.Music);
        Assert.All(after, s => Assert.Equal(0.2f, s, 6));
        Assert.Equal(1, mixer.ActiveVoiceCount);
    }

    [Theory]
    [InlineData(AudioBus.Music, 0.25f)]
    [InlineData(AudioBus.Effects, 0.5f)]
    [InlineData(AudioBus.Voice, 0f)]
    public void Each_bus_volume_scales_only_its_own_voices(AudioBus bus, float busVolume)
    {
        var mixer = new AudioMixer(channels: 1) { MasterVolume = 0.8f };
        var clip = Constant(0.25f, 1.0);
        // Set before Play, so the first block is already at the final level with no ramp in it.
        mixer.SetBusVolume(bus, busVolume);
        mixer.Play(clip, bus);

        var alone = MixFrames(mixer, 64);
        Assert.All(alone, s => Assert.Equal(0.25f * busVolume * 0.8f, s, 6));

        foreach (AudioBus other in Enum.GetValues<AudioBus>())
            if (other != bus) mixer.Play(clip, other);
        // The other two buses are at volume 1, hence the + 2. For Music at 0.25 this is 0.25 ×
        // 2.25 × 0.8 = 0.45.
        var together = MixFrames(mixer, 64);
        Assert.All(together, s => Assert.Equal(0.25f * (busVolume + 2f) * 0.8f, s, 6));
    }

    [Fact]
    public void A_volume_change_ramps_over_the_next_block_instead_of_jumping()
    {
        var mixer = new AudioMixer(channels: 1);
        mixer.Play(Constant(0.5f, 1.0));
        // Gives the voice a level to ramp down from.
        MixFrames(mixer, 100);

        mixer.SetBusVolume(AudioBus.Effects, 0f);
        // The ramp spans this whole block: it starts near 0.5, passes about 0.25 at frame 50 and
        // reaches 0 at the last frame.
        var ramp = MixFrames(mixer, 100);

        Assert.InRange(ramp[0], 0.49f, 0.5f);
        Assert.InRange(ramp[50], 0.2f, 0.3f);
        Assert.Equal(0f, ramp[99], 6);
        for (int i = 1; i < ramp.Length; i++) Assert.True(ramp[i] <= ramp[i - 1]);
    }

    [Fact]
    public void Pan_moves_a_voice_between_the_stereo_channels()
    {
        var mixer = new AudioMixer(channels: 2);
        // Panning lowers the far channel and leaves the near one at full gain. Pan 0.5 keeps the
        // right at 0.25 and halves the left, so left is 0.5 + 0.125 and right is 0.25.
        mixer.Play(Constant(0.5f, 1.0), pan: -1f);
        mixer.Play(Constant(0.25f, 1.0), pan: 0.5f);

        var output = MixFrames(mixer, 8);

        Assert.Equal(0.5f + 0.25f * 0.5f, output[0], 6);
        Assert.Equal(0.25f, output[1], 6);
    }

    [Fact]
    public void A_stale_handle_does_nothing_once_its_slot_plays_another_sound()
    {
        // A single slot forces the second sound into the place of the first, which is what makes
        // the first handle stale.
        var mixer = new AudioMixer(maxVoices: 1);
        var first = mixer.Play(Constant(0.1f, 0.01));
        // 882 frames outlast the 441-frame clip, so the slot is free again.
        MixFrames(mixer, Rate / 50);
        Assert.False(first.IsValid);

        var second = mixer.Play(Constant(0.2f, 1.0), loop: true);
        first.Stop();
        first.Volume = 0f;
        first.Position = 0.5;

        Assert.True(second.IsPlaying);
        Assert.Equal(1f, second.Volume);
        Assert.Equal(0.0, second.Position);
        Assert.NotEqual(first, second);
    }

    [Fact]
    public void With_every_voice_busy_the_oldest_effect_gives_way_and_music_and_loops_keep_playing()
    {
        var mixer = new AudioMixer(maxVoices: 4);
        var clip = Constant(0.1f, 1.0);
        // Music and the loop are started first, so they are older than both effects; choosing by
        // age alone would stop the wrong voice.
        var music = mixer.PlayMusic(clip);
        var loop = mixer.Play(clip, loop: true);
        var older = mixer.Play(clip);
        var newer = mixer.Play(clip);

        var extra = mixer.Play(clip);

        Assert.True(extra.IsPlaying);
        Assert.False(older.IsValid);
        Assert.True(newer.IsPlaying);
        Assert.True(music.IsPlaying);
        Assert.True(loop.IsPlaying);
    }

    [Fact]
    public void When_only_music_holds_the_voices_a_new_effect_is_dropped()
    {
        var mixer = new AudioMixer(maxVoices: 1);
        var music = mixer.PlayMusic(Constant(0.1f, 1.0));

        // Running out of voices isn't an error: Play returns a handle that is simply not valid.
        var effect = mixer.Play(Constant(0.1f, 1.0));

        Assert.False(effect.IsValid);
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void Advancing_without_sound_moves_voices_exactly_as_mixing_does()
    {
        // Called twice to get two mixers in the same state. The voices cover a loop at an uneven
        // pitch, a one-shot fading out and music fading in.
        AudioMixer Build(out AudioVoice a, out AudioVoice b, out AudioVoice c)
        {
            var m = new AudioMixer();
            a = m.Play(Ramp(7000), pitch: 1.37f, loop: true);
            b = m.Play(Ramp(30000), pitch: 0.8f);
            c = m.PlayMusic(Ramp(Rate * 3), fadeSeconds: 0.3f);
            b.Stop(fadeSeconds: 0.4f);
            return m;
        }
        var mixed = Build(out var ma, out var mb, out var mc);
        var advanced = Build(out var aa, out var ab, out var ac);

        // 735 frames are 1/60 s at 44100 Hz, so both mixers pass through one second in 60 equal
        // parts. The 0.4 s stop is over well within that time.
        var buffer = new float[735 * 2];
        for (int frame = 0; frame < 60; frame++)
        {
            mixed.Mix(buffer, 735);
            advanced.Advance(1.0 / 60.0);
        }

        Assert.Equal(ma.Position, aa.Position, 9);
        Assert.Equal(mc.Position, ac.Position, 9);
        Assert.False(mb.IsValid);
        Assert.False(ab.IsValid);
        Assert.Equal(mixed.FramesProcessed, advanced.FramesProcessed);
    }

    [Fact]
    public void A_fading_stop_lowers_the_voice_to_silence_and_then_frees_it()
    {
        var mixer = new AudioMixer(channels: 1);
        var voice = mixer.Play(Constant(0.5f, 2.0));
        MixFrames(mixer, 10);

        voice.Stop(fadeSeconds: 0.1f);
        // The block is exactly as long as the fade, so the voice must be freed at the end of this
        // mix and not in the next one.
        var fade = MixFrames(mixer, Rate / 10);

        Assert.False(voice.IsValid);
        Assert.True(fade[Rate / 20] < 0.5f && fade[Rate / 20] > 0.1f);
        Assert.True(MathF.Abs(fade[^1]) < 0.01f);
    }

    [Fact]
    public void A_queued_part_follows_the_start_part_without_a_gap_and_loops()
    {
        var mixer = new AudioMixer(channels: 1);
        var start = new AudioClip("start", Enumerable.Repeat(0.1f, 100).ToArray());
        var loop = new AudioClip("loop", Enumerable.Repeat(0.2f, 50).ToArray());
        var voice = mixer.Play(start);
        // Queued before the start part ends; the same handle then goes on to report the second
        // clip.
        voice.PlayNext(loop, loop: true);

        // After the 100 start frames, 200 remain, which is four whole passes of the 50-frame loop,
        // so the position is back at 0.
        var output = MixFrames(mixer, 300);

        Assert.All(output[..100], s => Assert.Equal(0.1f, s, 6));
        Assert.All(output[100..], s => Assert.Equal(0.2f, s, 6));
        Assert.Same(loop, voice.Clip);
        Assert.True(voice.Loop);
        Assert.Equal(0.0, voice.Position, 9);
    }

    [Fact]
    public void Many_loud_voices_are_rounded_off_below_full_scale()
    {
        var mixer = new AudioMixer(channels: 1);
        // Four voices at 0.5 add up to 2.0, twice full scale, so the limiter has to act.
        for (int i = 0; i < 4; i++) mixer.Play(Constant(0.5f, 1.0));

        var output = MixFrames(mixer, 32);

        Assert.All(output, s => Assert.InRange(s, 0.8f, 1f));
    }

    [Fact]
    public void Mixing_sixteen_voices_allocates_nothing()
    {
        var mixer = new AudioMixer();
        var clip = Ramp(Rate);
        // Spreads the voices over the three buses and over pitches from 0.5 to 2.0, so that
        // interpolated reading is measured too.
        for (int i = 0; i < 16; i++) mixer.Play(clip, (AudioBus)(i % 3), 0.05f, 0.5f + i * 0.1f, loop: true);
        mixer.PlayMusic(clip, fadeSeconds: 2f);
        var buffer = new float[1024 * 2];
        // A first mix before measuring keeps one-time setup out of the count.
        mixer.Mix(buffer, 1024);

        long allocated = Allocations.Steady(() =>
        {
            // 102400 frames are about 2.3 s, so the 2 s music fade both runs and ends within these
            // mixes.
            for (int i = 0; i < 100; i++) mixer.Mix(buffer, 1024);
            mixer.Advance(0.5);
        });

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Mixing_into_too_small_a_buffer_says_how_much_is_needed()
    {
        var mixer = new AudioMixer(channels: 2);
        // 100 frames of stereo need 200 samples, and the message must give that number, not the
        // frame count.
        var e = Assert.Throws<ArgumentException>(() => mixer.Mix(new float[100], 100));
        Assert.Contains("200", e.Message);
    }
}
