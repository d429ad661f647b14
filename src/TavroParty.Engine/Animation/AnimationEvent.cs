namespace TavroParty.Engine.Animation;

/// <summary>A named moment in a clip; the animator raises it (and calls its callback, if any) once each time play passes it.</summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string name, Action? callback = null)
    {
        this.time = time;
        this.name = name;
        this.callback = callback;
    }

    public float time { get; }
    public string name { get; }
    public Action? callback { get; }
}
