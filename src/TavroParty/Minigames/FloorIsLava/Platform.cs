using System.Numerics;
using TavroParty.Engine.Animation;
using TavroParty.Engine.Objects;

namespace TavroParty.Minigames.FloorIsLava;

/// <summary>
/// One piece of furniture in the row: it sends itself to the far end of the row once it has scrolled past
/// world x -8, and dips when the character lands on it (down 0.1, then back, 0.2 s each; the moves are
/// relative, so a dip survives the piece being recycled half-way).
/// </summary>
public sealed class Platform : Component
{
    public const string Tag = "Platform";
    public const float RecycleX = -8f;
    public const float DipDepth = 0.1f;
    public const float DipSeconds = 0.2f;

    public PlatformSpawner? platformSpawner;

    [NonCopied] private Tween dip;
    [NonCopied] private Action? moveBack;

    // The dip's second half is made once with the piece, so a landing on a piece not dipped before makes no garbage.
    protected override void Awake() => moveBack = MoveBack;

    protected override void Update()
    {
        if (platformSpawner != null && transform.position.X < RecycleX) platformSpawner.MovePlatformToEnd(transform);
    }

    public void Animate()
    {
        if (dip.isActive) return;
        dip = Tween.MoveBy(transform, new Vector3(0f, -DipDepth, 0f), DipSeconds).SetEase(Ease.Linear).OnComplete(moveBack ??= MoveBack);
    }

    public void MoveBack() => dip = Tween.MoveBy(transform, new Vector3(0f, DipDepth, 0f), DipSeconds).SetEase(Ease.Linear);
}
