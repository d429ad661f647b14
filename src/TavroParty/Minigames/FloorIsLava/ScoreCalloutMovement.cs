using System.Numerics;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Timing;
using TavroParty.Engine.UI;

namespace TavroParty.Minigames.FloorIsLava;

/// <summary>
/// One flying callout: it closes a tenth of its distance to the score at every 60th of a second (the same
/// curve at any frame rate) and is done once it is within 20 units below the score.
/// </summary>
public sealed class ScoreCalloutMovement : Component
{
    public const float KeepPerFrame = 0.9f;
    public const float ArriveDistance = 20f;
    public static readonly Vector2 TargetOffset = new(-10f, 0f);

    public RectTransform? target;
    public Label? text;
    public Label? shadow;
    [NonCopied] internal ScoreCallout? owner;

    /// <summary>The landing's points, written in place (a callout per landing makes no string).</summary>
    public void SetNumber(int value)
    {
        text?.SetNumber(value);
        shadow?.SetNumber(value);
    }

    protected override void Update() => Step(Time.deltaTime);

    /// <summary>One frame of the flight, <paramref name="dt"/> seconds long.</summary>
    public void Step(float dt)
    {
        if (target == null || transform is not RectTransform rectTransform) return;
        var goal = TargetPoint(target, rectTransform);
        var at = rectTransform.anchoredPosition;
        float keep = FrameRule.Remaining(KeepPerFrame, dt);
        at = goal + (at - goal) * keep;
        rectTransform.anchoredPosition = at;
        if (goal.Y - at.Y < ArriveDistance)
        {
            if (owner != null) owner.Arrived(this);
            else GameObject.Destroy(gameObject);
        }
    }

    /// <summary>
    /// The score's centre in canvas units, a little to its left. Callouts are anchored at the bottom-left
    /// corner of a layer that covers the canvas, so their anchored position is a canvas point.
    /// </summary>
    public static Vector2 TargetPoint(RectTransform target, RectTransform mover)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        target.GetCanvasCorners(corners);
        return (corners[0] + corners[2]) * 0.5f + TargetOffset;
    }
}
