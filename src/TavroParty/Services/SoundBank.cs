using System.Collections.Concurrent;
using TavroParty.Core;
using TavroParty.Engine.Audio;
using TavroParty.Engine.Diagnostics;
using TavroParty.Engine.Rendering;
using TavroParty.Engine.Storage;

namespace TavroParty.Services;

/// <summary>
/// Every sound the game plays, made on first need and kept: the synthesised effects (<see cref="EffectRecipes"/>),
/// the host's recorded voice lines (a babble stands in for a missing file) and the four music loops
/// (<see cref="MusicTracks"/>), which are also kept in a disk cache because they take a while to render.
/// <see cref="WarmUp"/> renders everything on worker threads; a request for a sound not yet made waits for
/// it (effects take milliseconds), while music is asked for without waiting (<see cref="RequestTrack"/>).
/// </summary>
public sealed class SoundBank
{
    public const string VoiceFolderName = "voice";
    public const int TrackCount = 4;

    private static readonly object sharedGate = new();
    private static SoundBank? shared;

    private readonly ConcurrentDictionary<string, Lazy<AudioClip[]>> effects = new(StringComparer.Ordinal);
    private readonly Lazy<AudioClip>[] tracks = new Lazy<AudioClip>[TrackCount];
    private readonly Task?[] trackTasks = new Task?[TrackCount];
    private readonly object taskGate = new();
    private Task? warmUp;

    /// <param name="voiceFolder">Where the voice line WAV files are (assets/sounds/voice).</param>
    /// <param name="cacheFolder">Where rendered music is kept between launches; null keeps nothing.</param>
    public SoundBank(string voiceFolder, string? cacheFolder)
    {
        VoiceFolder = voiceFolder ?? throw new ArgumentNullException(nameof(voiceFolder));
        Cache = cacheFolder == null ? null : new SoundClipCache(cacheFolder);
        for (int i = 0; i < TrackCount; i++)
        {
            var track = (Track)i;
            tracks[i] = new Lazy<AudioClip>(() => MakeTrack(track), LazyThreadSafetyMode.ExecutionAndPublication);
        }
    }

    /// <summary>The bank the game uses: voice lines from the assets folder, music cached under the data folder.</summary>
    public static SoundBank Shared
    {
        get
        {
            lock (sharedGate) return shared ??= new SoundBank(DefaultVoiceFolder, DefaultCacheFolder());
        }
        set { lock (sharedGate) shared = value; }
    }

    public static string DefaultVoiceFolder => Path.Combine(AssetLibrary.DefaultRoot, "sounds", VoiceFolderName);

    public string VoiceFolder { get; }
    public SoundClipCache? Cache { get; }

    /// <summary>Every effect name of <see cref="Constants.Audios"/> with its play rule, level and bus; clips load on first use.</summary>
    public SoundEffect[] CreateEffectList()
    {
        var list = new SoundEffect[Constants.Audios.All.Length];
        for (int i = 0; i < list.Length; i++)
        {
            string name = Constants.Audios.All[i];
            if (HostLines.IsVoiceLine(name))
            {
                list[i] = new SoundEffect(name, SoundEffectType.PlayOnce, () => GetClips(name), 1f, 1f, AudioBus.Voice);
                continue;
            }
            var recipe = EffectRecipes.For(name);
            if (recipe == null)
            {
                Log.Error($"Sound bank: no recipe for the effect '{name}'; it will be silent.");
                list[i] = new SoundEffect(name, SoundEffectType.PlayOnce, Array.Empty<AudioClip>());
                continue;
            }
            list[i] = new SoundEffect(name, recipe.Type, () => GetClips(name), recipe.Volume, recipe.Pitch);
        }
        return list;
    }

