/*
 * Each test launches a game with a few short tones, asks the audio manager for sounds by name or
 * track, steps the host by set amounts of time and then looks at the sources and the mixer. Launch
 * builds the scene and sets the audio field, so it has to run before Source is used; the sound
 * bank test builds its own scene instead. StopAllSounds and ResumeAllSounds serve both videos and
 * the mute switch, and several tests check how the two uses mix.
 */
using TavroParty.Core;
using TavroParty.Engine.Audio;
using TavroParty.Engine.Storage;
using TavroParty.Services;
using TavroParty.Tests.Support;

namespace TavroParty.Tests.Audio;

/// <summary>
/// The audio manager's play rules, mute and the stop-and-resume around videos, run in a launched game
/// against the silent device (which moves the mixer on exactly as many seconds as the host steps).
/// </summary>
public class AudioManagerTests
{
    /// <summary>
    /// Serves as the tolerance for positions read after a run, and as the margin that keeps a run
    /// just short of a limit.
    /// </summary>
    private const float Frame = 1f / 60f;

    private readonly GameFixture game;
    private readonly AudioClip tone = TestSounds.Tone("tone", 0.5);
    /// <summary>
    /// The part lengths of 0.25, 0.2 and 0.3 seconds decide how long the start-loop-end tests run.
    /// The music's 60 seconds outlast the 42.5 that one test plays.
    /// </summary>
    private readonly AudioClip start = TestSounds.Tone("start", 0.25, 330);
    private readonly AudioClip loop = TestSounds.Tone("loop", 0.2, 440);
    private readonly AudioClip end = TestSounds.Tone("end", 0.3, 550);
    private readonly AudioClip music = TestSounds.Tone("music", 60, 110);
    private AudioManager audio = null!;

    public AudioManagerTests() => game = new GameFixture();

    /// <summary>
    /// The mute preference is stored before the game launches, so the manager starts out muted. All
    /// four tracks get the same clip, so tests tell them apart by Track and not by sound. The one
    /// step after launch lets the scene run a frame before a test asks for anything.
    /// </summary>
    private AudioManager Launch(bool muted = false, SoundEffect[]? effects = null)
    {
        if (muted) game.Store.SetInt(Constants.Prefs.muteAudio, 1);
        effects ??= new[]
        {
            new SoundEffect("Once", SoundEffectType.PlayOnce, new[] { tone }),
            new SoundEffect("Looping", SoundEffectType.Loop, new[] { tone }),
            new SoundEffect("Counting", SoundEffectType.StartLoopEnd, new[] { start, loop, end }),
            new SoundEffect("Single", SoundEffectType.Random, new[] { tone }),
            new SoundEffect("Coin", SoundEffectType.PitchShift, new[] { tone }, pitch: 1.2f),
            new SoundEffect("VO_Welcome", SoundEffectType.PlayOnce, new[] { tone }, bus: AudioBus.Voice),
        };
        game.RegisterStartScene(root => root.AddComponent(new AudioManager { soundEffects = effects, tracks = new AudioClip?[] { music, music, music, music } }));
        game.Launch();
        game.Host.Step();
        audio = AudioManager.instance!;
        return audio;
    }

    private SoundSource Source(string name) => audio.Find(name)!.source!;

    private AudioMixer Mixer => game.Host.World.GetSystem<AudioSystem>().Mixer;

    [Fact]
    public void Pitch_shift_climbs_while_requests_come_within_a_second_and_a_half_then_returns_to_its_base()
    {
        Launch();
        var coin = Source("Coin");
        var heard = new List<float>();
        // Requests 0.3 seconds apart raise the pitch by 0.05 each from the effect's base of 1.2,
        // up to 1.40 at the fifth. A gap of 1.5 seconds starts again at 1.2.
        for (int i = 0; i < 5; i++)
        {
            if (i > 0) game.Host.Run(0.3f);
            audio.PlaySoundEffect("Coin");
            Assert.True(coin.isPlaying);
            heard.Add(coin.currentVoice.Pitch);
        }
        Assert.Equal(new[] { 1.20f, 1.25f, 1.30f, 1.35f, 1.40f }, heard, (a, b) => MathF.Abs(a - b) < 1e-4f);

        game.Host.Run(1.5f);
        audio.PlaySoundEffect("Coin");
        Assert.Equal(1.2f, coin.currentVoice.Pitch, 1e-4f);

        // Just inside the window it keeps climbing from there.
        game.Host.Run(1.5f - 2 * Frame);
        audio.PlaySoundEffect("Coin");
        Assert.Equal(1.25f, coin.currentVoice.Pitch, 1e-4f);
    }

