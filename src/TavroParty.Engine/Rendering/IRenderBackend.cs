namespace TavroParty.Engine.Rendering;

/// <summary>Plays a frame's draw list on a real screen (or nowhere, in a headless world).</summary>
public interface IRenderBackend
{
    void Render(DrawList list, ScreenInfo screen);
}
