namespace TavroParty.Engine.Physics;

/// <summary>A component told when its object's solid collider begins touching another (once, in the physics step it began).</summary>
public interface ICollisionEnter2D { void OnCollisionEnter2D(Collision2D collision); }
