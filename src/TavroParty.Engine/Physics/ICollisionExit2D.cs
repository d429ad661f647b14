namespace TavroParty.Engine.Physics;

/// <summary>A component told when a solid contact on its object ends, also when one collider is switched off or destroyed.</summary>
public interface ICollisionExit2D { void OnCollisionExit2D(Collision2D collision); }
