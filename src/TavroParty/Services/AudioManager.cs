using TavroParty.Core;
using TavroParty.Engine;
using TavroParty.Engine.Audio;
using TavroParty.Engine.Diagnostics;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Randomness;
using TavroParty.Engine.Timing;

namespace TavroParty.Services;

/// <summary>
/// Plays one music track at a time and any number of named effects, each effect through its own source
/// and by its own rule (<see cref="SoundEffectType"/>). Screens ask by name and never fail: a missing
/// name only logs a warning. Mute and rewarded videos switch everything off and on through
/// <see cref="StopAllSounds"/> and <see cref="ResumeAllSounds"/>, which keep the music's position.
/// The first instance becomes <see cref="instance"/>; a later one disables itself.
/// </summary>
public sealed class AudioManager : Component
{
    /// <summary>Requests of a pitch-shifting effect closer together than this climb in pitch.</summary>
    public const float PitchShiftWindow = 1.5f;
    public const float PitchShiftStep = 0.05f;
    private const float PitchShiftTolerance = 1e-4f;
    public const float MusicCrossFadeSeconds = 0.35f;
    /// <summary>The music sits under the effects and Tavro's voice, which carry what the player must hear.</summary>
    public const float MusicLevel = 0.7f;

    public static AudioManager? instance { get; internal set; }

    /// <summary>Plays the music.</summary>
    public SoundSource musicSource = null!;

    /// <summary>Music clips indexed by <see cref="Track"/>; an empty entry is taken from <see cref="soundBank"/> when first played.</summary>
    public AudioClip?[] tracks = new AudioClip?[TrackCount];

    public Track? lastPlayedTrack;

    /// <summary>Music position in seconds saved by <see cref="StopAllSounds"/>.</summary>
    public float trackPlaybackTime;

    /// <summary>The effect list. Left null, it is the sound bank's full list at creation.</summary>
    public SoundEffect[]? soundEffects;

    /// <summary>Where missing effects and tracks come from; <see cref="SoundBank.Shared"/> unless set before creation.</summary>
    public SoundBank? soundBank;

    /// <summary>Raised when one of the host's voice lines plays (also while muted, so the words still show).</summary>
    public event Action<string>? voiceLineStarted;

    private const int TrackCount = 4;

    private readonly Dictionary<string, SoundEffect> byName = new(StringComparer.Ordinal);
    private AudioMixer mixer = null!;
    private GameRandom random = null!;
    private bool effectsActive = true;
    private Track? pendingTrack;
    private double pendingStart;

    /// <summary>True for a second manager that found a live first one.</summary>
    public bool isInert { get; private set; }

    public bool soundEffectsActive => effectsActive;
    public bool musicActive => musicSource.enabled;

    public float musicVolume
    {
        get => mixer.GetBusVolume(AudioBus.Music);
        set => mixer.SetBusVolume(AudioBus.Music, value);
    }

    public float effectsVolume
    {
        get => mixer.GetBusVolume(AudioBus.Effects);
        set => mixer.SetBusVolume(AudioBus.Effects, value);
    }

    public float voiceVolume
    {
        get => mixer.GetBusVolume(AudioBus.Voice);
        set => mixer.SetBusVolume(AudioBus.Voice, value);
    }

    public SoundEffect? Find(string name) => byName.TryGetValue(name, out var effect) ? effect : null;

    protected override void Awake()
    {
        if (instance != null && !instance.IsDestroyed && instance != this)
        {
            isInert = true;
            enabled = false;
            return;
        }
        instance = this;
        var world = World.Current;
        mixer = world.GetSystem<AudioSystem>().Mixer;
        random = new GameRandom(world.Random.Seed ^ 0x5A17);

        if (soundEffects == null)
        {
            soundBank ??= SoundBank.Shared;
            soundEffects = soundBank.CreateEffectList();
        }
        if (tracks.Length < TrackCount) Array.Resize(ref tracks, TrackCount);

        musicSource = new SoundSource(mixer, AudioBus.Music) { resumeOnEnable = true, loop = true, crossFadeSeconds = MusicCrossFadeSeconds, volume = MusicLevel };
        foreach (var effect in soundEffects)
        {
            effect.source = new SoundSource(mixer, effect.bus)
            {
                volume = effect.volume,
                pitch = effect.pitch,
                loop = effect.type == SoundEffectType.Loop,
            };
            byName.TryAdd(effect.name, effect);
        }
        // Rendering starts now on worker threads, so the first requests seldom wait for their sound.
        soundBank?.WarmUp();
    }

