/*
 * Runs a one-scene game in a real window, saves one picture and reads single pixels from it. The
 * scene holds three squares, one plain, one with a negative x scale and one with a negative y
 * scale, each in its own colour so a failure tells which flip was lost. The test opens the picture
 * only after the host's run has ended. Its sample points follow from the camera size, the window
 * size and the squares' places, so these have to change together.
 */
using System.Numerics;
using TavroParty.Engine;
using TavroParty.Engine.Hosting;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Raylib;
using TavroParty.Engine.Rendering;

namespace TavroParty.WindowTests;

/// <summary>
/// Pictures drawn mirrored (a character's right arm is its left one flipped) or swept clockwise (a clock
/// emptying) turn their triangles over; the window must draw them all the same.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public class MirroredDrawingWindowTests
{
    private sealed class MirrorGame : IGameDefinition
    {
        public int StartScene => 0;

        public void Register(World world) => world.Scenes.Register(0, "Mirror", _ =>
        {
            var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
            // Half the view's height in world units: 480 pixels over 10 units gives 48 pixels per
            // unit. At 270 pixels wide the view reaches about 2.8 units to each side, so the
            // squares at 1.5 fit.
            cam.orthographicSize = 5f;
            cam.backgroundColor = Color.Black;
            Square(new Vector3(-1.5f, 0f, 0f), new Vector3(1f, 1f, 1f), new Color(1f, 0f, 0f));
            Square(new Vector3(1.5f, 0f, 0f), new Vector3(-1f, 1f, 1f), new Color(0f, 1f, 0f));
            Square(new Vector3(0f, -2.5f, 0f), new Vector3(1f, -1f, 1f), new Color(0f, 0f, 1f));
        });

        private static void Square(Vector3 at, Vector3 scale, Color color)
        {
            var go = new GameObject("Square");
            go.transform.position = at;
            go.transform.localScale = scale;
            go.AddComponent(new SpriteRenderer { sprite = Sprite.Create(Texture.WhitePixel, 1f), size = new Vector2(1f, 1f), color = color });
        }
    }

    [Fact]
    public void A_sprite_flipped_on_either_axis_is_drawn_like_an_unflipped_one()
    {
        GameProcess.SkipWithoutDisplay();
        // A new folder for each run, so a picture left by an earlier run can't be read as this
        // one's.
        var dir = Path.Combine(Path.GetTempPath(), "tavro-mirror-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var png = Path.Combine(dir, "mirror.png");
        var host = new DesktopHost(new HostOptions
        {
            FixedStep = 1f / 60f, VSync = false, TargetFps = 0, Seed = 1, WindowWidth = 270, WindowHeight = 480,
            ScreenshotPath = png, ScreenshotAfterSeconds = 0.05f,
        });
        Assert.Equal(0, host.Run(new MirrorGame()));
        var shot = new Screenshot(png);
        // 48 pixels per world unit: the squares sit at ±1.5 across and 2.5 down from the centre.
        Assert.True(Screenshot.Near(shot.At(135 - 72, 240), new Color(1f, 0f, 0f)), "unflipped: " + shot.Describe(63, 240));
        Assert.True(Screenshot.Near(shot.At(135 + 72, 240), new Color(0f, 1f, 0f)), "flipped across: " + shot.Describe(207, 240));
        // World y grows upwards but picture rows count downwards, so 2.5 units below the centre is
        // row 240 + 120 = 360.
        Assert.True(Screenshot.Near(shot.At(135, 240 + 120), new Color(0f, 0f, 1f)), "flipped upside down: " + shot.Describe(135, 360));
        GameProcess.KeepArtefact(png, "mirrored-drawing.png");
    }
}
