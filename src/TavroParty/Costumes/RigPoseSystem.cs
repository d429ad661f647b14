using TavroParty.Engine;

namespace TavroParty.Costumes;

/// <summary>Moves every rig piece onto its bone just before the frame is drawn (after the clips have posed the bones).</summary>
public sealed class RigPoseSystem : WorldSystem
{
    private readonly List<BoneFollower> followers = new();

    public override int Order => 200;

    public int Count => followers.Count;

    internal static void Register(BoneFollower f)
    {
        var world = World.CurrentOrNull;
        if (world == null) return;
        var system = world.GetSystem<RigPoseSystem>();
        if (f.registered) return;
        f.registered = true;
        system.followers.Add(f);
    }

    internal static void Unregister(BoneFollower f)
    {
        if (!f.registered) return;
        f.registered = false;
        World.CurrentOrNull?.FindSystem<RigPoseSystem>()?.followers.Remove(f);
    }

    public override void BeforeDraw()
    {
        for (int i = 0; i < followers.Count; i++)
            if (followers[i].isActiveAndEnabled) followers[i].Follow();
    }
}
