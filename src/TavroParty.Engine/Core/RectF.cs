/*
 * A rectangle stored as corner and size, with the far edges and centre computed on each access.
 */
using System.Numerics;

namespace TavroParty.Engine;

/// <summary>An axis-aligned rectangle; X, Y is the minimum corner.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float xMin => X;
    public float yMin => Y;
    public float xMax => X + Width;
    public float yMax => Y + Height;
    public Vector2 min => new(X, Y);
    public Vector2 max => new(X + Width, Y + Height);
    public Vector2 center => new(X + Width / 2f, Y + Height / 2f);
    public Vector2 size => new(Width, Height);

    /// <summary>
    /// Edges count as inside, unlike in Overlaps, where rectangles that merely touch do not
    /// overlap.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    public bool Overlaps(RectF o) => X < o.xMax && o.X < xMax && Y < o.yMax && o.Y < yMax;

    public static RectF FromCenter(Vector2 c, Vector2 size) => new(c.X - size.X / 2f, c.Y - size.Y / 2f, size.X, size.Y);

    /// <summary>
    /// Corners are not sorted: swapped ones give a negative size, and Contains then finds nothing.
    /// </summary>
    public static RectF MinMax(float xmin, float ymin, float xmax, float ymax) => new(xmin, ymin, xmax - xmin, ymax - ymin);
}
