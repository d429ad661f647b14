namespace TavroParty.Engine.Physics;

/// <summary>A component told when a trigger contact on its object ends, also when one collider is switched off or destroyed.</summary>
public interface ITriggerExit2D { void OnTriggerExit2D(Collider2D other); }
