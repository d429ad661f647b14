/*
 * Starts the real game in the test host and steps it once, which must start the splash line and
 * request the menu track. The track's clip may not be ready by then, so the music itself is
 * checked only after a wait and a second step.
 */
using TavroParty.Core;
using TavroParty.Scenes;
using TavroParty.Services;
using TavroParty.Tests.Support;

namespace TavroParty.Tests.Audio;

/// <summary>The real start scene: the title card starts the main-menu music and Tavro's welcome line.</summary>
public class SplashAudioTests
{
    [Fact]
    public async Task The_splash_plays_the_main_menu_music_and_the_splash_line()
    {
        var game = new GameFixture();
        game.Host.Start(new TavroGame());
        game.Host.Step();
        var audio = AudioManager.instance;
        Assert.NotNull(audio);
        Assert.Same(GameManager.instance!.gameObject, audio.gameObject);
        Assert.True(audio.Find(Constants.Audios.VO_SplashScrren)!.source!.isPlaying);
        Assert.Equal(Track.MainMenu, audio.lastPlayedTrack);

        // Asks the shared bank for the track and waits up to 30 seconds for its clip.
        await SoundBank.Shared.RequestTrack(Track.MainMenu).WaitAsync(TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken);
        game.Host.Step();
        Assert.True(audio.IsMusicPlaying(Track.MainMenu));
    }
}
