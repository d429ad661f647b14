namespace TavroParty.Engine.Rendering;

public enum DrawCommandKind { Triangles, PushClip, PopClip }

/// <summary>One batch of triangles with one texture, or a change of the clip rectangle.</summary>
public struct DrawCommand
{
    public DrawCommandKind kind;
    public Texture? texture;
    public int vertexStart;
    public int vertexCount;
    /// <summary>Window pixels, for clip commands.</summary>
    public RectF clip;
    /// <summary>Who asked for it (a renderer component); lets tests see what was drawn.</summary>
    public object? source;
}
