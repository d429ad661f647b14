using TavroParty.Engine.Objects;
using TavroParty.Engine.Rendering;
using TavroParty.Engine.Storage;
using TavroParty.Engine.UI;
using TavroParty.Scenes;
using TavroParty.Tests.Support;

namespace TavroParty.Tests;

/// <summary>
/// The title card's large pictures are drawn at the window's pixel size: a small window gets small textures,
/// a window made bigger gets the art drawn again bigger, and the menu behind the card shows the card's own
/// backdrop rather than uploading another.
/// </summary>
public sealed class ScreenSizedArtTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "tavro-screenart-" + Guid.NewGuid().ToString("N"));
    private readonly GameFixture game;

    public ScreenSizedArtTests()
    {
        DataFolder.Override = dataDir;
        game = new GameFixture();
    }

    public void Dispose()
    {
        DataFolder.Override = null;
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]        // the usual 540 × 960 window: exactly its pixels
    [InlineData(0.5334f, 0.625f)]   // between steps: the next size up, never shown enlarged
    [InlineData(1f, 1f)]
    [InlineData(0.01f, 0.125f)]     // a window dragged tiny still gets a usable picture
    [InlineData(50f, ScreenSizedArt.MaxScale)]
    public void Art_is_drawn_at_the_screen_scale_rounded_up_to_an_eighth(float canvasScale, float drawn)
    {
        Assert.Equal(drawn, ScreenSizedArt.ScaleFor(canvasScale));
    }

    [Fact]
    public void A_window_of_another_shape_is_sized_by_its_game_screen()
    {
        // 1280 × 1024 letter-boxes a 576 × 1024 game screen: 0.533 pixels per canvas unit.
        Assert.Equal(576f / ScreenInfo.ReferenceWidth, ScreenInfo.CanvasScaleFor(1280, 1024), 4);
        Assert.Equal(0.5f, ScreenInfo.CanvasScaleFor(540, 960));
    }

    private static (int w, int h) SizeOf(string path)
    {
        var texture = GameObject.Find(path)!.GetComponent<Image>()!.texture!;
        return (texture.Width, texture.Height);
    }

    [Fact]
    public void The_title_card_follows_the_window_up_and_keeps_its_sharper_art_when_it_shrinks()
    {
        game.Host.Start(new TavroGame());
        game.Host.Step();
        string card = StartScene.SplashName + "/";
        Assert.Equal((540, 960), SizeOf(card + "Backdrop"));
        Assert.Equal((400, 500), SizeOf(card + "Host"));
        Assert.Equal((500, 200), SizeOf(card + "Logo"));

        game.Host.World.Screen.SetWindowSize(1080, 1920);
        game.Host.Step();
        Assert.Equal((1080, 1920), SizeOf(card + "Backdrop"));
        Assert.Equal((800, 1000), SizeOf(card + "Host"));
        Assert.Equal((1000, 400), SizeOf(card + "Logo"));

        game.Host.World.Screen.SetWindowSize(540, 960);
        game.Host.Step();
        Assert.Equal((1080, 1920), SizeOf(card + "Backdrop"));
    }

    [Fact]
    public void The_menu_behind_the_card_shows_the_cards_own_backdrop()
    {
        game.Host.Start(new TavroGame());
        game.Host.Step();
        var cardBackdrop = GameObject.Find(StartScene.SplashName + "/Backdrop")!.GetComponent<Image>()!.texture;
        Assert.True(game.Host.RunUntil(() => GameObject.Find("Canvas/Backdrop") != null, 30f), "the menu was built");
        Assert.Same(cardBackdrop, GameObject.Find("Canvas/Backdrop")!.GetComponent<Image>()!.texture);
    }
}
