/*
 * Tells contacts that began in a step from those that ended.
 */
namespace TavroParty.Engine.Physics;

internal enum ContactEventKind { Enter, Exit }
