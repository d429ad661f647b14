using System.Numerics;
using TavroParty.Engine.Objects;

namespace TavroParty.Engine.UI;

/// <summary>
/// Finds the world object under a screen point when no user-interface element took the pointer (colliders,
/// for example). Providers are asked highest <see cref="Priority"/> first; the first object found gets the
/// same pointer callbacks a user-interface element would.
/// </summary>
public interface IWorldPointerTargetProvider
{
    int Priority { get; }

    /// <summary>The object at a point in screen pixels (bottom-left origin, y up), or null.</summary>
    GameObject? PickAt(Vector2 screenPoint);
}
