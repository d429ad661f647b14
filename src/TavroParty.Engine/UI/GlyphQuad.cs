namespace TavroParty.Engine.UI;

/// <summary>One glyph of a laid-out label: where it goes in the label's local space and where it is in the atlas.</summary>
internal readonly record struct GlyphQuad(RectF local, RectF uv);
