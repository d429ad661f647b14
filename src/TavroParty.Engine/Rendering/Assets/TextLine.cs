namespace TavroParty.Engine.Rendering;

/// <summary>One laid-out line: a char range of the source text (trailing spaces left out) and its width.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);
