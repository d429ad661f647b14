using TavroParty.Engine.Objects;
using TavroParty.Engine.Timing;

namespace TavroParty.Menus;

/// <summary>Turns its element steadily (the loader's wheel), in real time.</summary>
public sealed class Spinner : Component
{
    public float degreesPerSecond = -240f;

    protected override void Update() => transform.localRotation = (transform.localRotation + degreesPerSecond * Time.unscaledDeltaTime) % 360f;
}
