using System.Collections;
using TavroParty.Engine.Objects;

namespace TavroParty.Engine.Sequences;

/// <summary>A running timed sequence; yield it from another sequence to wait until it finishes.</summary>
public sealed class Sequence
{
    // Room for a few nested routines from the start: a kept sequence run again never grows it.
    internal readonly Stack<IEnumerator> stack = new(4);
    internal object? wait;
    internal double waitUntil;
    internal bool waitIsReal;
    internal bool inEndOfFrame;
    internal bool inFixedStep;
    internal int restartPass = -1;

    internal Sequence(Component owner, IEnumerator routine)
    {
        Owner = owner;
        stack.Push(routine);
    }

    /// <summary>A sequence made ahead and not yet run, for a kept routine's first run.</summary>
    internal Sequence(Component owner)
    {
        Owner = owner;
        IsRunning = false;
    }

    public Component Owner { get; }
    public bool IsRunning { get; internal set; } = true;
}
