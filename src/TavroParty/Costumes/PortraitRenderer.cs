using SkiaSharp;
using TavroParty.Engine.Diagnostics;
using TavroParty.Engine.Rendering;

namespace TavroParty.Costumes;

/// <summary>
/// Round leaderboard portraits composed from the catalogue's portrait layers for a five-integer costume
/// (gender, skin tone, torso, hair, head), kept per costume. A costume of the wrong length draws the default
/// portrait; an out-of-range value draws the default of its slot and is logged once.
/// </summary>
public sealed class PortraitRenderer
{
    public const int CostumeLength = 5;
    public const int Size = PortraitLayers.Size;

    private readonly CostumeItemsLibrary library;
    private readonly Dictionary<long, Texture> cache = new();

    public PortraitRenderer(CostumeItemsLibrary library)
    {
        this.library = library ?? throw new ArgumentNullException(nameof(library));
    }

    public int CachedCount { get { lock (cache) return cache.Count; } }

    /// <summary>The default costume: male, light tone, default shirt, hair 0, no headwear.</summary>
    public static int[] DefaultCostume => new[] { 0, 0, CostumeItemsLibrary.FirstBodyID, 0, CostumeItemsLibrary.FirstHeadID };

    public Texture Portrait(int[]? costume)
    {
        var (gender, skin, torso, hair, head) = Sanitise(costume);
        long key = (((((long)gender * 8 + skin) * 128 + torso) * 8 + hair) * 128) + head;
        lock (cache)
        {
            if (cache.TryGetValue(key, out var hit)) return hit;
        }
        var texture = PartPainter.ToTexture($"portrait-{gender}-{skin}-{torso}-{hair}-{head}", Compose(gender, skin, torso, hair, head));
        lock (cache) cache[key] = texture;
        return texture;
    }

    /// <summary>Checks each value against its slot; bad ones fall back to the slot's default (logged once per value).</summary>
    public (int gender, int skin, int torso, int hair, int head) Sanitise(int[]? costume)
    {
        if (costume == null || costume.Length != CostumeLength)
        {
            if (costume != null) Log.Once(LogLevel.Warning, "portrait-length-" + costume.Length, $"Portrait: a costume of {costume.Length} values instead of {CostumeLength}; drawing the default portrait");
            var d = DefaultCostume;
            return (d[0], d[1], d[2], d[3], d[4]);
        }
        int gender = Check(costume[0], 0, 1, 0, "gender");
        int skin = Check(costume[1], 0, CostumeItemsLibrary.SkinToneCount - 1, 0, "skin tone");
        int torso = CheckItem(costume[2], CharacterItemType.Body, CostumeItemsLibrary.FirstBodyID, "torso");
        int hair = Check(costume[3], 0, CostumeItemsLibrary.HairCount - 1, 0, "hair style");
        int head = CheckItem(costume[4], CharacterItemType.Head, CostumeItemsLibrary.FirstHeadID, "head");
        return (gender, skin, torso, hair, head);
    }

    private static int Check(int value, int min, int max, int fallback, string slot)
    {
        if (value >= min && value <= max) return value;
        Log.Once(LogLevel.Warning, "portrait-" + slot + "-" + value, $"Portrait: {slot} {value} is outside {min}..{max}; drawing the default");
        return fallback;
    }

    private int CheckItem(int id, CharacterItemType type, int fallback, string slot)
    {
        var item = library.GetCostumeItem(id);
        if (item != null && item.itemType == type) return id;
        Log.Once(LogLevel.Warning, "portrait-" + slot + "-" + id, $"Portrait: {slot} item {id} is not a {type} item; drawing the default");
        return fallback;
    }

    private ImageData Compose(int gender, int skin, int torso, int hair, int head)
    {
        var g = gender != 0 ? ItemGender.Female : ItemGender.Male;
        var layers = new List<Texture?>
        {
            library.GetSkinAvatar(skin, g),
            library.GetCostumeAvatar(torso),
        };
        if (!HairHidden(gender, hair, head)) layers.Add(library.GetHairAvatar(hair, g));
        layers.Add(library.GetCostumeAvatar(head));
        return PartPainter.Render(Size, Size, canvas =>
        {
            var circle = new SKRect(4, 4, Size - 4, Size - 4);
            using (var ground = new SKPaint { IsAntialias = true })
            {
                ground.Shader = SKShader.CreateRadialGradient(new SKPoint(Size / 2f, Size * 0.4f), Size * 0.6f,
                    new[] { new SKColor(0xFF, 0xF4, 0xD6), new SKColor(0x9E, 0xD8, 0xF5) }, SKShaderTileMode.Clamp);
                canvas.DrawOval(circle, ground);
            }
            canvas.Save();
            canvas.ClipRoundRect(new SKRoundRect(circle, circle.Width / 2f, circle.Height / 2f), SKClipOperation.Intersect, true);
            var full = new SKRect(0, 0, Size, Size);
            foreach (var layer in layers)
            {
                if (layer == null || layer.Width < 2) continue;
                PartPainter.DrawTexture(canvas, layer, full);
            }
            canvas.Restore();
            using var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, Color = new SKColor(0x2B, 0x1B, 0x3D) };
            canvas.DrawOval(circle, ring);
        });
    }

    /// <summary>Only a rare or legendary head that hides hair hides it in a portrait, unless the style is one of its exceptions.</summary>
    public bool HairHidden(int gender, int hair, int head) => HairHidden(library, gender, hair, head);

    /// <summary>The same rule for any portrait drawn from the catalogue's layers (the leaderboard's stacked pictures too).</summary>
    public static bool HairHidden(CostumeItemsLibrary library, int gender, int hair, int head)
    {
        var e = library.GetCostumeItem(CostumeController.EquivalentID(library, head));
        if (e == null || !e.hidesHair || head == CostumeItemsLibrary.FirstHeadID) return false;
        return !e.HairExceptionsFor(gender).Contains(hair);
    }
}
