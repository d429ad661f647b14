// Silent stand-in until the sound bank lands.
using TavroParty.Engine.Objects;

namespace TavroParty.Services;

/// <summary>
/// Silent stand-in until the sound bank lands. It keeps what the screens rely on — which track was
/// started, whether the sounds are stopped or switched off — and the names asked for, so the menus can be
/// played and tested, but makes no sound.
/// </summary>
public sealed class AudioManager : Component
{
    public static AudioManager? instance { get; internal set; }

    /// <summary>Effect names in the order they were asked for (bounded, newest last).</summary>
    public readonly List<string> playedSoundEffects = new();
    public const int PlayedSoundEffectsKept = 64;

    public Track? lastPlayedTrack { get; private set; }
    public bool soundEffectsActive { get; private set; } = true;
    public bool musicActive { get; private set; } = true;
    /// <summary>True between <see cref="StopAllSounds"/> and <see cref="ResumeAllSounds"/>.</summary>
    public bool stopped { get; private set; }

    private bool musicPlaying;

    protected override void Awake()
    {
        if (instance != null && !instance.IsDestroyed && instance != this)
        {
            enabled = false;
            return;
        }
        instance = this;
    }

    protected override void Start()
    {
        if (instance != this) return;
        bool muted = Core.PlayerProfileManager.instance?.GetIsAudioMute() ?? false;
        SetSoundEffectsActive(!muted);
        SetMusicActive(!muted);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void PlaySoundEffect(string name)
    {
        if (!soundEffectsActive) return;
        if (playedSoundEffects.Count >= PlayedSoundEffectsKept) playedSoundEffects.RemoveAt(0);
        playedSoundEffects.Add(name);
    }

    public void StopSoundEffect(string name) { }

    public void PlayMusic(Track track, bool resumeLastTrack)
    {
        lastPlayedTrack = track;
        musicPlaying = true;
    }

    public bool IsMusicPlaying(Track track) => musicPlaying && musicActive && lastPlayedTrack == track;

    public void StopAllSounds()
    {
        stopped = true;
        soundEffectsActive = false;
        musicActive = false;
    }

    public void ResumeAllSounds()
    {
        stopped = false;
        bool muted = Core.PlayerProfileManager.instance?.GetIsAudioMute() ?? false;
        soundEffectsActive = !muted;
        musicActive = !muted;
    }

    public void SetSoundEffectsActive(bool active) => soundEffectsActive = active;

    public void SetMusicActive(bool active) => musicActive = active;
}
