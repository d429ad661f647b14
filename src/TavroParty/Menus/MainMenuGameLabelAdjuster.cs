using System.Numerics;
using TavroParty.Engine;
using TavroParty.Engine.Objects;

namespace TavroParty.Menus;

/// <summary>
/// Sizes and places a tile's name label for the screen's shape: wider screens get the larger label. The
/// numbers are design units; <see cref="unitScale"/> turns them into canvas units.
/// </summary>
public sealed class MainMenuGameLabelAdjuster : Component
{
    public float minWidth = 160f;
    public float minHeight = 22f;
    public float maxWidth = 230f;
    public float maxheight = 35f;
    public float xPosMin = 112f;
    public float xPosMax = 169f;
    public float yPosMin = 20f;
    public float yPosMax = 30f;
    public float unitScale = 1f;

    protected override void Update() => Apply(AspectRatio.Current);

    public void Apply(float ratio)
    {
        float r = AspectRatio.Between(ratio, 1.55f, 2.14f);
        var rt = rectTransform;
        rt.size = new Vector2(Mathf.Lerp(maxWidth, minWidth, r), Mathf.Lerp(maxheight, minHeight, r)) * unitScale;
        rt.anchoredPosition = new Vector2(-Mathf.Lerp(xPosMax, xPosMin, r), Mathf.Lerp(yPosMax, yPosMin, r)) * unitScale;
    }
}
