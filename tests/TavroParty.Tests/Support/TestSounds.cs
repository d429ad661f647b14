using System.Runtime.CompilerServices;
using TavroParty.Engine.Audio;
using TavroParty.Services;

namespace TavroParty.Tests.Support;

/// <summary>Small clips for audio tests, and a sound bank for the whole test run that keeps nothing on disk.</summary>
public static class TestSounds
{
    /// <summary>Tests never write the sound cache into the user's data folder.</summary>
    [ModuleInitializer]
    internal static void UseBankWithoutDiskCache() => SoundBank.Shared = new SoundBank(SoundBank.DefaultVoiceFolder, cacheFolder: null);

    /// <summary>A steady tone of the given length, never silent.</summary>
    public static AudioClip Tone(string name, double seconds, double hz = 440)
    {
        var samples = new float[(int)Math.Round(seconds * AudioClip.DefaultSampleRate)];
        for (int i = 0; i < samples.Length; i++) samples[i] = 0.5f * (float)Math.Sin(2 * Math.PI * hz * i / AudioClip.DefaultSampleRate);
        return new AudioClip(name, samples);
    }
}