    protected override void Start()
    {
        if (isInert) return;
        bool muted = IsMuted;
        SetSoundEffectsActive(!muted);
        SetMusicActive(!muted);
        ApplyVolumes();
    }

    /// <summary>The profile's music and effects volumes on the mixer's buses (the host's voice goes with the effects); muting still silences everything.</summary>
    public void ApplyVolumes()
    {
        if (isInert || PlayerProfileManager.instance is not { } profile) return;
        musicVolume = profile.GetMusicVolume() / (float)PlayerProfileManager.FullVolume;
        float effects = profile.GetEffectsVolume() / (float)PlayerProfileManager.FullVolume;
        effectsVolume = effects;
        voiceVolume = effects;
    }

    protected override void Update()
    {
        if (pendingTrack is not { } track || soundBank == null) return;
        if (!soundBank.TryGetTrack(track, out var clip)) return;
        tracks[(int)track] = clip;
        pendingTrack = null;
        StartMusic(clip, pendingStart);
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        instance = null;
        musicSource?.Stop();
        if (soundEffects != null)
            foreach (var effect in soundEffects) effect.source?.Stop();
    }

    // ---- effects -----------------------------------------------------------------------------

    public void PlaySoundEffect(string name)
    {
        if (isInert || soundEffects == null || soundEffects.Length == 0) return;
        if (!byName.TryGetValue(name, out var effect))
        {
            Log.Warning("Sound : " + name + " not found.");
            return;
        }
        var source = effect.source!;
        switch (effect.type)
        {
            case SoundEffectType.PitchShift:
            {
                float now = Time.time;
                // The game clock adds up frame steps, so "exactly 1.5 s later" may land a hair short of it.
                bool afresh = !effect.pitchShiftedBefore || now + PitchShiftTolerance >= effect.lastPitchShiftTime + PitchShiftWindow;
                source.pitch = afresh ? effect.pitch : source.pitch + PitchShiftStep;
                effect.lastPitchShiftTime = now;
                effect.pitchShiftedBefore = true;
                PlayClip(effect, 0);
                break;
            }
            case SoundEffectType.Random:
            {
                int count = effect.clips.Length;
                if (count == 0) return;
                PlayClip(effect, random.Range(0, count));
                break;
            }
            case SoundEffectType.StartLoopEnd:
                if (source.isPlaying || effect.startLoopPending)
                {
                    // Asked for every frame while it sounds (a counting score): one line per play is enough.
                    if (!effect.refusalLogged) Log.Error("Failed to Play SoundEffect");
                    effect.refusalLogged = true;
                    return;
                }
                effect.refusalLogged = false;
                if (effectsActive) QueueStartThenLoop(effect);
                break;
            default:
                PlayClip(effect, 0);
                break;
        }
        if (HostLines.IsVoiceLine(effect.name) && (effectsActive || IsMuted)) voiceLineStarted?.Invoke(effect.name);
    }

    public void StopSoundEffect(string name)
    {
        if (isInert) return;
        if (!byName.TryGetValue(name, out var effect))
        {
            Log.Warning("Sound : " + name + " not found.");
            return;
        }
        var source = effect.source!;
        if (effect.type != SoundEffectType.StartLoopEnd)
        {
            source.Stop();
            return;
        }
        bool inStartPart = effect.startLoopPending || (source.isPlaying && !source.loop && ReferenceEquals(source.clip, ClipAt(effect, 0)));
        if (source.isPlaying && source.loop || inStartPart)
        {
            // Stopped before its loop began, it ends at once too: otherwise the loop would follow and never stop.
            CancelStartThenLoop(effect);
            source.clip = ClipAt(effect, 2);
            source.loop = false;
            if (source.clip != null) source.Play();
            else source.Stop();
            return;
        }
        Log.Warning("Failed to Stop SoundEffect");
    }

    /// <summary>
    /// Stops a one-clip effect that is sounding and remembers where, so <see cref="ResumeSoundEffect"/> carries
    /// it on from there (a jingle held under the pause menu). An effect that is not sounding is left alone.
    /// </summary>
    public void HoldSoundEffect(string name)
    {
        if (isInert || !byName.TryGetValue(name, out var effect) || effect.type == SoundEffectType.StartLoopEnd) return;
        var source = effect.source!;
        effect.heldAt = source.isPlaying ? source.time : -1;
        if (effect.heldAt >= 0) source.Stop();
    }

