using TavroParty.Engine;

namespace TavroParty.Minigames.FoodOrNotFood;

/// <summary>
/// Hands finished copies back to their pools after the frame is drawn, where a removed object would go:
/// the frame that ends a puff or a callout still draws it, as it did when it was removed.
/// </summary>
public sealed class FONPoolReturns : WorldSystem
{
    private readonly List<IFONPooled> pending = new(32);

    public int pendingCount => pending.Count;

    /// <summary>Queues <paramref name="part"/>; outside a frame it settles at once.</summary>
    public static void Return(IFONPooled part)
    {
        var world = World.Current;
        if (!world.InFrame) { part.Settle(); return; }
        world.GetSystem<FONPoolReturns>().pending.Add(part);
    }

    public override void EndOfFrame()
    {
        for (int i = 0; i < pending.Count; i++) pending[i].Settle();
        pending.Clear();
    }
}
