using TavroParty.Engine.Audio;

namespace TavroParty.Services;

/// <summary>How the sound bank makes one effect: its play rule, level, base pitch, and the code that renders its clips.</summary>
public sealed record SoundRecipe(SoundEffectType Type, float Volume, float Pitch, Func<Synth, float[][]> Render)
{
    public static SoundRecipe Once(float volume, Func<Synth, float[]> render) => new(SoundEffectType.PlayOnce, volume, 1f, s => new[] { render(s) });

    public static SoundRecipe Shifting(float volume, Func<Synth, float[]> render) => new(SoundEffectType.PitchShift, volume, 1f, s => new[] { render(s) });

    public static SoundRecipe Variants(float volume, Func<Synth, float[][]> render) => new(SoundEffectType.Random, volume, 1f, render);

    /// <summary>A start part, a loop part (may be empty: the sound then ends after its start) and an end part.</summary>
    public static SoundRecipe StartLoopEnd(float volume, Func<Synth, float[][]> render) => new(SoundEffectType.StartLoopEnd, volume, 1f, render);
}
