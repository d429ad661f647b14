namespace TavroParty.Engine.Audio;

/// <summary>
/// Where the mixer's sound goes. <see cref="Update"/> runs once a frame on the main thread and is the only
/// place the device asks the mixer for sound (or, with no sound card, moves it on by the time that passed).
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>True when sound reaches speakers; false for the silent stand-in.</summary>
    bool IsReal { get; }

    void Start(AudioMixer mixer);

    void Update();
}
