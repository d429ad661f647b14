namespace TavroParty.Engine.Rendering;

/// <summary>
/// Where one glyph sits in its atlas and how it is placed, in atlas pixels: draw the source rectangle with its
/// top-left at (pen x + <see cref="OffsetX"/>, baseline y + <see cref="OffsetY"/>), then move the pen by
/// <see cref="Advance"/>. Scale all three by (draw size / atlas size).
/// </summary>
public readonly record struct GlyphInfo(
    int Codepoint,
    int SourceX,
    int SourceY,
    int SourceWidth,
    int SourceHeight,
    float OffsetX,
    float OffsetY,
    float Advance);
