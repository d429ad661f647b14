using TavroParty.Engine.Objects;
using TavroParty.Engine.Rendering;

namespace TavroParty.Engine.UI;

/// <summary>
/// Fades a whole subtree (<see cref="alpha"/>), switches its widgets off (<see cref="interactable"/>) or lets
/// taps fall through it to whatever lies beneath (<see cref="blocksRaycasts"/> false).
/// </summary>
public sealed class CanvasGroup : Component, ICanvasAlpha
{
    private float alphaValue = 1f;

    public float alpha { get => alphaValue; set => alphaValue = Mathf.Clamp01(value); }
    public bool interactable = true;
    public bool blocksRaycasts = true;
}
