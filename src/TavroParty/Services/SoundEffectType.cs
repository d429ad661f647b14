namespace TavroParty.Services;

/// <summary>How an effect plays and which of its clips each play uses.</summary>
public enum SoundEffectType
{
    /// <summary>clips[0] once.</summary>
    PlayOnce = 0,
    /// <summary>clips[0] repeating until stopped.</summary>
    Loop = 1,
    /// <summary>clips[0] once, then clips[1] repeating; stopping plays clips[2].</summary>
    StartLoopEnd = 2,
    /// <summary>One of the clips, picked uniformly at random on each play.</summary>
    Random = 3,
    /// <summary>clips[0], each play within 1.5 seconds of the previous one a little higher.</summary>
    PitchShift = 4,
}
