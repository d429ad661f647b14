/*
 * Runs sequences as stacks of enumerators, all kept in one running list. Start and Restart add a
 * sequence and step it at once; each Resume method then picks the sequences parked for its kind of
 * pass, checks with Ready whether their wait is over, and hands them to Step. Step advances the
 * top enumerator until it yields something to wait for, and records that wait on the sequence for
 * a later pass to read.
 */
using System.Collections;
using TavroParty.Engine.Diagnostics;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Scenes;

namespace TavroParty.Engine.Sequences;

/// <summary>
/// Resumes timed sequences once a frame after the updates (and after drawing for end-of-frame waits).
/// A sequence starts at once and runs to its first yield; a yielded enumerator runs nested.
/// </summary>
public sealed class SequenceRunner
{
    private readonly World world;
    private readonly List<Sequence> running = new(64);
    /// <summary>
    /// Snapshot of one pass, since stepping a sequence may start or stop others and so change the
    /// running list.
    /// </summary>
    private readonly List<Sequence> resumeBuffer = new(64);

    internal SequenceRunner(World world) => this.world = world;

    public int Count => running.Count;

    internal Sequence Start(Component owner, IEnumerator routine)
    {
        var s = new Sequence(owner, routine);
        running.Add(s);
        // The first step happens before the return, so the caller can receive a sequence that has
        // already finished.
        Step(s);
        return s;
    }

    /// <summary>Runs a finished sequence of the same owner again with a new routine: a kept sequence makes no garbage.</summary>
    internal Sequence Restart(Sequence s, IEnumerator routine)
    {
        if (s.IsRunning) throw new InvalidOperationException("A sequence still running cannot be started again.");
        // A sequence ended by Stop or by an exception can still hold its old enumerators.
        s.stack.Clear();
        s.wait = null;
        s.waitUntil = 0;
        s.waitIsReal = s.inEndOfFrame = s.inFixedStep = false;
        s.stack.Push(routine);
        s.IsRunning = true;
        // Started again in the middle of a resume pass that listed it: like a new sequence, it waits for the next pass.
        s.restartPass = pass;
        running.Add(s);
        Step(s);
        return s;
    }

    internal void Stop(Sequence s)
    {
        s.IsRunning = false;
        running.Remove(s);
    }

    internal void StopAll(Component owner)
    {
        // Goes backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = running.Count - 1; i >= 0; i--)
        {
            if (running[i].Owner != owner) continue;
            running[i].IsRunning = false;
            running.RemoveAt(i);
        }
    }

    internal void ResumeNormal() => Resume(endOfFrame: false, fixedStep: false);
    internal void ResumeEndOfFrame() => Resume(endOfFrame: true, fixedStep: false);
    internal void ResumeFixedStep() => Resume(endOfFrame: false, fixedStep: true);

    private int pass;

    private void Resume(bool endOfFrame, bool fixedStep)
    {
        pass++;
        resumeBuffer.Clear();
        for (int i = 0; i < running.Count; i++)
        {
            var s = running[i];
            if (s.inEndOfFrame == endOfFrame && s.inFixedStep == fixedStep) resumeBuffer.Add(s);
        }
        for (int i = 0; i < resumeBuffer.Count; i++)
        {
            var s = resumeBuffer[i];
            // Skips a sequence stopped earlier in this pass. One restarted during it is running
            // again, but has already taken its first step.
            if (!s.IsRunning || s.restartPass == pass) continue;
            if (!Ready(s)) continue;
            // Cleared before stepping, because a plain null yield writes none of these and would
            // otherwise inherit the old wait.
            s.inEndOfFrame = false;
            s.inFixedStep = false;
            s.wait = null;
            Step(s);
        }
    }

    private bool Ready(Sequence s)
    {
        switch (s.wait)
        {
            case null: return true;
            case WaitForSeconds or WaitForRealSeconds:
                // A 2.5 second wait yielded at time 10 gives waitUntil 12.5, and ends on the first
                // pass at or after that.
                return (s.waitIsReal ? world.Time.realTime : world.Time.time) >= s.waitUntil;
            case CustomWait cw: return !cw.KeepWaiting;
            case Sequence other: return !other.IsRunning;
            case SceneLoadOperation op: return op.isDone;
            default: return true;
        }
    }

    private void Step(Sequence s)
    {
        var owner = s.Owner;
        while (s.IsRunning)
        {
            // An inactive owner ends the sequence for good; it is not paused.
            if (owner.IsDestroyed || !owner.gameObject.activeInHierarchy) { Stop(s); return; }
            var top = s.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"Sequence of {owner.GetType().Name} on '{owner.gameObject.transform.GetPath()}' failed: {e}");
                Stop(s);
                return;
            }
            if (!moved)
            {
                s.stack.Pop();
                if (s.stack.Count == 0) { Stop(s); return; }
                // The parent routine goes on at once, without losing a frame to the nested one's
                // end.
                continue;
            }
            var y = top.Current;
            switch (y)
            {
                case null:
                    return;
                case IEnumerator nested:
                    s.stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    s.wait = w; s.waitIsReal = false; s.waitUntil = world.Time.time + w.Seconds;
                    // Zero or negative seconds still give up control until the next normal pass.
                    if (w.Seconds <= 0) s.wait = null;
                    return;
                case WaitForRealSeconds w:
                    s.wait = w; s.waitIsReal = true; s.waitUntil = world.Time.realTime + w.Seconds;
                    if (w.Seconds <= 0) s.wait = null;
                    return;
                case WaitForEndOfFrame:
                    s.inEndOfFrame = true;
                    return;
                case WaitForFixedStep:
                    s.inFixedStep = true;
                    return;
                default:
                    // Ready judges these later; an object of a type it does not know just waits
                    // one pass.
                    s.wait = y;
                    return;
            }
        }
    }
}
