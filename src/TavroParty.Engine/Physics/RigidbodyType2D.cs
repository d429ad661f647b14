namespace TavroParty.Engine.Physics;

/// <summary>Dynamic bodies fall and are stopped by solid colliders; kinematic bodies move only by their velocity; static bodies never move.</summary>
public enum RigidbodyType2D { Dynamic, Kinematic, Static }
