using System.Collections;
using TavroParty.Engine.Objects;

namespace TavroParty.Engine.Sequences;

/// <summary>
/// A timed routine run again and again in play (a shake, a flight, a caption hidden later): the routine and its
/// engine sequence are made once and reused, so a run makes no garbage. The routine is written as an endless
/// loop that yields <see cref="Done"/> where a run ends; the next run carries on from the top of the loop.
/// A run cut short (stopped, started again while running, its object hidden) leaves the loop mid-way, so the
/// next run starts on a fresh routine: only that rare case allocates.
/// </summary>
public sealed class KeptSequence : IEnumerator
{
    /// <summary>Yielded by a kept routine where one run ends.</summary>
    public static readonly object Done = new();

    private readonly Component owner;
    private readonly Func<IEnumerator> make;
    private IEnumerator routine;
    private Sequence? sequence;
    // The routine waits at the top of its loop (made and not begun, or stopped at Done).
    private bool atTop = true;
    private bool inRun;

    /// <param name="owner">The component whose object the runs belong to (they stop when it is hidden).</param>
    /// <param name="make">Makes the looping routine; called now, and again only after a run was cut short.</param>
    public KeptSequence(Component owner, Func<IEnumerator> make)
    {
        this.owner = owner;
        this.make = make;
        routine = make();
        sequence = new Sequence(owner);
    }

    public bool IsRunning => inRun && sequence is { IsRunning: true };

    /// <summary>Starts a run, cutting short the one still going, if any.</summary>
    public Sequence Run()
    {
        if (IsRunning) Stop();
        if (!atTop) routine = make();
        atTop = false;
        inRun = true;
        sequence = owner.StartSequence(this, sequence);
        return sequence;
    }

    /// <summary>Stops the run where it is; the next run starts afresh.</summary>
    public void Stop()
    {
        if (sequence is { IsRunning: true } && inRun) owner.StopSequence(sequence);
        inRun = false;
    }

    object? IEnumerator.Current => routine.Current;

    bool IEnumerator.MoveNext()
    {
        if (!routine.MoveNext())
        {
            // A routine that ends instead of looping is made again for the next run.
            inRun = false;
            return false;
        }
        if (!ReferenceEquals(routine.Current, Done)) return true;
        atTop = true;
        inRun = false;
        return false;
    }

    void IEnumerator.Reset() => throw new NotSupportedException();
}
