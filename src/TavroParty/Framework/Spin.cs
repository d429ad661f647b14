using TavroParty.Engine;
using TavroParty.Engine.Objects;

namespace TavroParty.Framework;

/// <summary>Turns its object steadily (the rays behind a badge). Real time.</summary>
public sealed class Spin : Component
{
    public float degreesPerSecond = 30f;

    protected override void Update() => transform.localRotation += degreesPerSecond * World.Current.Time.unscaledDeltaTime;
}
