namespace TavroParty.Engine.Physics;

/// <summary>A component told when a trigger contact begins on its object (once, in the physics step it began).</summary>
public interface ITriggerEnter2D { void OnTriggerEnter2D(Collider2D other); }
