using TavroParty.Engine.Objects;
using TavroParty.Engine.Timing;

namespace TavroParty.Minigames.FloorIsLava;

/// <summary>Turns its object steadily: <see cref="speed"/> degrees a second about its own axis.</summary>
public sealed class Rotator : Component
{
    public float speed = 10f;

    protected override void Update() => transform.localRotation += speed * Time.deltaTime;
}