    /// <summary>Carries a held effect on from where it was held; nothing when it was not sounding then.</summary>
    public void ResumeSoundEffect(string name)
    {
        if (isInert || !byName.TryGetValue(name, out var effect) || effect.heldAt < 0) return;
        var source = effect.source!;
        double at = effect.heldAt;
        effect.heldAt = -1;
        if (source.clip == null) return;
        source.time = at;
        source.Play();
    }

    private void PlayClip(SoundEffect effect, int index)
    {
        var clip = ClipAt(effect, index);
        if (clip == null) return;
        effect.heldAt = -1;
        effect.source!.clip = clip;
        effect.source.Play();
    }

    private static AudioClip? ClipAt(SoundEffect effect, int index)
    {
        var clips = effect.clips;
        return index < clips.Length ? clips[index] : null;
    }

    // Start-then-loop effects begin after the updates of the frame they are asked for in (or of the next frame);
    // they wait here, not in a timed sequence, so a counting score that asks again and again makes no garbage.
    private readonly List<SoundEffect> startLoopQueue = new(8);

    private void QueueStartThenLoop(SoundEffect effect)
    {
        effect.startLoopPending = true;
        startLoopQueue.Add(effect);
    }

    protected override void LateUpdate()
    {
        for (int i = 0; i < startLoopQueue.Count; i++)
            if (startLoopQueue[i].startLoopPending) StartThenLoop(startLoopQueue[i]);
        startLoopQueue.Clear();
    }

    private void StartThenLoop(SoundEffect effect)
    {
        effect.startLoopPending = false;
        var source = effect.source!;
        var start = ClipAt(effect, 0);
        var loopPart = ClipAt(effect, 1);
        if (start == null) return;
        source.clip = start;
        source.loop = false;
        source.Play();
        // The loop part is queued on the same voice, so it follows the start part without a gap.
        if (loopPart is { FrameCount: > 0 }) source.PlayNext(loopPart, loopNext: true);
    }

    private void CancelStartThenLoop(SoundEffect effect) => effect.startLoopPending = false;

    // ---- music -------------------------------------------------------------------------------

    /// <param name="resumeLastTrack">Start at the position saved by <see cref="StopAllSounds"/> instead of the beginning.</param>
    public void PlayMusic(Track track, bool resumeLastTrack)
    {
        if (isInert) return;
        int index = (int)track;
        if ((uint)index >= (uint)tracks.Length)
        {
            Log.Warning($"Music track {track} is not in the track list.");
            return;
        }
        double start = resumeLastTrack ? trackPlaybackTime : 0;
        // A later resume continues this track, not the position of the one it replaced.
        trackPlaybackTime = (float)start;
        lastPlayedTrack = track;
        pendingTrack = null;

        var clip = tracks[index];
        if (clip == null && soundBank != null && soundBank.TryGetTrack(track, out var made)) clip = tracks[index] = made;
        if (clip == null)
        {
            musicSource.Stop();
            if (soundBank == null) return;
            soundBank.RequestTrack(track);
            pendingTrack = track;
            pendingStart = start;
            return;
        }
        StartMusic(clip, start);
    }

    public bool IsMusicPlaying(Track track) => musicSource.isPlaying && lastPlayedTrack.HasValue && lastPlayedTrack.Value == track;

    private void StartMusic(AudioClip clip, double start)
    {
        musicSource.clip = clip;
        musicSource.time = start;
        musicSource.Play();
    }

    // ---- switching everything ----------------------------------------------------------------

    public void StopAllSounds()
    {
        if (isInert) return;
        if (soundEffects != null)
            foreach (var effect in soundEffects) CancelStartThenLoop(effect);
        SetSoundEffectsActive(false);
        trackPlaybackTime = (float)musicSource.time;
        if (pendingTrack.HasValue) trackPlaybackTime = (float)pendingStart;
        SetMusicActive(false);
    }

    public void ResumeAllSounds()
    {
        if (isInert) return;
        bool muted = IsMuted;
        SetSoundEffectsActive(!muted);
        musicSource.time = trackPlaybackTime;
        if (pendingTrack.HasValue) pendingStart = trackPlaybackTime;
        SetMusicActive(!muted);
    }

    public void SetSoundEffectsActive(bool active)
    {
        if (isInert) return;
        effectsActive = active;
        if (soundEffects == null) return;
        foreach (var effect in soundEffects)
            if (effect.source != null) effect.source.enabled = active;
    }

    public void SetMusicActive(bool active)
    {
        if (isInert) return;
        musicSource.enabled = active;
    }

    private static bool IsMuted => PlayerProfileManager.instance is { } profile && profile.GetIsAudioMute();
}
