namespace TavroParty.Engine.Audio;

/// <summary>One pooled voice slot of an <see cref="AudioMixer"/>; handles find it by slot and generation.</summary>
internal sealed class MixerVoice
{
    public int Generation;
    public bool Active;
    public AudioClip? Clip;
    public AudioClip? NextClip;
    public bool NextLoop;
    public AudioBus Bus;
    /// <summary>Read position in frames of the clip (fractional when the pitch is not 1).</summary>
    public double Position;
    public float Volume;
    public float Pitch;
    public float Pan;
    public bool Loop;
    public bool Paused;
    public long StartOrder;

    public bool Fading;
    public float FadeFrom;
    public float FadeTo;
    public long FadeTotalFrames;
    public long FadeDoneFrames;
    public bool StopWhenFaded;
    public float FadeGain;

    /// <summary>Gains reached at the end of the last mixed block; changes ramp from here so they never click.</summary>
    public float LastGainLeft;
    public float LastGainRight;
    public bool HasLastGain;

    public void Reset()
    {
        Active = false;
        Clip = null;
        NextClip = null;
        NextLoop = false;
        Position = 0;
        Volume = 1f;
        Pitch = 1f;
        Pan = 0f;
        Loop = false;
        Paused = false;
        Fading = false;
        StopWhenFaded = false;
        FadeGain = 1f;
        HasLastGain = false;
        LastGainLeft = LastGainRight = 0f;
    }
}
