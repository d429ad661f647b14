/*
 * Checks that rendered sound clips are stored as wav files in a subfolder named after the build
 * stamp, reused by a later sound bank, rendered again when unreadable, and removed when they
 * belong to another build. xUnit makes a new instance for each test, so every test gets its own
 * temporary folder, which Dispose deletes.
 */
using TavroParty.Services;
using TavroParty.Tests.Support;

namespace TavroParty.Tests.Audio;

/// <summary>Rendered music is kept on disk per build of the game and read back on the next launch.</summary>
public sealed class SoundClipCacheTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tavroparty-soundcache").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Music_rendered_on_the_first_launch_is_read_back_on_the_next_one()
    {
        var first = new SoundBank(SoundBank.DefaultVoiceFolder, folder).GetTrack(Track.FoodOrNotFood);
        string file = Path.Combine(folder, SoundClipCache.BuildStamp, "Music_FoodOrNotFood.wav");
        Assert.True(File.Exists(file));
        // The old date is a marker: saving the file again would move its year off 2001.
        File.SetLastWriteTimeUtc(file, new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc));

        var second = new SoundBank(SoundBank.DefaultVoiceFolder, folder).GetTrack(Track.FoodOrNotFood);
        // Read, not rendered and written again.
        Assert.Equal(2001, File.GetLastWriteTimeUtc(file).Year);
        Assert.Equal(first.FrameCount, second.FrameCount);
        // The largest difference is held to a tolerance, which leaves room for rounding in the wav
        // round trip but not for different music.
        float worst = 0;
        for (int i = 0; i < first.FrameCount; i++) worst = MathF.Max(worst, MathF.Abs(first.Samples[i] - second.Samples[i]));
        Assert.True(worst < 1e-4f, $"cached music differs by {worst}");
    }

    [Fact]
    public void A_damaged_cache_file_is_rendered_again_and_replaced()
    {
        var cache = new SoundClipCache(folder);
        Directory.CreateDirectory(cache.Folder);
        File.WriteAllText(cache.PathOf("Beep"), "not a wav file");
        using var log = new LogCapture();
        var clip = cache.GetOrCreate("Beep", () => TestSounds.Tone("Beep", 0.1));
        Assert.Equal(4410, clip.FrameCount);
        Assert.Equal(1, log.CountContaining("could not be read"));
        // Loading the file directly shows that the bad text was overwritten on disk, not merely
        // bypassed for the clip returned above.
        Assert.Equal(4410, Engine.Audio.AudioClip.LoadWav(cache.PathOf("Beep")).FrameCount);
    }

    [Fact]
    public void Folders_left_by_other_builds_are_removed_and_this_builds_kept()
    {
        var cache = new SoundClipCache(folder);
        // Save has to create the build's folder itself, as nothing here did so beforehand.
        cache.Save("Beep", TestSounds.Tone("Beep", 0.05));
        string stale = Path.Combine(folder, "0123456789abcdef");
        Directory.CreateDirectory(stale);
        File.WriteAllText(Path.Combine(stale, "Music_MainMenu.wav"), "old");

        cache.RemoveOtherBuilds();
        Assert.False(Directory.Exists(stale));
        Assert.True(File.Exists(cache.PathOf("Beep")));
        Assert.Empty(Directory.GetFiles(cache.Folder, "*.tmp"));
    }
}
