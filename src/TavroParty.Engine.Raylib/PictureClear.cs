using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace TavroParty.Engine.Raylib;

/// <summary>
/// Clears the window's picture only. The game draws flat, with no depth test, but the library's own clear
/// fills the depth buffer too, keeping its stencil bits: on a software card that masked fill of every sample
/// costs more than the rest of an empty frame. The call goes through the library's own GL entry point, so it
/// reaches the library's context; where that entry point is not exported, the library's clear is used.
/// </summary>
internal static unsafe class PictureClear
{
    private const uint ColorBufferBit = 0x4000;
    // The library's loaded pointer to glClear (filled when the window opens), or null.
    private static readonly void** slot = FindSlot();

    /// <summary>Whether the picture-only clear is available (else the library's full clear runs).</summary>
    public static bool Available => slot != null && *slot != null;

    public static void Clear(Raylib_cs.Color c)
    {
        if (!Available)
        {
            RL.ClearBackground(c);
            return;
        }
        Rlgl.ClearColor(c.R, c.G, c.B, c.A);
        ((delegate* unmanaged<uint, void>)*slot)(ColorBufferBit);
    }

    private static void** FindSlot()
    {
        try
        {
            if (NativeLibrary.TryLoad("raylib", typeof(RL).Assembly, null, out var lib)
                && NativeLibrary.TryGetExport(lib, "glad_glClear", out var address))
                return (void**)address;
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException) { }
        return null;
    }
}
