// Silent stand-in until the sound bank lands.
using TavroParty.Engine.Diagnostics;
using TavroParty.Engine.Objects;

namespace TavroParty.Services;

/// <summary>
/// The game's sound entry point as the round screens call it: named effects, one music track, and the
/// stop-and-resume used around rewarded videos. This stand-in plays nothing; it writes what would be heard
/// to the debug log so a round can be followed by ear-less means. The first instance is the live one.
/// </summary>
public sealed class AudioManager : Component
{
    public static AudioManager? instance { get; internal set; }

    private Track? lastPlayedTrack;
    private bool stopped;

    protected override void Awake()
    {
        if (instance != null && !instance.IsDestroyed && instance != this)
        {
            enabled = false;
            return;
        }
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void PlaySoundEffect(string name)
    {
        if (!stopped) Log.Debug("sound: " + name);
    }

    public void StopSoundEffect(string name) => Log.Debug("sound stopped: " + name);

    public void PlayMusic(Track track, bool resumeLastTrack)
    {
        lastPlayedTrack = track;
        Log.Debug("music: " + track.ToString());
    }

    public bool IsMusicPlaying(Track track) => !stopped && lastPlayedTrack == track;

    public void StopAllSounds() => stopped = true;

    public void ResumeAllSounds() => stopped = false;
}
