/*
 * Builds a fixed demo scene in code and leaves its components to animate it. Build makes the
 * camera, then the world objects, and the canvas last, because the button's callback needs the
 * emitter from AddFountain and the ShowcaseShake put on the camera. World objects are placed in
 * world units through localPosition, while canvas elements go through Place in canvas units. The
 * public positions, sizes and colours feed the building code directly, so changing one changes
 * what is built.
 */
using System.Numerics;
using TavroParty.Engine;
using TavroParty.Engine.Diagnostics;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Rendering;
using TavroParty.Engine.Scenes;
using TavroParty.Engine.UI;

namespace TavroParty.Showcase;

/// <summary>
/// The engine showcase, shown until the game's own scenes take over start-up: a scrolling two-texture sky,
/// SVG sprites (one flipped), shapes, a spark fountain, and on the canvas auto-sized text, a button that
/// shrinks when pressed (and throws sparks and shakes the camera) and a clipped list that scrolls by drag
/// or wheel. Positions are fixed so the window tests know where to look.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";

    // Where things are, for the window tests (world units; the camera shows 10 units of height around 0).
    public const float CameraHalfHeight = 5f;
    public static readonly Vector2 CoinPosition = new(-1.7f, 2.6f);
    public static readonly Vector2 MascotPosition = new(0f, 1.5f);
    public const float MascotHeight = 1.8f;
    /// <summary>
    /// The centre lies 0.2 above the view's lower edge at −5. With BuildGround's height of 1.6 the
    /// shape spans −5.6 to −4, so its top 1 unit shows and the lower rounded corners stay hidden.
    /// </summary>
    public static readonly Vector2 GroundPosition = new(0f, -4.8f);
    // Canvas units (1080 × 1920, y up).
    public static readonly Vector2 ButtonCentre = new(540f, 880f);
    public static readonly Vector2 ButtonSize = new(500f, 120f);
    public static readonly Vector2 ListCentre = new(540f, 500f);
    /// <summary>
    /// The list covers y 260 to 740 and the button 820 to 940, leaving 80 between them, or 74 from
    /// the button's outline.
    /// </summary>
    public static readonly Vector2 ListSize = new(800f, 480f);

    public static readonly Color SkyTop = Color.FromHex("#2F6BD8");
    public static readonly Color SkyBottom = Color.FromHex("#A8E6FF");
    public static readonly Color ButtonColor = Color.FromHex("#FF8C42");
    public static readonly Color ItemColorA = Color.FromHex("#2EC4B6");
    public static readonly Color ItemColorB = Color.FromHex("#FF5C8A");
    public static readonly Color GroundColor = Color.FromHex("#5BBF4A");

    public static void Build(Scene scene)
    {
        // The screen height is read once, so sprites keep the resolution chosen here if the window
        // is resized later. A height of 1920 gives 1920 / 10 = 192 pixels per unit; below 960 the
        // floor of 96 applies.
        var world = World.Current;
        // Rasterise at the window's own scale so sprites are drawn close to one texel per pixel.
        float pixelsPerUnit = MathF.Max(96f, world.Screen.height / (2f * CameraHalfHeight));

        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographicSize = CameraHalfHeight;
        camera.backgroundColor = Color.FromHex("#1B2A49");

        BuildSky();
        BuildGround();
        var coin = AddSprite("Coin", ShowcaseArt.Coin, 100f, 1.2f, pixelsPerUnit, CoinPosition);
        coin.gameObject.AddComponent(new ShowcaseBob { amplitude = 0.08f, speed = 3f });
        AddRing(CoinPosition, 1.6f);
        var sun = AddSprite("Sun", ShowcaseArt.Sun, 120f, 1.4f, pixelsPerUnit, new Vector2(1.9f, 2.7f));
        sun.gameObject.AddComponent(new ShowcaseBob { amplitude = 0f, spinDegreesPerSecond = 20f });
        var mascot = AddSprite("Mascot", ShowcaseArt.Mascot, 130f, MascotHeight, pixelsPerUnit, MascotPosition);
        mascot.gameObject.AddComponent(new ShowcaseBob { amplitude = 0.05f, speed = 2f, phase = 1f });
        var buddy = AddSprite("Buddy", ShowcaseArt.Mascot, 130f, 0.9f, pixelsPerUnit, new Vector2(-1.5f, 0.8f));
        buddy.flipX = true;
        buddy.color = Color.FromHex("#FFD6E0");
        AddStar(new Vector2(1.7f, 1.2f), 0.45f);
        var sparks = AddFountain(new Vector2(1.9f, 0f));

        // The Camera must already be on this object: ShowcaseShake looks it up once, in Awake, and
        // does nothing without it.
        BuildCanvas(sparks, cameraObject.AddComponent<ShowcaseShake>());
        Log.Info($"Showcase built ({world.Screen.windowWidth}x{world.Screen.windowHeight} window).");
    }

    private static void BuildSky()
    {
        var go = new GameObject("Sky");
        go.transform.localPosition = new Vector3(0f, 0f, 10f);
        var r = go.AddComponent<MaterialRenderer>();
        r.sortingOrder = -100;
        // The view is 10 high, so 10.5 leaves 0.25 spare above and below, more than the 0.15 the
        // button passes to Shake. At the canvas's 1080:1920 shape the view is 5.625 wide, which 6
        // covers.
        r.size = new Vector2(6f, 2f * CameraHalfHeight + 0.5f);
        r.material = new Material(TextureFactory.Gradient(SkyTop, SkyBottom), TextureFactory.Checker(Color.White, Color.FromHex("#CFE8FF"), 64))
        {
            blend = 0.2f,
            // Stripes across; the gradient runs down and is unchanged by the sideways tiling.
            textureScale = new Vector2(3f, 1f),
        };
        r.scrollSpeed = new Vector2(0.04f, 0f);
    }

    private static void BuildGround()
    {
        var go = new GameObject("Ground");
        go.transform.localPosition = new Vector3(GroundPosition, 1f);
        var s = go.AddComponent<ShapeRenderer>();
        s.shape = ShapeKind.RoundedRectangle;
        s.size = new Vector2(6.4f, 1.6f);
        s.cornerRadius = 0.4f;
        s.color = GroundColor;
        s.outlineWidth = 0.08f;
        s.outlineColor = Color.FromHex("#3C8A2E");
    }

    private static SpriteRenderer AddSprite(string name, string svg, float svgHeight, float worldHeight, float pixelsPerUnit, Vector2 at)
    {
        // The factor turns drawing units into pixels: the coin, 100 high and wanted 1.2 units tall
        // at 96 pixels per unit, is scaled by 1.152 to about 115 pixels.
        var image = SvgRasterizer.Shared.Rasterize(svg, worldHeight * pixelsPerUnit / svgHeight, name.ToLowerInvariant() + ".svg");
        // Pixels per unit come from the height the image really got, so rounding to whole pixels
        // does not change the world height: 115 pixels at 115 / 1.2 per unit are 1.2 units again.
        var sprite = Sprite.Create(Texture.FromImage(name, image), image.Height / worldHeight);
        var go = new GameObject(name);
        go.transform.localPosition = new Vector3(at, 0f);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        return r;
    }

    private static void AddRing(Vector2 at, float diameter)
    {
        var go = new GameObject("Glow Ring");
        go.transform.localPosition = new Vector3(at, 0.5f);
        var s = go.AddComponent<ShapeRenderer>();
        s.shape = ShapeKind.Ring;
        s.size = new Vector2(diameter, diameter);
        s.thickness = 0.08f;
        s.color = Color.White.WithAlpha(0.6f);
    }

    private static void AddStar(Vector2 at, float radius)
    {
        var points = new Vector2[10];
        for (int i = 0; i < points.Length; i++)
        {
            // Ten corners 36° apart, starting straight up and going counter-clockwise. Even ones
            // lie on the radius, odd ones at 0.45 of it: for radius 0.45, corner 0 is at (0, 0.45)
            // and corner 1 is 0.2025 from the centre at 126°.
            float a = MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? radius : radius * 0.45f;
            points[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        var go = new GameObject("Star");
        go.transform.localPosition = new Vector3(at, 0f);
        var s = go.AddComponent<ShapeRenderer>();
        s.shape = ShapeKind.Polygon;
        s.points = points;
        s.color = Color.FromHex("#FF7F11");
        s.outlineWidth = 0.05f;
        s.outlineColor = Color.White;
        go.AddComponent(new ShowcaseBob { amplitude = 0f, spinDegreesPerSecond = -45f });
    }

    private static ParticleEmitter AddFountain(Vector2 at)
    {
        var go = new GameObject("Sparks");
        go.transform.localPosition = new Vector3(at, -0.5f);
        // At 30 a second and at most 1.6 seconds of life the steady stream holds about 48
        // particles. One button press adds 30, making 78, just under the cap of 80, so these
        // numbers belong together.
        return (ParticleEmitter)go.AddComponent(new ParticleEmitter
        {
            maxParticles = 80,
            emissionRate = 30f,
            burstCount = 10,
            lifetimeMin = 1.2f,
            lifetimeMax = 1.6f,
            speedMin = 2f,
            speedMax = 3f,
            direction = 95f,
            spread = 20f,
            gravity = new Vector2(0f, -3f),
            startSize = 0.2f,
            endSize = 0.05f,
            startColor = Color.FromHex("#FFE066"),
            endColor = Color.FromHex("#FF5C8A").WithAlpha(0f),
            texture = TextureFactory.SoftDot(32),
        });
    }

    private static void BuildCanvas(ParticleEmitter sparks, ShowcaseShake shake)
    {
        var root = UIBuilder.Canvas().transform;
        // One rounded picture, nine-sliced, gives every panel and button its corners.
        var rounded = new UISprite(TextureFactory.RoundedRect(96, 96, 32), Insets.All(36f));

        Place(UIBuilder.AutoLabel(root, "Title", "TavroParty", 60f, 140f), new Vector2(540f, 1770f), new Vector2(1000f, 160f));
        Place(UIBuilder.AutoLabel(root, "Subtitle", "engine showcase", 30f, 64f, Color.FromHex("#FFF3B0")), new Vector2(540f, 1645f), new Vector2(1000f, 90f));

        // Grown by 12 in width and height around the same centre, so a 6-unit white rim shows on
        // each side of the button, which is made afterwards and covers the middle.
        var outline = UIBuilder.Image(root, "Button Outline", rounded, ButtonSize + new Vector2(12f, 12f), Color.White);
        // Nine-slicing keeps the 36-pixel borders, which hold the whole 32-pixel corner radius,
        // and stretches the 24 pixels between them, so the corners stay round on a wide box.
        outline.type = ImageType.Sliced;
        outline.raycastTarget = false;
        Place(outline, ButtonCentre, ButtonSize + new Vector2(12f, 12f));
        var button = UIBuilder.Button(root, "Button", "Press me", () =>
        {
            sparks.Emit(30);
            shake.Shake(0.15f);
        }, ButtonSize, ButtonColor, 64f);
        var face = button.GetComponent<Image>()!;
        face.sprite = rounded;
        face.type = ImageType.Sliced;
        Place(button, ButtonCentre, ButtonSize);

        var list = UIBuilder.ScrollList(root, "List", spacing: 14f, padding: Insets.All(20f));
        Place(list, ListCentre, ListSize);
        var back = list.GetComponent<Image>()!;
        back.sprite = rounded;
        back.type = ImageType.Sliced;
        back.color = Color.FromHex("#13203A").WithAlpha(0.85f);
        // Twelve rows of 96, eleven gaps of 14 and 20 of padding at each end come to 1346 units
        // against a list 480 high, so there is something to scroll.
        for (int i = 0; i < 12; i++)
        {
            var row = UIBuilder.Image(list.content!, "Item " + (i + 1), rounded, new Vector2(ListSize.X - 40f, 96f), i % 2 == 0 ? ItemColorA : ItemColorB)
                .Preferred(height: 96f);
            row.type = ImageType.Sliced;
            row.raycastTarget = false;
            UIBuilder.Label(row.transform, "Text", "Item " + (i + 1), 52f);
        }
        // Start a little way down the list, so its top edge shows the clipping (laid out now, so the list
        // knows its height before its first frame and does not spring back).
        var content = list.content!;
        content.gameObject.GetComponent<VerticalLayoutGroup>()!.Layout();
        // With y up, 40 lifts the content past its 20 of top padding and cuts 20 off the first
        // row.
        content.anchoredPosition = new Vector2(0f, 40f);
    }

    /// <summary>
    /// Takes a canvas element's centre, measured from the zero anchor. The cast throws if the
    /// element's transform is not a RectTransform, so world objects cannot go through here.
    /// </summary>
    private static void Place(Component element, Vector2 centre, Vector2 size) =>
        ((RectTransform)element.transform).Place(Vector2.Zero, centre, size);

    private static RectTransform rectTransform(this GameObject go) => (RectTransform)go.transform;
}
