using System.Numerics;
using TavroParty.Engine;
using TavroParty.Engine.Objects;

namespace TavroParty.Showcase;

/// <summary>Scrolls the list content slowly on its own, faster with the mouse wheel, wrapping at the end.</summary>
internal sealed class ShowcaseListScroller : Component
{
    public float speed = 40f;
    public float wheelStep = 60f;
    public float contentHeight = 1000f;
    private float offset;

    protected override void Update()
    {
        var world = World.Current;
        offset += speed * world.Time.deltaTime + world.Input.scrollDelta * wheelStep;
        offset = ((offset % contentHeight) + contentHeight) % contentHeight;
        rectTransform.anchoredPosition = new Vector2(rectTransform.anchoredPosition.X, offset);
    }
}
