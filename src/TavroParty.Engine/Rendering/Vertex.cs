using System.Numerics;

namespace TavroParty.Engine.Rendering;

/// <summary>A vertex in window pixels (origin top-left, y down), with texture coordinates and a colour.</summary>
public struct Vertex
{
    public Vector2 position;
    public Vector2 uv;
    public Color color;

    public Vertex(Vector2 position, Vector2 uv, Color color)
    {
        this.position = position;
        this.uv = uv;
        this.color = color;
    }
}
