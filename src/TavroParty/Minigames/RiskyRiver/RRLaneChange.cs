using System.Collections;
using System.Numerics;
using TavroParty.Engine.Objects;
using TavroParty.Framework;

namespace TavroParty.Minigames.RiskyRiver;

/// <summary>
/// One lane change: the object slides in a straight line to its target over the given time, then the two
/// callbacks run in order. It holds still while play is not running, as everything on the river does. The
/// round controller reuses these, so switching lanes makes no garbage for the round's steady frames.
/// </summary>
public sealed class RRLaneChange : IEnumerator
{
    private RRGameManager? owner;
    private Transform? target;
    private Vector3 start, end;
    private float duration, elapsed;
    private Action? callback, secondCallback;
    private long steppedFrame = -1;

    public bool IsRunning { get; private set; }
    /// <summary>The engine sequence that last ran this change, run again by the next (a lane change makes no garbage).</summary>
    internal Engine.Sequences.Sequence? sequence;
    public Transform? Moving => target;

    internal void Begin(RRGameManager gameManager, Transform transform, Vector3 to, float timeToMove, Action? first, Action? second)
    {
        owner = gameManager;
        target = transform;
        start = transform.position;
        end = to;
        duration = timeToMove;
        elapsed = 0f;
        callback = first;
        secondCallback = second;
        steppedFrame = -1;
        IsRunning = true;
    }

    public object? Current => null;

    public bool MoveNext()
    {
        if (!IsRunning || target == null || target.gameObject.IsDestroyed) return Finish(false);
        if (owner != null && owner.currentGameState != GameplayState.Running) return true;
        // Started during the frame's updates, a sequence is resumed again later in the same frame: one step a frame.
        long frame = Engine.Timing.Time.frameCount;
        if (frame == steppedFrame) return true;
        steppedFrame = frame;
        elapsed += Engine.Timing.Time.deltaTime;
        target.position = Vector3.Lerp(start, end, duration > 0f ? Math.Clamp(elapsed / duration, 0f, 1f) : 1f);
        if (elapsed < duration) return true;
        return Finish(true);
    }

    /// <summary>Ends the change at once: the object is put at its target and the callbacks run (a round restarted mid-change).</summary>
    public void Complete()
    {
        if (!IsRunning) return;
        if (target != null && !target.gameObject.IsDestroyed) target.position = end;
        Finish(true);
    }

    private bool Finish(bool runCallbacks)
    {
        if (!IsRunning) return false;
        IsRunning = false;
        var first = callback;
        var second = secondCallback;
        callback = secondCallback = null;
        target = null;
        if (runCallbacks)
        {
            first?.Invoke();
            second?.Invoke();
        }
        owner?.ReturnLaneChange(this);
        return false;
    }

    public void Reset() => elapsed = 0f;
}
