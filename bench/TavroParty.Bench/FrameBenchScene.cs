using System.Numerics;
using TavroParty.Engine;
using TavroParty.Engine.Hosting;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Rendering;
using TavroParty.Engine.UI;

namespace TavroParty.Bench;

/// <summary>
/// The frame benchmark's scene: a camera, <see cref="Sprites"/> sprites each with a small update, and
/// <see cref="CanvasElements"/> user-interface elements (nine-sliced panels and short labels).
/// Zero of each is the empty-world baseline.
/// </summary>
public sealed class FrameBenchScene(int sprites, int canvasElements) : IGameDefinition
{
    public int Sprites { get; } = sprites;
    public int CanvasElements { get; } = canvasElements;
    public int StartScene => 0;

    public void Register(World world) => world.Scenes.Register(0, "FrameBench", Build);

    private void Build(Engine.Scenes.Scene scene)
    {
        if (Sprites == 0 && CanvasElements == 0) return;
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.orthographicSize = 5f;
        var textures = new[]
        {
            TextureFactory.Circle(64), TextureFactory.RoundedRect(64, 48, 12), TextureFactory.SoftDot(32),
            TextureFactory.Checker(Color.White, Color.Gray, 16),
        };
        var tints = new[] { Color.FromHex("#FF5C8A"), Color.FromHex("#2EC4B6"), Color.FromHex("#FFD23F"), Color.FromHex("#B06BFF") };
        // 50 columns of 40 rows fill the view at 2,000; more sprites pack the same view more densely.
        float density = MathF.Sqrt(MathF.Max(1f, Sprites / 2000f));
        int columns = (int)MathF.Ceiling(50 * density);
        float dx = 0.105f / density, dy = 0.23f / density;
        for (int i = 0; i < Sprites; i++)
        {
            var go = new GameObject("Sprite " + i);
            // Spread over the view, a few depths and orders, like a busy round.
            go.transform.localPosition = new Vector3(-2.6f + (i % columns) * dx, -4.6f + (i / columns) * dy, i % 7);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.sprite = Sprite.Create(textures[i % textures.Length], 200f);
            sr.color = tints[i % tints.Length];
            sr.sortingOrder = i % 4;
            sr.flipX = i % 2 == 0;
            go.AddComponent(new FrameBenchWobble { phase = i * 0.37f });
        }
        if (CanvasElements == 0) return;
        var root = UIBuilder.Canvas().transform;
        var rounded = new UISprite(TextureFactory.RoundedRect(48, 48, 12), Insets.All(16f));
        for (int i = 0; i < CanvasElements; i++)
        {
            var at = new Vector2(60 + (i % 10) * 105, 100 + (i / 10) * 90);
            // Three panels in four, the rest captions: the mix of a busy menu.
            Component e = i % 4 == 3
                ? UIBuilder.Label(root, "Caption " + i, "x" + i, 36f)
                : UIBuilder.Image(root, "Panel " + i, rounded, new Vector2(90, 70), tints[i % tints.Length].WithAlpha(0.8f));
            if (e is Image image) image.type = ImageType.Sliced;
            ((RectTransform)e.transform).Place(Vector2.Zero, at, new Vector2(90, 70));
        }
    }
}
