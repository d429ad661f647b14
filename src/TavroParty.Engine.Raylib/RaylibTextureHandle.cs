using Raylib_cs;

namespace TavroParty.Engine.Raylib;

/// <summary>A texture on the graphics card, with the sampling it was last given and the engine texture it belongs to.</summary>
internal sealed class RaylibTextureHandle
{
    public RaylibTextureHandle(Rendering.Texture owner, Texture2D gpu)
    {
        Owner = new WeakReference<Rendering.Texture>(owner);
        Gpu = gpu;
    }

    /// <summary>Weak, so a texture nobody draws any more can be collected and its card memory freed.</summary>
    public WeakReference<Rendering.Texture> Owner { get; }
    public Texture2D Gpu { get; }
    public bool Smooth { get; set; }
    public bool Repeat { get; set; }
}
