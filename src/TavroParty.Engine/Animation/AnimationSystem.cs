namespace TavroParty.Engine.Animation;

/// <summary>Advances every switched-on animator once a frame, after the late updates, in game or unscaled time as each asks.</summary>
public sealed class AnimationSystem : WorldSystem
{
    // Sized for a busy round from the start, so an animator first switched on mid-round never grows it.
    private readonly List<Animator> animators = new(256);
    private bool needsCompaction;

    public override int Order => 100;

    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < animators.Count; i++) if (animators[i].registered) n++;
            return n;
        }
    }

    internal void Add(Animator a)
    {
        a.registered = true;
        if (a.listed) return;
        a.listed = true;
        animators.Add(a);
    }

    // Taken off the list at the next frame, so an animator switched off by another one's event leaves the loop intact.
    internal void Remove(Animator a)
    {
        a.registered = false;
        needsCompaction = true;
    }

    public override void Animate()
    {
        var time = World.Time;
        float scaled = time.deltaTime, unscaled = time.unscaledDeltaTime;
        int count = animators.Count;
        for (int i = 0; i < count; i++)
        {
            var a = animators[i];
            if (!a.registered) continue;
            a.Evaluate(a.updateMode == Animation.AnimatorUpdateMode.UnscaledTime ? unscaled : scaled);
        }
        if (needsCompaction) Compact();
    }

    private void Compact()
    {
        needsCompaction = false;
        int write = 0;
        for (int i = 0; i < animators.Count; i++)
        {
            var a = animators[i];
            if (!a.registered) { a.listed = false; continue; }
            animators[write++] = a;
        }
        animators.RemoveRange(write, animators.Count - write);
    }
}