    [Fact]
    public void Random_with_one_clip_always_plays_it_and_with_several_picks_each_of_them()
    {
        var a = TestSounds.Tone("a", 0.3);
        var b = TestSounds.Tone("b", 0.3);
        var c = TestSounds.Tone("c", 0.3);
        Launch(effects: new[]
        {
            new SoundEffect("Single", SoundEffectType.Random, new[] { tone }),
            new SoundEffect("Three", SoundEffectType.Random, new[] { a, b, c }),
        });
        var picked = new HashSet<AudioClip>();
        // If the picks are even and independent, 40 rounds miss one of the three clips about 3
        // times in 10 million, so a failure here points at the picking.
        for (int i = 0; i < 40; i++)
        {
            audio.PlaySoundEffect("Single");
            Assert.Same(tone, Source("Single").currentVoice.Clip);
            audio.PlaySoundEffect("Three");
            picked.Add(Source("Three").currentVoice.Clip!);
            game.Host.Step();
        }
        Assert.Equal(new HashSet<AudioClip> { a, b, c }, picked);
    }

    [Fact]
    public void Stopping_all_sounds_at_42_5_seconds_of_music_resumes_the_track_from_there()
    {
        Launch();
        audio.PlayMusic(Track.FloorIsLava, false);
        game.Host.Run(42.5f);
        double position = audio.musicSource.time;
        // The run may end up to a frame away from 42.5, so the position actually reached is what
        // the later checks compare with.
        Assert.InRange(position, 42.5 - Frame - 1e-6, 42.5 + Frame + 1e-6);

        audio.StopAllSounds();
        Assert.Equal((float)position, audio.trackPlaybackTime);
        Assert.False(audio.IsMusicPlaying(Track.FloorIsLava));
        // Five silent seconds must not move the saved position; the resume seeks back to it. The
        // comparison allows 1e-4 because the position is saved as a float.
        game.Host.Run(5f);
        Assert.Equal(0, Mixer.ActiveVoiceCount);

        audio.ResumeAllSounds();
        Assert.True(audio.IsMusicPlaying(Track.FloorIsLava));
        Assert.Equal(position, audio.musicSource.time, 1e-4);
        game.Host.Run(1f);
        Assert.InRange(audio.musicSource.time, position + 1 - Frame - 1e-4, position + 1 + Frame + 1e-4);
    }

    [Fact]
    public void Resume_of_a_muted_game_leaves_everything_silent_and_unmuting_starts_the_music_asked_for_meanwhile()
    {
        Launch(muted: true);
        audio.PlayMusic(Track.MainMenu, false);
        audio.PlaySoundEffect("Once");
        audio.PlaySoundEffect("Looping");
        audio.PlaySoundEffect("Counting");
        // Counting waits a frame before it starts, so one check right after the request would miss
        // it; three steps give it time to sound if mute did not hold it.
        game.Host.Step(3);
        Assert.Equal(0, Mixer.ActiveVoiceCount);

        // A rewarded video while muted.
        audio.StopAllSounds();
        audio.ResumeAllSounds();
        audio.PlaySoundEffect("Once");
        game.Host.Run(1f);
        Assert.Equal(0, Mixer.ActiveVoiceCount);
        Assert.False(audio.IsMusicPlaying(Track.MainMenu));

        // The settings switch: unmute, then resume.
        game.Profile.SetMuteAudio(false);
        audio.ResumeAllSounds();
        Assert.True(audio.IsMusicPlaying(Track.MainMenu));
        // The track asked for while muted was remembered but never played, so it begins at 0.
        Assert.Equal(0, audio.musicSource.time, 1e-6);
        audio.PlaySoundEffect("Once");
        Assert.True(Source("Once").isPlaying);
    }

