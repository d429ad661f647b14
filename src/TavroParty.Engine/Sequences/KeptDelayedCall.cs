using System.Collections;
using TavroParty.Engine.Objects;

namespace TavroParty.Engine.Sequences;

/// <summary>
/// Calls an action a set number of game seconds after each <see cref="Run"/>, on one kept sequence: run again
/// before the time is up, the wait starts over. Neither a run nor a run started over makes garbage (a caption
/// hidden a second after it was last shown, however often it is shown).
/// </summary>
public sealed class KeptDelayedCall : IEnumerator
{
    private readonly Component owner;
    private readonly Action action;
    private readonly WaitForSeconds wait;
    private Sequence sequence;
    private int step;

    public KeptDelayedCall(Component owner, float seconds, Action action)
    {
        this.owner = owner;
        this.action = action;
        wait = new WaitForSeconds(seconds);
        sequence = new Sequence(owner);
    }

    public bool IsRunning => sequence.IsRunning;

    /// <summary>Starts the wait (over); the owner's object must be shown.</summary>
    public void Run()
    {
        Stop();
        step = 0;
        sequence = owner.StartSequence(this, sequence);
    }

    /// <summary>Drops the call still waiting, if any.</summary>
    public void Stop()
    {
        if (sequence.IsRunning) owner.StopSequence(sequence);
    }

    object? IEnumerator.Current => step == 1 ? wait : null;

    bool IEnumerator.MoveNext()
    {
        switch (step)
        {
            case 0:
                step = 1;
                return true;
            case 1:
                step = 2;
                action();
                return false;
            default:
                return false;
        }
    }

    void IEnumerator.Reset() => step = 0;
}
