namespace TavroParty.Engine.Rendering;

/// <summary>
/// Textures drawn in code for effects and placeholders: discs, soft dots, rounded rectangles, gradients and
/// checks. Shapes are white with smooth edges (tint them with a renderer's colour); each distinct request is
/// made once and the same texture is handed out after that.
/// </summary>
public static class TextureFactory
{
    private enum Kind { Circle, SoftDot, RoundedRect, Gradient, Checker }

    private readonly record struct Key(Kind Kind, int A, int B, int C, Color X, Color Y);

    private static readonly Dictionary<Key, Texture> cache = new();
    private const int MaxSide = 4096;

    public static int CachedCount { get { lock (cache) return cache.Count; } }

    /// <summary>A white disc filling a square of <paramref name="diameter"/> pixels.</summary>
    public static Texture Circle(int diameter = 64) =>
        Get(new Key(Kind.Circle, Side(diameter, nameof(diameter)), 0, 0, default, default));

    /// <summary>A white dot whose opacity falls smoothly from the centre to nothing at the edge (sparks, glows).</summary>
    public static Texture SoftDot(int diameter = 64) =>
        Get(new Key(Kind.SoftDot, Side(diameter, nameof(diameter)), 0, 0, default, default));

    public static Texture RoundedRect(int width, int height, int radius)
    {
        Side(width, nameof(width));
        Side(height, nameof(height));
        radius = Math.Clamp(radius, 0, Math.Min(width, height) / 2);
        return Get(new Key(Kind.RoundedRect, width, height, radius, default, default));
    }

    /// <summary>
    /// A gradient <paramref name="length"/> pixels long: from <paramref name="from"/> at the top (or left) to
    /// <paramref name="to"/> at the bottom (or right), one pixel across.
    /// </summary>
    public static Texture Gradient(Color from, Color to, int length = 256, bool vertical = true) =>
        Get(new Key(Kind.Gradient, Side(length, nameof(length)), vertical ? 1 : 0, 0, from, to));

    /// <summary>A 2 × 2 check of <paramref name="cell"/>-pixel squares that tiles seamlessly; drawn crisp.</summary>
    public static Texture Checker(Color a, Color b, int cell = 32) =>
        Get(new Key(Kind.Checker, Side(cell, nameof(cell)), 0, 0, a, b));

    private static int Side(int v, string name)
    {
        if (v <= 0 || v > MaxSide) throw new ArgumentOutOfRangeException(name, v, $"Texture sides must be 1..{MaxSide} pixels.");
        return v;
    }

    private static Texture Get(Key key)
    {
        lock (cache)
        {
            if (cache.TryGetValue(key, out var t)) return t;
            t = Make(key);
            cache[key] = t;
            return t;
        }
    }

    private static Texture Make(Key k)
    {
        switch (k.Kind)
        {
            case Kind.Circle:
                return Radial($"circle {k.A}", k.A, static (d, r) => Math.Clamp(r - d + 0.5f, 0f, 1f));
            case Kind.SoftDot:
                return Radial($"soft dot {k.A}", k.A, static (d, r) =>
                {
                    float t = Math.Clamp(1f - d / r, 0f, 1f);
                    return t * t * (3f - 2f * t);
                });
            case Kind.RoundedRect:
                {
                    int w = k.A, h = k.B;
                    float radius = k.C, hx = w / 2f, hy = h / 2f;
                    var px = new byte[w * h * 4];
                    for (int y = 0; y < h; y++)
                        for (int x = 0; x < w; x++)
                        {
                            // Signed distance to a rounded box centred in the texture.
                            float qx = MathF.Abs(x + 0.5f - hx) - (hx - radius);
                            float qy = MathF.Abs(y + 0.5f - hy) - (hy - radius);
                            float outside = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f));
                            float sd = outside + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
                            Put(px, (y * w + x) * 4, Color.White, Math.Clamp(0.5f - sd, 0f, 1f));
                        }
                    return new Texture($"rounded rect {w}x{h} r{k.C}", w, h, px);
                }
            case Kind.Gradient:
                {
                    int n = k.A;
                    bool vertical = k.B == 1;
                    var px = new byte[n * 4];
                    for (int i = 0; i < n; i++)
                    {
                        var c = Color.Lerp(k.X, k.Y, n == 1 ? 0f : i / (float)(n - 1));
                        Put(px, i * 4, c, c.A);
                    }
                    return new Texture($"gradient {k.X}→{k.Y}", vertical ? 1 : n, vertical ? n : 1, px);
                }
            default:
                {
                    int cell = k.A, side = cell * 2;
                    var px = new byte[side * side * 4];
                    for (int y = 0; y < side; y++)
                        for (int x = 0; x < side; x++)
                        {
                            var c = (x < cell) == (y < cell) ? k.X : k.Y;
                            Put(px, (y * side + x) * 4, c, c.A);
                        }
                    return new Texture($"checker {cell}", side, side, px) { Smooth = false, Repeat = true };
                }
        }
    }

    private static Texture Radial(string name, int diameter, Func<float, float, float> alphaAt)
    {
        var px = new byte[diameter * diameter * 4];
        float r = diameter / 2f;
        for (int y = 0; y < diameter; y++)
            for (int x = 0; x < diameter; x++)
            {
                float dx = x + 0.5f - r, dy = y + 0.5f - r;
                Put(px, (y * diameter + x) * 4, Color.White, alphaAt(MathF.Sqrt(dx * dx + dy * dy), r));
            }
        return new Texture(name, diameter, diameter, px);
    }

    private static void Put(byte[] px, int i, Color c, float alpha)
    {
        px[i] = c.R8;
        px[i + 1] = c.G8;
        px[i + 2] = c.B8;
        px[i + 3] = (byte)Math.Clamp((int)MathF.Round(alpha * 255f), 0, 255);
    }
}