    [Fact]
    public void Muting_mid_track_then_a_video_then_unmuting_carries_the_music_on_from_where_it_was_muted()
    {
        Launch();
        audio.PlayMusic(Track.RiskyRiver, false);
        game.Host.Run(10f);
        game.Profile.SetMuteAudio(true);
        audio.StopAllSounds();
        double mutedAt = audio.trackPlaybackTime;

        game.Host.Run(2f);
        // This stop finds no music running and must not overwrite the position saved at about 10
        // seconds; the resume while muted must leave it alone too.
        audio.StopAllSounds();
        audio.ResumeAllSounds();
        game.Host.Run(2f);
        Assert.Equal(0, Mixer.ActiveVoiceCount);

        game.Profile.SetMuteAudio(false);
        audio.ResumeAllSounds();
        Assert.True(audio.IsMusicPlaying(Track.RiskyRiver));
        Assert.Equal(mutedAt, audio.musicSource.time, 1e-4);
    }

    [Fact]
    public void A_name_missing_from_the_effect_list_logs_a_warning_and_plays_nothing()
    {
        Launch();
        using var log = new LogCapture();
        audio.PlaySoundEffect("MM_NoSuchSound");
        audio.StopSoundEffect("MM_NoSuchSound");
        Assert.Equal(2, log.CountContaining("Sound : MM_NoSuchSound not found."));
        Assert.Equal(0, Mixer.ActiveVoiceCount);
    }

    [Fact]
    public void An_empty_effect_list_plays_nothing_and_says_nothing()
    {
        // With no effects at all a missing name is not reported, unlike in the test above, where
        // the list has entries.
        Launch(effects: Array.Empty<SoundEffect>());
        using var log = new LogCapture();
        audio.PlaySoundEffect("MM_ButtonTap");
        Assert.Empty(log.All);
        Assert.Equal(0, Mixer.ActiveVoiceCount);
    }

    [Fact]
    public void Start_loop_end_plays_its_start_then_loops_without_a_gap_refuses_a_second_play_and_ends_with_its_end_part()
    {
        Launch();
        using var log = new LogCapture();
        var source = Source("Counting");
        audio.PlaySoundEffect("Counting");
        // Asked for again before it begins (it waits one frame), it is refused too.
        audio.PlaySoundEffect("Counting");
        Assert.False(source.isPlaying);
        game.Host.Step();
        Assert.True(source.isPlaying);
        Assert.Same(start, source.clip);
        Assert.False(source.loop);
        var voice = source.currentVoice;

        // A screen asks on every frame while it counts: one error line for this play, and it keeps sounding.
        for (int i = 0; i < 5; i++)
        {
            audio.PlaySoundEffect("Counting");
            game.Host.Step();
        }
        // Six requests have been refused by now, one before the start and five after it, yet they
        // share one line.
        Assert.Equal(1, log.CountContaining("Failed to Play SoundEffect"));
        Assert.Equal(voice, source.currentVoice);
        Assert.Same(start, source.clip);

        // Together with the frames already stepped, this goes past the 0.25-second start part. The
        // voice stays the same while the clip changes, which shows that the loop follows within
        // one voice and leaves no gap.
        game.Host.Run(0.25f);
        Assert.Equal(voice, source.currentVoice);
        Assert.Same(loop, source.clip);
        Assert.True(source.loop);
        // One second is five lengths of the 0.2-second loop, so a part played only once would have
        // ended.
        game.Host.Run(1f);
        Assert.True(source.isPlaying);

        audio.StopSoundEffect("Counting");
        Assert.Same(end, source.clip);
        Assert.False(source.loop);
        Assert.True(source.isPlaying);
        // Outlasts the 0.3-second end part, which plays once. With nothing left playing, the next
        // stop is refused with an error line.
        game.Host.Run(0.35f);
        Assert.False(source.isPlaying);

        audio.StopSoundEffect("Counting");
        Assert.Equal(1, log.CountContaining("Failed to Stop SoundEffect"));
    }

