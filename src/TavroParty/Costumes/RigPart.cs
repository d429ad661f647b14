using System.Numerics;

namespace TavroParty.Costumes;

/// <summary>
/// One drawn piece of a rig: its object path below "female_01", the bone it follows (null when the object
/// is itself a child of the bone or of another piece), its picture, where it sits relative to what it
/// follows (design units), whether it is mirrored, and its depth (larger is nearer).
/// </summary>
public sealed record RigPart(
    string path, string? bone, PartSource source, string cell, Costumes model,
    Vector2 offset, bool flipX, int depth, SkinMaterialUse skin, bool hiddenAtRest = false);
