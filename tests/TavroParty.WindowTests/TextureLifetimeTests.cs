using System.Numerics;
using TavroParty.Engine;
using TavroParty.Engine.Hosting;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Raylib;
using TavroParty.Engine.Rendering;

namespace TavroParty.WindowTests;

/// <summary>The desktop backend's handling of textures on the graphics card, in a real window in this process.</summary>
[Collection(InProcessWindowCollection.Name)]
public class TextureLifetimeTests
{
    /// <summary>A scene of one sprite whose texture is made in code; frames drive what happens to it.</summary>
    private sealed class OneSpriteGame : IGameDefinition
    {
        public GameObject? holder;
        public Texture? texture;
        public int StartScene => 0;

        public void Register(World world) => world.Scenes.Register(0, "OneSprite", _ =>
        {
            var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
            cam.orthographicSize = 5f;
            MakeSprite();
        });

        // Kept out of line so no local of the test outlives the sprite's texture.
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
        private void MakeSprite()
        {
            holder = new GameObject("Sprite");
            texture = new Texture("made in code", 8, 8, new byte[8 * 8 * 4]);
            holder.AddComponent(new SpriteRenderer { sprite = Sprite.Create(texture) });
        }
    }

    [Fact]
    public void A_texture_is_uploaded_once_again_when_its_pixels_change_and_freed_after_it_is_collected()
    {
        GameProcess.SkipWithoutDisplay();
        var game = new OneSpriteGame();
        var host = new DesktopHost(new HostOptions { FixedStep = 1f / 60f, VSync = false, TargetFps = 0, Seed = 1, WindowWidth = 270, WindowHeight = 480 });
        var log = new List<string>();
        int frame = 0;
        host.FrameEnded += h =>
        {
            frame++;
            var backend = h.Backend!;
            switch (frame)
            {
                case 1:
                    log.Add($"first frame uploads {backend.UploadsLastFrame}");
                    break;
                case 2:
                    log.Add($"second frame uploads {backend.UploadsLastFrame}");
                    game.texture!.SetPixels(new byte[8 * 8 * 4]);
                    break;
                case 3:
                    log.Add($"after new pixels uploads {backend.UploadsLastFrame}");
                    log.Add($"on the card {backend.UploadedTextureCount}");
                    GameObject.Destroy(game.holder);
                    game.holder = null;
                    game.texture = null;
                    break;
                case 6:
                    GC.Collect();
                    GC.WaitForPendingFinalizers();
                    GC.Collect();
                    log.Add($"freed {backend.SweepCollected()}");
                    log.Add($"on the card {backend.UploadedTextureCount}");
                    h.RequestClose();
                    break;
            }
        };

        Assert.Equal(0, host.Run(game));

        // The first frame uploads the sprite's texture only: the background's flat fill over the whole window is
        // painted by clearing it, with no texture.
        Assert.Equal(new[]
        {
            "first frame uploads 1", "second frame uploads 0", "after new pixels uploads 1", "on the card 1",
            "freed 1", "on the card 0",
        }, log);
    }
}