    /// <summary>The clips of a named effect or voice line, made now if they are not yet (thread-safe, made once).</summary>
    public AudioClip[] GetClips(string name) =>
        // Looked up first: a sound's first play in a round finds the warmed-up clips without making a new delegate.
        effects.TryGetValue(name, out var made) ? made.Value
            : effects.GetOrAdd(name, n => new Lazy<AudioClip[]>(() => MakeClips(n), LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    /// <summary>The music loop of a track, rendered (or read from the cache) now if it is not yet.</summary>
    public AudioClip GetTrack(Track track) => tracks[Index(track)].Value;

    /// <summary>The track's clip if it is already made; never waits.</summary>
    public bool TryGetTrack(Track track, out AudioClip clip)
    {
        var lazy = tracks[Index(track)];
        if (lazy.IsValueCreated)
        {
            clip = lazy.Value;
            return true;
        }
        clip = null!;
        return false;
    }

    /// <summary>Starts making the track on a worker thread unless it is made or being made.</summary>
    public Task RequestTrack(Track track)
    {
        int i = Index(track);
        lock (taskGate) return trackTasks[i] ??= Task.Run(() => { _ = tracks[i].Value; });
    }

    /// <summary>Makes every track and effect on worker threads, music first (the splash plays the main-menu music at once). Starts once.</summary>
    public Task WarmUp()
    {
        lock (taskGate)
        {
            return warmUp ??= Task.Run(async () =>
            {
                Cache?.RemoveOtherBuilds();
                var music = new Task[TrackCount];
                for (int i = 0; i < TrackCount; i++) music[i] = RequestTrack((Track)i);
                Parallel.ForEach(Constants.Audios.All, name => GetClips(name));
                await Task.WhenAll(music).ConfigureAwait(false);
            });
        }
    }

    // ---- making sounds -----------------------------------------------------------------------

    private AudioClip[] MakeClips(string name)
    {
        try
        {
            if (HostLines.IsVoiceLine(name)) return new[] { LoadVoiceLine(name) };
            var recipe = EffectRecipes.For(name);
            if (recipe == null) return Array.Empty<AudioClip>();
            var synth = new Synth(StableHash.Of(name));
            var parts = recipe.Render(synth);
            var clips = new AudioClip[parts.Length];
            for (int i = 0; i < parts.Length; i++)
                clips[i] = synth.ToClip(parts.Length == 1 ? name : name + "." + i, parts[i], normalize: parts[i].Length > 0);
            return clips;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"Sound bank: the sound '{name}' could not be made: {e}");
            return Array.Empty<AudioClip>();
        }
    }

    private AudioClip LoadVoiceLine(string name)
    {
        string path = Path.Combine(VoiceFolder, name + ".wav");
        try
        {
            return AudioClip.LoadWav(path, name);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Warning($"Voice line '{name}' could not be loaded from '{path}' ({e.Message}); Tavro babbles it instead.");
            return VoiceBabble.Render(name, HostLines.Words(name) ?? name);
        }
    }

    private AudioClip MakeTrack(Track track)
    {
        string key = "Music_" + track;
        try
        {
            if (Cache != null) return Cache.GetOrCreate(key, () => RenderTrack(track));
            return RenderTrack(track);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"Sound bank: the music '{track}' could not be made: {e}");
            return new AudioClip(key + " (silent)", new float[AudioClip.DefaultSampleRate]);
        }
    }

    /// <summary>Synthesises a track's loop (no cache).</summary>
    public static AudioClip RenderTrack(Track track) =>
        new Synth(StableHash.Of("Music_" + track)).RenderLoopClip("Music_" + track, MusicTracks.Build(track));

    private static int Index(Track track)
    {
        int i = (int)track;
        if ((uint)i >= TrackCount) throw new ArgumentOutOfRangeException(nameof(track), track, "No such music track.");
        return i;
    }

    private static string? DefaultCacheFolder()
    {
        try
        {
            return Path.Combine(DataFolder.FolderPath, "cache", "sounds");
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Sound bank: no data folder for the sound cache ({e.Message}); music will be rendered at every launch.");
            return null;
        }
    }
}
