using System.Diagnostics;
using System.Globalization;
using System.Text;
using TavroParty.Core;
using TavroParty.Engine.Audio;
using TavroParty.Services;

namespace TavroParty.Bench;

/// <summary>
/// What the game's sound bank costs at start-up: rendering every synthesised effect and the four music
/// loops from nothing (a first launch), against reading them back from the disk cache (every later
/// launch), plus the voice lines and the babble that stands in for a missing one. Writes "## Sound bank".
/// </summary>
public static class GameAudioBench
{
    private const int Runs = 5;

    public static void Run()
    {
        string voiceFolder = SoundBank.DefaultVoiceFolder;
        // Checked ahead of the try, so a missing voice folder stops the bench before anything is
        // measured.
        if (!Directory.Exists(voiceFolder)) throw new InvalidOperationException($"voice lines not found at {voiceFolder}");
        string scratch = Path.Combine(Path.GetTempPath(), "tavroparty-soundbench-" + Environment.ProcessId);
        try
        {
            // Warm the JIT on everything measured below.
            MakeEffects(new SoundBank(voiceFolder, null));
            SoundBank.RenderTrack(Track.RiskyRiver);

            // A new bank for each run, with no cache folder, so a run can't be served by clips
            // that an earlier bank holds.
            var effects = Median(() => MakeEffects(new SoundBank(voiceFolder, null)));
            var voices = Median(() => LoadVoices(new SoundBank(voiceFolder, null)));
            var babble = Median(() =>
            {
                foreach (var (name, words) in HostLines.All) VoiceBabble.Render(name, words);
            });
            var trackTimes = new double[SoundBank.TrackCount];
            var trackLengths = new double[SoundBank.TrackCount];
            for (int i = 0; i < trackTimes.Length; i++)
            {
                AudioClip? clip = null;
                // Median has called the lambda three times when it returns, so clip is set for the
                // next line and holds the last render.
                trackTimes[i] = Median(() => clip = SoundBank.RenderTrack((Track)i), 3);
                trackLengths[i] = clip!.LengthSeconds;
            }

            var coldWarmUps = new double[3];
            var cachedWarmUps = new double[3];
            var cachedFirstTrack = new double[3];
            long cacheBytes = 0;
            for (int r = 0; r < coldWarmUps.Length; r++)
            {
                // A folder of its own for each pass: the cold bank must not find the cache that
                // the pass before wrote.
                string cache = Path.Combine(scratch, "run" + r);
                var cold = new SoundBank(voiceFolder, cache);
                var watch = Stopwatch.StartNew();
                cold.WarmUp().Wait();
                coldWarmUps[r] = watch.Elapsed.TotalMilliseconds;
                // Read once the cold warm-up has been waited for. Each pass overwrites it, so the
                // report shows the last pass's size.
                cacheBytes = FolderBytes(cache);

                var warm = new SoundBank(voiceFolder, cache);
                watch.Restart();
                // Asked for alone, ahead of the warm-up, to time this track by itself. The
                // whole-bank figure adds it back: 12 ms here and 80 ms for the rest make 92 ms.
                warm.GetTrack(Track.MainMenu);
                cachedFirstTrack[r] = watch.Elapsed.TotalMilliseconds;
                watch.Restart();
                warm.WarmUp().Wait();
                cachedWarmUps[r] = watch.Elapsed.TotalMilliseconds + cachedFirstTrack[r];
            }
            // Sorted so that index 1 is the median of three. The arrays are sorted separately, so
            // the medians in the table can come from different passes.
            Array.Sort(coldWarmUps);
            Array.Sort(cachedWarmUps);
            Array.Sort(cachedFirstTrack);

            var body = new StringBuilder();
            var c = CultureInfo.InvariantCulture;
            body.AppendLine(c, $"`-- gameaudio` ({Environment.ProcessorCount} cores, .NET {Environment.Version}, Release). Medians of {Runs} runs (3 for music and the whole bank) after a warm-up.");
            body.AppendLine("\"cold\" = rendered from nothing (first launch, or a new build); \"cached\" = music read back from 16-bit WAV files in the data folder's cache.");
            body.AppendLine();
            body.AppendLine("| what | time | notes |");
            body.AppendLine("|---|---|---|");
            body.AppendLine(c, $"| 37 synthesised effects (all clips, one thread) | {effects:0.0} ms | not cached: a few ms each, made on worker threads at start-up |");
            body.AppendLine(c, $"| 79 voice lines, WAV load | {voices:0.0} ms | assets/sounds/voice, {FolderBytes(voiceFolder) / 1024} KB |");
            body.AppendLine(c, $"| 79 stand-in babbles (only for missing files) | {babble:0.0} ms | |");
            // The speed is loop length over render time: a 60 s loop rendered in 500 ms gives 60 *
            // 1000 / 500 = 120×.
            for (int i = 0; i < trackTimes.Length; i++)
                body.AppendLine(c, $"| music {(Track)i}, cold render | {trackTimes[i]:0} ms | {trackLengths[i]:0.0} s loop, {trackLengths[i] * 1000 / trackTimes[i]:0}× real time |");
            body.AppendLine(c, $"| music total, cold, one thread | {Sum(trackTimes):0} ms | |");
            body.AppendLine(c, $"| whole bank WarmUp, cold (worker threads, writes the cache) | {coldWarmUps[1]:0} ms | cache {cacheBytes / 1024} KB |");
            body.AppendLine(c, $"| MainMenu track, cached | {cachedFirstTrack[1]:0.0} ms | what the splash waits for |");
            body.AppendLine(c, $"| whole bank, cached | {cachedWarmUps[1]:0} ms | |");
            body.AppendLine(c, $"| cold / cached (whole bank) | {coldWarmUps[1] / cachedWarmUps[1]:0.0}× | |");
            body.AppendLine();
            body.AppendLine("Nothing here runs on the main thread: the audio manager starts the warm-up when it is created and music that is not ready yet starts the frame it is (the splash is at least 2 s long).");

            Console.WriteLine("## Sound bank");
            Console.WriteLine();
            Console.WriteLine(body.ToString());
            ResultsFile.WriteSection("## Sound bank", body.ToString());
        }
        finally
        {
            // Delete throws on a missing folder, and a throw here would hide the exception of a
            // run that failed before any cache was written.
            if (Directory.Exists(scratch)) Directory.Delete(scratch, recursive: true);
        }
    }

    private static void MakeEffects(SoundBank bank)
    {
        foreach (string name in Constants.Audios.All)
            if (!HostLines.IsVoiceLine(name)) bank.GetClips(name);
    }

    private static void LoadVoices(SoundBank bank)
    {
        foreach (string name in Constants.Audios.All)
            if (HostLines.IsVoiceLine(name)) bank.GetClips(name);
    }

    /// <summary>
    /// Takes the middle of the sorted times, index 2 of five or 1 of three, so a single slow run
    /// doesn't move the figure. It needs at least one run, as zero would index an empty array.
    /// </summary>
    private static double Median(Action action, int runs = Runs)
    {
        var times = new double[runs];
        for (int i = 0; i < runs; i++)
        {
            var watch = Stopwatch.StartNew();
            action();
            times[i] = watch.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        return times[runs / 2];
    }

    private static double Sum(double[] values)
    {
        double total = 0;
        foreach (double v in values) total += v;
        return total;
    }

    /// <summary>
    /// Counts subfolders too. The folder must exist, or the enumeration throws.
    /// </summary>
    private static long FolderBytes(string folder)
    {
        long total = 0;
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)) total += new FileInfo(file).Length;
        return total;
    }
}
