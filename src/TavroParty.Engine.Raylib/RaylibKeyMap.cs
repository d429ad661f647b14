/*
 * Translates between the engine's keys and Raylib's key codes through one table, built once by
 * Build and only read afterwards. Both lookups scan it from the front, so a pair added in Build
 * serves both directions and appears in Pairs.
 */
using Raylib_cs;
using TavroParty.Engine.Input;

namespace TavroParty.Engine.Raylib;

/// <summary>Our keys and Raylib's key codes, both ways.</summary>
public static class RaylibKeyMap
{
    private static readonly (Key key, KeyboardKey raylib)[] pairs = Build();

    public static ReadOnlySpan<(Key key, KeyboardKey raylib)> Pairs => pairs;

    /// <summary>
    /// A key with no pair gives KeyboardKey.Null rather than an exception.
    /// </summary>
    public static KeyboardKey ToRaylib(Key key)
    {
        foreach (var (k, r) in pairs) if (k == key) return r;
        return KeyboardKey.Null;
    }

    /// <summary>
    /// The first match wins: if two engine keys shared a Raylib code, only the earlier would come
    /// back.
    /// </summary>
    public static Key FromRaylib(KeyboardKey raylib)
    {
        foreach (var (k, r) in pairs) if (r == raylib) return k;
        return Key.None;
    }

    private static (Key, KeyboardKey)[] Build()
    {
        var list = new List<(Key, KeyboardKey)>();
        // Pairs by offset, so both enums must keep their letters consecutive and in order: i = 2
        // gives Key.A + 2 with KeyboardKey.C. A member inserted inside the run would shift the
        // later pairs.
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        // From here keys are paired by name, so their enum order doesn't matter.
        list.Add((Key.Space, KeyboardKey.Space));
        list.Add((Key.Enter, KeyboardKey.Enter));
        list.Add((Key.Escape, KeyboardKey.Escape));
        list.Add((Key.Backspace, KeyboardKey.Backspace));
        list.Add((Key.Tab, KeyboardKey.Tab));
        list.Add((Key.Delete, KeyboardKey.Delete));
        list.Add((Key.Home, KeyboardKey.Home));
        list.Add((Key.End, KeyboardKey.End));
        list.Add((Key.Left, KeyboardKey.Left));
        list.Add((Key.Right, KeyboardKey.Right));
        list.Add((Key.Up, KeyboardKey.Up));
        list.Add((Key.Down, KeyboardKey.Down));
        list.Add((Key.LeftShift, KeyboardKey.LeftShift));
        list.Add((Key.RightShift, KeyboardKey.RightShift));
        list.Add((Key.LeftControl, KeyboardKey.LeftControl));
        list.Add((Key.RightControl, KeyboardKey.RightControl));
        list.Add((Key.LeftAlt, KeyboardKey.LeftAlt));
        list.Add((Key.RightAlt, KeyboardKey.RightAlt));
        list.Add((Key.Minus, KeyboardKey.Minus));
        list.Add((Key.Equals, KeyboardKey.Equal));
        list.Add((Key.Comma, KeyboardKey.Comma));
        list.Add((Key.Period, KeyboardKey.Period));
        list.Add((Key.Slash, KeyboardKey.Slash));
        return list.ToArray();
    }
}
