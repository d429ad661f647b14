namespace TavroParty.Engine.Rendering;

/// <summary>One unpremultiplied pixel, as stored in <see cref="ImageData.Rgba"/>.</summary>
public readonly record struct Rgba32(byte R, byte G, byte B, byte A);
