using System.Numerics;

namespace TavroParty.Costumes;

/// <summary>A joint of the character rig: its parent, its rest position (design units, y up) and rest rotation.</summary>
public sealed record RigBone(string name, string? parent, Vector2 restPosition, float restRotation = 0f);
