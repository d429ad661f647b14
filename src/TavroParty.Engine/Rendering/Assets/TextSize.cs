namespace TavroParty.Engine.Rendering;

/// <summary>The extent of a piece of text at a given size, in the same units as that size.</summary>
public readonly record struct TextSize(float Width, float Height);
