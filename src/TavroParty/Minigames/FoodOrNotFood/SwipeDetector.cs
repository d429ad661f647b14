using System.Numerics;
using TavroParty.Core;
using TavroParty.Engine;
using TavroParty.Engine.Input;
using TavroParty.Engine.Objects;
using TavroParty.Services;

namespace TavroParty.Minigames.FoodOrNotFood;

/// <summary>
/// Turns the primary pointer into swipes and taps. A press anchors the gesture; once the finger has gone
/// further than <see cref="minDistanceForSwipe"/> from the anchor (while held, or at the release when
/// <see cref="detectSwipeOnlyAfterRelease"/> is set) a swipe is raised and the anchor moves to the finger,
/// so a long drag raises further swipes. A release within <see cref="minDistanceForTap"/> of the anchor is
/// a tap; a release between the two distances does nothing. Distances are pixels of the 1080 × 1920
/// reference screen, so a swipe is the same stretch of screen in any window size.
/// </summary>
public sealed class SwipeDetector : Component
{
    public Vector2 fingerDownPosition;
    public Vector2 fingerUpPosition;
    public bool detectSwipeOnlyAfterRelease;
    public float minDistanceForSwipe = 60f;
    public float minDistanceForTap = 30f;
    public FONGameController? fONGameController;

    private static Action<SwipeData> onSwipe = static _ => { };

    /// <summary>Raised for every swipe of every detector; never empty, so raising it needs no check.</summary>
    public static event Action<SwipeData> OnSwipe
    {
        add => onSwipe += value;
        remove
        {
            onSwipe = (onSwipe - value) ?? (static _ => { });
        }
    }

    /// <summary>Drops every handler: the swipe trail of a game world dropped mid-round never unsubscribes itself.</summary>
    internal static void ForgetListeners() => onSwipe = static _ => { };

    /// <summary>A gesture began with a press this detector saw while swipes were allowed.</summary>
    [NonCopied] private bool tracking;

    protected override void Update()
    {
        var gc = fONGameController;
        if (gc == null || !gc.CheckIfCanSwipe())
        {
            // A finger held across the end of play starts over with its next press.
            tracking = false;
            return;
        }
        var input = World.Current.Input;
        var p = input.primary;
        float scale = ReferenceScale();
        switch (p.phase)
        {
            case PointerPhase.Pressed:
                Sound();
                fingerUpPosition = p.position;
                fingerDownPosition = p.position;
                tracking = true;
                break;
            case PointerPhase.Held:
                if (!tracking || detectSwipeOnlyAfterRelease) break;
                fingerDownPosition = p.position;
                if (gc.GetIsPaused()) break;
                DetectSwipe(false, scale);
                break;
            case PointerPhase.Released:
                Sound();
                if (!tracking) break;
                tracking = false;
                fingerDownPosition = p.position;
                if (gc.GetIsPaused()) break;
                DetectSwipe(true, scale);
                break;
        }
    }

    /// <summary>Screen pixels per reference pixel: the gesture distances scale with the game screen.</summary>
    private static float ReferenceScale()
    {
        var s = World.Current.Screen;
        return s.height > 0 ? s.height / 1920f : 1f;
    }

    /// <summary>What a gesture from <paramref name="anchor"/> to <paramref name="latest"/> is, in reference pixels.</summary>
    public static SwipeKind Classify(Vector2 anchor, Vector2 latest, bool released, float minSwipe, float minTap)
    {
        float vertical = MathF.Abs(latest.Y - anchor.Y), horizontal = MathF.Abs(latest.X - anchor.X);
        if (vertical > minSwipe || horizontal > minSwipe) return SwipeKind.Swipe;
        if (released && vertical < minTap && horizontal < minTap) return SwipeKind.Tap;
        return SwipeKind.None;
    }

    public static SwipeDirection DirectionOf(Vector2 anchor, Vector2 latest)
    {
        float vertical = MathF.Abs(latest.Y - anchor.Y), horizontal = MathF.Abs(latest.X - anchor.X);
        if (vertical <= horizontal) return latest.X - anchor.X > 0 ? SwipeDirection.Right : SwipeDirection.Left;
        return latest.Y - anchor.Y > 0 ? SwipeDirection.Up : SwipeDirection.Down;
    }

    private void DetectSwipe(bool released, float scale)
    {
        var kind = Classify(fingerUpPosition, fingerDownPosition, released, minDistanceForSwipe * scale, minDistanceForTap * scale);
        if (kind == SwipeKind.Swipe)
        {
            var data = new SwipeData(fingerDownPosition, fingerUpPosition, DirectionOf(fingerUpPosition, fingerDownPosition));
            onSwipe(data);
            fingerUpPosition = fingerDownPosition;
        }
        else if (kind == SwipeKind.Tap)
        {
            fONGameController?.CurrentItemReleased();
        }
    }

    private static void Sound() => AudioManager.instance?.PlaySoundEffect(Constants.Audios.FNF_SwipeFood);
}