    [Fact]
    public void Start_loop_end_stopped_during_its_start_part_goes_to_its_end_instead_of_looping_for_ever()
    {
        Launch();
        var source = Source("Counting");
        audio.PlaySoundEffect("Counting");
        // The first step begins the start part and the second is still well inside its 0.25
        // seconds.
        game.Host.Step(2);
        audio.StopSoundEffect("Counting");
        Assert.Same(end, source.clip);
        game.Host.Run(1f);
        Assert.False(source.isPlaying);

        // Stopped in the frame before it starts: it never begins its loop either.
        audio.PlaySoundEffect("Counting");
        audio.StopSoundEffect("Counting");
        // One second is longer than the start and end parts together (0.55 seconds), so a source
        // still playing after it could only be looping.
        game.Host.Run(1f);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Stopping_all_sounds_cancels_a_start_loop_end_waiting_to_begin()
    {
        Launch();
        audio.PlaySoundEffect("Counting");
        audio.StopAllSounds();
        audio.ResumeAllSounds();
        game.Host.Step(3);
        Assert.False(Source("Counting").isPlaying);
        // A new request must be accepted, which shows that the cancelled wait left nothing behind
        // that would refuse it.
        audio.PlaySoundEffect("Counting");
        game.Host.Step();
        Assert.True(Source("Counting").isPlaying);
    }

    [Fact]
    public void Loop_repeats_until_stopped_and_play_once_restarts_when_asked_again()
    {
        Launch();
        audio.PlaySoundEffect("Looping");
        audio.PlaySoundEffect("Once");
        game.Host.Run(0.3f);
        Assert.InRange(Source("Once").time, 0.28, 0.32);
        // 0.3 of the tone's 0.5 seconds have played; asking again goes back to 0 instead of being
        // refused as a start-loop-end effect is.
        audio.PlaySoundEffect("Once");
        Assert.Equal(0, Source("Once").time, 1e-6);
        game.Host.Run(0.6f);
        Assert.False(Source("Once").isPlaying);

        // Brings the total to 2.1 seconds, more than four lengths of the 0.5-second tone.
        game.Host.Run(1.2f);
        Assert.True(Source("Looping").isPlaying);
        audio.StopSoundEffect("Looping");
        Assert.False(Source("Looping").isPlaying);
    }

    [Fact]
    public void Effects_music_and_voice_lines_play_on_their_own_buses_with_their_own_volumes()
    {
        Launch();
        audio.PlayMusic(Track.MainMenu, false);
        audio.PlaySoundEffect("Once");
        audio.PlaySoundEffect("VO_Welcome");
        Assert.Equal(AudioBus.Music, audio.musicSource.currentVoice.Bus);
        Assert.Equal(AudioBus.Effects, Source("Once").currentVoice.Bus);
        Assert.Equal(AudioBus.Voice, Source("VO_Welcome").currentVoice.Bus);

        // Setting a volume on the manager reaches the mixer bus at once, without a host step, and
        // leaves the effects bus at 1.
        audio.voiceVolume = 0.25f;
        audio.musicVolume = 0.5f;
        Assert.Equal(0.25f, Mixer.GetBusVolume(AudioBus.Voice));
        Assert.Equal(0.5f, Mixer.GetBusVolume(AudioBus.Music));
        Assert.Equal(1f, Mixer.GetBusVolume(AudioBus.Effects));
    }

    [Fact]
    public void A_voice_line_raises_its_event_also_while_muted_but_not_while_a_video_plays_and_effects_never_do()
    {
        Launch();
        var heard = new List<string>();
        audio.voiceLineStarted += heard.Add;
        audio.PlaySoundEffect("Once");
        audio.PlaySoundEffect("VO_Welcome");
        Assert.Equal(new[] { "VO_Welcome" }, heard);

        audio.StopAllSounds();
        audio.PlaySoundEffect("VO_Welcome");
        Assert.Single(heard);

        // ResumeAllSounds is not called in between: once the game is muted, the line raises its
        // event again although nothing sounds.
        game.Profile.SetMuteAudio(true);
        audio.PlaySoundEffect("VO_Welcome");
        Assert.Equal(2, heard.Count);
        Assert.False(Source("VO_Welcome").isPlaying);
    }

    [Fact]
    public void Asking_for_sounds_every_frame_allocates_nothing()
    {
        Launch();
        audio.PlaySoundEffect("Counting");
        game.Host.Step();
        // The first refused request of a play logs an error, which allocates, so it is spent here
        // before measuring. The host is not stepped while measuring, so Counting stays in the same
        // play and its further refusals log nothing.
        using (new LogCapture()) audio.PlaySoundEffect("Counting");
        for (int warm = 0; warm < 3; warm++) PlayRound();
        Assert.Equal(0, Allocations.Steady(() => { for (int frame = 0; frame < 60; frame++) PlayRound(); }));

        void PlayRound()
        {
            audio.PlaySoundEffect("Counting");
            audio.PlaySoundEffect("Coin");
            audio.PlaySoundEffect("Once");
            audio.PlaySoundEffect("Single");
            audio.IsMusicPlaying(Track.MainMenu);
        }
    }

    [Fact]
    public void Is_music_playing_names_only_the_track_last_started()
    {
        Launch();
        Assert.False(audio.IsMusicPlaying(Track.MainMenu));
        audio.PlayMusic(Track.MainMenu, false);
        Assert.True(audio.IsMusicPlaying(Track.MainMenu));
        // The tracks share one clip in this setup, so the answer has to come from the track asked
        // for and not from the clip.
        audio.PlayMusic(Track.FoodOrNotFood, false);
        Assert.False(audio.IsMusicPlaying(Track.MainMenu));
        Assert.True(audio.IsMusicPlaying(Track.FoodOrNotFood));
        Assert.Equal(Track.FoodOrNotFood, audio.lastPlayedTrack);
    }

    [Fact]
    public void A_second_manager_disables_itself_and_the_first_stays_in_charge()
    {
        Launch();
        var first = audio;
        var second = new Engine.Objects.GameObject("Another").AddComponent<AudioManager>();
        Assert.True(second.isInert);
        Assert.False(second.enabled);
        Assert.Same(first, AudioManager.instance);
        second.PlaySoundEffect("Once");
        Assert.Equal(0, Mixer.ActiveVoiceCount);
    }

    [Fact]
    public async Task Music_not_yet_rendered_starts_the_frame_it_is_ready()
    {
        var bank = new SoundBank(SoundBank.DefaultVoiceFolder, cacheFolder: null);
        // Launch would fill in the tracks itself; here they have to come from the bank, so the
        // scene is built by hand.
        game.RegisterStartScene(root => root.AddComponent(new AudioManager { soundEffects = Array.Empty<SoundEffect>(), soundBank = bank }));
        game.Launch();
        audio = AudioManager.instance!;
        audio.PlayMusic(Track.FoodOrNotFood, false);
        // Rendering may already be done at this point, so silence is checked only while the track
        // is not ready.
        if (!bank.TryGetTrack(Track.FoodOrNotFood, out _)) Assert.False(audio.IsMusicPlaying(Track.FoodOrNotFood));
        await bank.RequestTrack(Track.FoodOrNotFood).WaitAsync(TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken);
        // The request made before the clip was ready is kept: this step starts the music and puts
        // the bank's clip into tracks.
        game.Host.Step();
        Assert.True(audio.IsMusicPlaying(Track.FoodOrNotFood));
        Assert.Same(bank.GetTrack(Track.FoodOrNotFood), audio.tracks[(int)Track.FoodOrNotFood]);
        Assert.InRange(audio.musicSource.time, 0, 2 * Frame);
    }
}
