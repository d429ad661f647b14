namespace TavroParty.Costumes;

/// <summary>Where a part sits in an atlas: its pixel rectangle and its joint, in pixels from the rectangle's top-left.</summary>
public readonly record struct AtlasRegion(string name, int x, int y, int width, int height, float pivotX, float pivotY);
