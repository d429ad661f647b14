using System.Numerics;
using TavroParty.Engine.Objects;
using TavroParty.Engine.UI;

namespace TavroParty.Engine.Physics;

/// <summary>
/// Lets the pointer dispatcher press world objects by their colliders (an item on the table, a tile in the
/// world) when no user-interface element is under the pointer: the topmost collider under the point wins.
/// </summary>
public sealed class ColliderPointerPicker : IWorldPointerTargetProvider
{
    /// <summary>Layers whose colliders can be pressed.</summary>
    public int layerMask = Physics2D.AllLayers;

    public int Priority { get; set; }

    public GameObject? PickAt(Vector2 screenPoint) => Physics2D.PickAt(screenPoint, layerMask)?.gameObject;
}
