using System.Numerics;
using TavroParty.Engine;
using TavroParty.Engine.Hosting;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Raylib;
using TavroParty.Engine.Rendering;

namespace TavroParty.WindowTests;

/// <summary>
/// What fills the window before anything is drawn on it: the game screen's background colour, a backdrop
/// over the whole window, and black bars beside the game screen when the window is wider than it, frame after
/// frame (the card is spared clearing what the first fill covers anyway).
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public class ScreenFillWindowTests
{
    private static readonly Color Teal = new(0f, 0.5f, 0.5f), Orange = new(1f, 0.5f, 0f), Red = new(1f, 0f, 0f);

    private sealed class FillGame(bool backdrop) : IGameDefinition
    {
        public int StartScene => 0;

        public void Register(World world) => world.Scenes.Register(0, "Fill", _ =>
        {
            var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
            cam.orthographicSize = 5f;
            cam.backgroundColor = Teal;
            if (backdrop)
            {
                // An opaque picture far larger than the window.
                var orange = new byte[2 * 2 * 4];
                for (int i = 0; i < orange.Length; i += 4) { orange[i] = 255; orange[i + 1] = 128; orange[i + 3] = 255; }
                var go = new GameObject("Backdrop");
                go.transform.position = new Vector3(0f, 0f, 5f);
                go.AddComponent(new SpriteRenderer { sprite = Sprite.Create(new Texture("orange", 2, 2, orange), 1f), size = new Vector2(40f, 40f) });
            }
            // A square sliding right, so each frame differs from the one before it.
            var mover = new GameObject("Mover");
            mover.AddComponent(new SpriteRenderer { sprite = Sprite.Create(Texture.WhitePixel, 1f), size = new Vector2(1f, 1f), color = Red });
            mover.AddComponent(new Slide());
        });
    }

    private sealed class Slide : Component
    {
        protected override void Update() => transform.position += new Vector3(0.05f, 0f, 0f);
    }

    [Theory]
    [InlineData(false, 270, 480)]
    [InlineData(true, 270, 480)]
    [InlineData(false, 480, 480)]
    [InlineData(true, 480, 480)]
    public void The_window_shows_the_backdrop_or_background_with_black_bars_and_nothing_left_from_earlier_frames(bool backdrop, int width, int height)
    {
        GameProcess.SkipWithoutDisplay();
        var dir = Path.Combine(Path.GetTempPath(), "tavro-fill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var png = Path.Combine(dir, "fill.png");
        var host = new DesktopHost(new HostOptions
        {
            FixedStep = 1f / 60f, VSync = false, TargetFps = 0, Seed = 1, WindowWidth = width, WindowHeight = height,
            ScreenshotPath = png, ScreenshotAfterSeconds = 0.5f, Antialias = true,
        });
        Assert.Equal(0, host.Run(new FillGame(backdrop)));
        var shot = new Screenshot(png);
        var fill = backdrop ? Orange : Teal;
        float centre = width / 2f, left = centre - 135f;
        // The square started at the centre and has slid 1.5 units (72 pixels) right: where it was is filled again.
        Assert.True(Screenshot.Near(shot.At(centre, 240), fill, 6), "where the square was: " + shot.Describe(centre, 240));
        Assert.True(Screenshot.Near(shot.At(centre + 72, 240), Red, 6), "the square: " + shot.Describe(centre + 72, 240));
        Assert.True(Screenshot.Near(shot.At(left + 10, 100), fill, 6), "the screen's edge: " + shot.Describe(left + 10, 100));
        if (left > 0) Assert.True(Screenshot.Near(shot.At(left / 2, 240), Color.Black, 6), "the bar: " + shot.Describe(left / 2, 240));
    }
}
