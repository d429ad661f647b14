namespace TavroParty.Engine.UI;

/// <summary>Makes sure a world with user-interface elements has the pointer dispatcher and the layout pass.</summary>
internal static class UIRuntime
{
    public static void Ensure()
    {
        var world = World.CurrentOrNull;
        if (world == null) return;
        world.GetSystem<UIInputSystem>();
        world.GetSystem<UILayoutSystem>();
    }
}
