namespace TavroParty.Engine.Audio;

/// <summary>
/// A sound held in memory as mono float samples (−1…1). Clips are immutable once made, so the mixer
/// can play one clip on many voices at once without copying it.
/// </summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 44100;

    private readonly float[] samples;

    /// <summary>Wraps the given array without copying; the caller must not change it afterwards.</summary>
    public AudioClip(string name, float[] samples, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate < 1000 || sampleRate > 384000)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"Sample rate of clip '{name}' must be 1000…384000 Hz.");
        Name = name;
        SampleRate = sampleRate;
        this.samples = samples;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int FrameCount => samples.Length;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)LengthSeconds;

    public double LengthSeconds => (double)samples.Length / SampleRate;

    public ReadOnlySpan<float> Samples => samples;

    internal float[] SampleArray => samples;

    public static AudioClip FromSamples(string name, ReadOnlySpan<float> samples, int sampleRate = DefaultSampleRate) =>
        new(name, samples.ToArray(), sampleRate);

    /// <summary>Loads a PCM (8/16/24/32-bit) or 32-bit float WAV file; stereo is mixed down to mono.</summary>
    /// <exception cref="FileNotFoundException">The file does not exist (the message names the path).</exception>
    /// <exception cref="InvalidDataException">The file is not a WAV file this loader reads (the message names the path and why).</exception>
    public static AudioClip LoadWav(string path, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!File.Exists(path)) throw new FileNotFoundException($"Sound file not found: {path}", path);
        using var stream = File.OpenRead(path);
        return WavFile.Read(stream, name ?? Path.GetFileNameWithoutExtension(path), path);
    }

    public static AudioClip ReadWav(Stream stream, string name) => WavFile.Read(stream, name, name);

    /// <summary>Saves as 16-bit mono PCM WAV; samples beyond −1…1 are clipped.</summary>
    public void SaveWav(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder != null) Directory.CreateDirectory(folder);
        // Written beside the target and moved, so a crash never leaves a half-written asset behind.
        string temp = path + ".tmp";
        using (var stream = File.Create(temp)) WavFile.Write(stream, this);
        File.Move(temp, path, overwrite: true);
    }

    public void WriteWav(Stream stream) => WavFile.Write(stream, this);

    public override string ToString() => $"{Name} ({LengthSeconds:0.###} s, {SampleRate} Hz)";
}
