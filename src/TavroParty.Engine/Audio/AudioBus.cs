namespace TavroParty.Engine.Audio;

/// <summary>The groups a player sets volumes for separately.</summary>
public enum AudioBus
{
    Music = 0,
    Effects = 1,
    Voice = 2,
}
