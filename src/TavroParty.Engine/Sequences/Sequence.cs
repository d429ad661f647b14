using System.Collections;
using TavroParty.Engine.Objects;

namespace TavroParty.Engine.Sequences;

/// <summary>A running timed sequence; yield it from another sequence to wait until it finishes.</summary>
public sealed class Sequence
{
    internal readonly Stack<IEnumerator> stack = new();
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

    public Component Owner { get; }
    public bool IsRunning { get; internal set; } = true;
}
